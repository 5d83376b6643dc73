using System.Numerics;
using Rickshaw.Game.Roads;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.LevelPlay;

/// <summary>
/// Keeps its object on the last pose where the rickshaw stood upright in a lane, so the reset
/// control puts a stuck or toppled rickshaw back on the road where it got into trouble, not at
/// the start of the level. It starts on the level's spawn pose.
/// </summary>
public sealed class ResetPoseKeeper : Component
{
    // Sampled now and then: a pose a moment old is further from whatever the rickshaw hit.
    private const float SampleSeconds = 1.5f;
    private const float UprightCosine = 0.95f;

    public RoadGraph Roads = null!;
    /// <summary>How far from the middle of a lane still counts as in it, in metres.</summary>
    public float LaneReach = 1.5f;

    private double _nextSample;

    protected override void EachFrame()
    {
        if (Time.GameSeconds < _nextSample) return;
        _nextSample = Time.GameSeconds + SampleSeconds;
        var player = GameManager.instance?.Player;
        if (player is null || player.Up.Y < UprightCosine) return;
        var position = player.Position;
        if (Roads.DistanceToLane(position) > LaneReach) return;
        var forward = player.Forward;
        forward.Y = 0;
        if (forward.LengthSquared() < 1e-6f) return;
        Object.SetPositionAndRotation(position, SceneObject.LookRotation(forward, Vector3.UnitY));
    }
}
