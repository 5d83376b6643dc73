using System.Numerics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Movement;

/// <summary>
/// The chase camera rig: its object follows <see cref="Target"/> from behind and above, looking
/// a little ahead of it. Switched on and off with its object's active flag.
/// </summary>
public sealed class FollowCamera : Component
{
    public SceneObject? Target;
    public float Distance = 6f;
    public float Height = 2.6f;
    /// <summary>How far ahead of the target, in metres, the camera looks.</summary>
    public float LookAhead = 4f;
    /// <summary>How quickly the camera catches up, per second.</summary>
    public float FollowRate = 5f;
    /// <summary>Layers that block the camera's view (buildings).</summary>
    public int ObstacleMask = -1;

    protected internal override void AfterEachFrame()
    {
        if (Target is null) return;
        var desired = Target.Position - Target.Forward * Distance + Vector3.UnitY * Height;
        var t = 1f - MathF.Exp(-FollowRate * Time.DeltaTime);
        Object.Position = Vector3.Lerp(Object.Position, desired, t);
        Object.LookAt(Target.Position + Target.Forward * LookAhead);
    }
}
