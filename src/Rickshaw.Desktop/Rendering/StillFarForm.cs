using System.Numerics;
using Raylib_cs;
using Rickshaw.Platform.Rendering;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// A model's far form merged into one shape in the model's own space, for a form whose parts stand
/// still within the model (a car's body, lamps and square tyres): drawn with one matrix and one
/// copy rather than a dozen parts each placed apart. The colours are read from the parts each
/// frame, so brake lamps still light. A form whose parts keep moving (a walker's limbs) is never
/// merged: see <see cref="Watch"/>.
/// </summary>
internal sealed class StillFarForm
{
    /// <summary>Frames the parts must stand still before the form is merged.</summary>
    public const int StillFrames = 30;

    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<ushort> _indices = new();
    private readonly List<(MeshRenderer Part, int First, int Count)> _parts = new();
    private Color[] _colors = [];
    private ShapeGeometry? _built;
    private int _stamp;
    private long _stillSince;
    private bool _refused;

    /// <summary>The merged shape, or null while there is none to draw.</summary>
    public ShapeGeometry? Shape { get; private set; }
    /// <summary>The layer all its parts are on.</summary>
    public int Layer { get; private set; }
    /// <summary>How far the shape reaches from the model's origin, in the model's space.</summary>
    public float Reach { get; private set; }
    /// <summary>The last full walk of the scene that found its model.</summary>
    public long FoundAt { get; set; }

    /// <summary>Forgets the merged shape: the parts below the model may have changed.</summary>
    public void Forget()
    {
        Shape = null;
        _stillSince = long.MaxValue;
        _refused = false;
    }

    /// <summary>Its parts cannot share one shape: they are drawn one by one until the next <see cref="Forget"/>.</summary>
    public void Refuse() => _refused = true;

    /// <summary>Compares the parts' pose stamp with the last frame's: a change drops the shape and
    /// starts the count again. Returns whether the parts have stood still long enough for a shape
    /// to be built (when there is none yet).</summary>
    public bool Watch(int stamp, long frame)
    {
        if (stamp != _stamp || _stillSince == long.MaxValue)
        {
            _stamp = stamp;
            _stillSince = frame;
            Shape = null;
        }
        return Shape is null && !_refused && frame - _stillSince >= StillFrames;
    }

    public void BeginBuild()
    {
        _positions.Clear();
        _normals.Clear();
        _indices.Clear();
        _parts.Clear();
        Layer = -1;
        Reach = 0;
    }

    /// <summary>Adds a part placed by <paramref name="inModel"/> (its matrix in the model's space).
    /// Returns false when the parts cannot share one shape: on different layers, or too many vertices.</summary>
    public bool AddPart(MeshRenderer part, int layer, ShapeGeometry shape, in Matrix4x4 inModel)
    {
        if (Layer >= 0 && layer != Layer) return false;
        if (_positions.Count + shape.Positions.Length > ushort.MaxValue) return false;
        if (!Matrix4x4.Invert(inModel, out var inverse)) return true;
        Layer = layer;
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var first = _positions.Count;
        for (var i = 0; i < shape.Positions.Length; i++)
        {
            var at = Vector3.Transform(shape.Positions[i], inModel);
            Reach = MathF.Max(Reach, at.Length());
            _positions.Add(at);
            _normals.Add(Vector3.TransformNormal(shape.Normals[i], normalMatrix));
        }
        foreach (var index in shape.Indices) _indices.Add((ushort)(first + index));
        _parts.Add((part, first, shape.Positions.Length));
        return true;
    }

    /// <summary>Makes the shape of what was added; the arrays of the last one are reused when the
    /// counts match, as they do when a model is merged again after the scene changed elsewhere.</summary>
    public void EndBuild()
    {
        if (_built is { } last && last.Positions.Length == _positions.Count && last.Indices.Length == _indices.Count)
        {
            _positions.CopyTo(last.Positions);
            _normals.CopyTo(last.Normals);
            _indices.CopyTo(last.Indices);
        }
        else _built = new ShapeGeometry(_positions.ToArray(), _normals.ToArray(), _indices.ToArray());
        Shape = _built;
        if (_colors.Length != _positions.Count) _colors = new Color[_positions.Count];
    }

    /// <summary>The vertices' colours as the parts have them now, or empty when a part has turned
    /// see-through (it must be drawn apart, after the solid ones).</summary>
    public ReadOnlySpan<Color> Colors()
    {
        foreach (var (part, first, count) in _parts)
        {
            if (part.Color.A < 255) return ReadOnlySpan<Color>.Empty;
            _colors.AsSpan(first, count).Fill(SceneRenderer.ToColor(part.Color));
        }
        return _colors;
    }
}
