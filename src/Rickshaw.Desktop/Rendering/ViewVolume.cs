using System.Numerics;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// What a camera can see, for skipping parts outside it before they cost a draw call. The test is
/// conservative: a sphere is kept unless it lies wholly outside one side of the view.
/// </summary>
public readonly struct ViewVolume
{
    private readonly Vector3 _eye, _forward, _right, _up;
    private readonly float _near, _far, _tanX, _tanY, _secX, _secY, _halfWidth, _halfHeight;
    private readonly bool _orthographic;

    private ViewVolume(Vector3 eye, Quaternion rotation, float near, float far, bool orthographic, float tanX, float tanY, float halfWidth, float halfHeight)
    {
        _tanX = tanX;
        _tanY = tanY;
        _secX = MathF.Sqrt(1 + tanX * tanX);
        _secY = MathF.Sqrt(1 + tanY * tanY);
        _halfWidth = halfWidth;
        _halfHeight = halfHeight;
        _eye = eye;
        _forward = Vector3.Transform(Vector3.UnitZ, rotation);
        _right = Vector3.Transform(Vector3.UnitX, rotation);
        _up = Vector3.Transform(Vector3.UnitY, rotation);
        _near = near;
        _far = far;
        _orthographic = orthographic;
    }

    public static ViewVolume Perspective(Vector3 eye, Quaternion rotation, float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var tanY = MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        var tanX = tanY * aspect;
        return new ViewVolume(eye, rotation, near, far, false, tanX, tanY, 0, 0);
    }

    public static ViewVolume Orthographic(Vector3 eye, Quaternion rotation, float halfHeight, float aspect, float near, float far) =>
        new(eye, rotation, near, far, true, 0, 0, halfHeight * aspect, halfHeight);

    public bool MayShow(Vector3 center, float radius)
    {
        var d = center - _eye;
        var z = Vector3.Dot(d, _forward);
        if (z < _near - radius || z > _far + radius) return false;
        var x = MathF.Abs(Vector3.Dot(d, _right));
        var y = MathF.Abs(Vector3.Dot(d, _up));
        if (_orthographic) return x <= _halfWidth + radius && y <= _halfHeight + radius;
        // The distance from a side plane through the eye is (|x| - z·tan)·cos; compare before the cos.
        return x - z * _tanX <= radius * _secX && y - z * _tanY <= radius * _secY;
    }
}
