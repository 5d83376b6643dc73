using System.Numerics;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Movement;

/// <summary>
/// The chase camera rig: its object follows <see cref="Target"/> from behind and above, looking a
/// little ahead of it, and eases after it rather than sitting rigidly on it. A building between
/// the target and the camera's spot pulls the camera in front of the wall. Switched on and off
/// with its object's active flag; switched on, or given a new target, it starts at its spot at once.
/// A camera only matters to a picture, so while nothing draws it stays put (and starts at its spot
/// once drawing begins).
/// </summary>
public sealed class FollowCamera : Component
{
    /// <summary>Keeps the camera this far off a wall it was pulled in by.</summary>
    private const float WallGap = 0.3f;

    /// <summary>What it follows; while empty (the vehicle is spawned later) it looks for the
    /// active object tagged <see cref="TargetTag"/> each frame and follows the first it finds.</summary>
    public SceneObject? Target;
    public string TargetTag = "Player";
    public float Distance = 6f;
    public float Height = 2.6f;
    /// <summary>How far ahead of the target, in metres, the camera looks.</summary>
    public float LookAhead = 4f;
    /// <summary>Height above the target's origin that the camera looks toward and keeps in sight.</summary>
    public float PivotHeight = 1.2f;
    /// <summary>How quickly the camera catches up, per second.</summary>
    public float FollowRate = 5f;
    /// <summary>Layers that block the camera's view (buildings).</summary>
    public int ObstacleMask = -1;

    private Vector3 _heading = Vector3.UnitZ;
    private bool _placed;

    protected internal override void OnActivate() => _placed = false;

    protected internal override void AfterEachFrame()
    {
        if (!Engine.IsDrawn)
        {
            _placed = false;
            return;
        }
        if (Target is null || Target.Destroyed)
        {
            Target = string.IsNullOrEmpty(TargetTag) ? null : Scene.FindWithTag(TargetTag);
            _placed = false;
            if (Target is null) return;
        }
        var flat = Target.Forward with { Y = 0 };
        if (flat.LengthSquared() > 1e-4f) flat = Vector3.Normalize(flat);
        else flat = _heading;

        var t = _placed ? 1f - MathF.Exp(-FollowRate * Time.DeltaTime) : 1f;
        _heading = Vector3.Normalize(Vector3.Lerp(_heading, flat, t) + flat * 1e-4f);
        var pivot = Target.Position + Vector3.UnitY * PivotHeight;
        var spot = Target.Position - _heading * Distance + Vector3.UnitY * Height;
        var position = _placed ? Vector3.Lerp(Object.Position, spot, t) : spot;
        _placed = true;
        Object.Position = KeepInSight(pivot, position);
        Object.LookAt(Target.Position + _heading * LookAhead + Vector3.UnitY * PivotHeight * 0.7f);
    }

    /// <summary>The point on the line from the pivot toward <paramref name="wanted"/> nearest to it
    /// with nothing solid in between.</summary>
    private Vector3 KeepInSight(Vector3 pivot, Vector3 wanted)
    {
        var toCamera = wanted - pivot;
        var distance = toCamera.Length();
        if (distance < 1e-4f) return wanted;
        var ignore = Target!.GetComponent<RigidBody>();
        if (!Scene.Physics.Raycast(pivot, toCamera, distance + WallGap, ObstacleMask, out var hit, ignore)) return wanted;
        return pivot + toCamera / distance * MathF.Max(0f, hit.Distance - WallGap);
    }
}
