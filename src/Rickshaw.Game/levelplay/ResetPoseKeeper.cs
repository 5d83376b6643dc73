using System.Numerics;
using Rickshaw.Game.Roads;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.LevelPlay;

/// <summary>
/// Keeps its object on the pose the reset control puts the rickshaw back on: the middle of the
/// lane nearest to where the rickshaw is, facing along it (the lane running its way when the two
/// of a road are about as near), moved along the lane until nothing solid stands there. So a
/// rickshaw that has run into a wall or post, or toppled, comes back on the road beside where
/// it got into trouble, facing where the traffic goes, never into the same wall. Near the bay the
/// player is making for, it comes back just short of the bay, never in it: the route runs through
/// the bay, and a reset there would park the rickshaw for free. It starts on the level's spawn pose.
/// </summary>
public sealed class ResetPoseKeeper : Component
{
    // Worked out a few times a second: the rickshaw moves little between.
    private const float SampleSeconds = 0.2f;
    // Room a rickshaw needs round its middle, metres, and how far along the lane to look for it.
    private const float Room = 1.8f;
    private const float StepAlong = 3f;
    private const int Steps = 6;
    // How far short of the bay's near edge the rickshaw's middle is put: its nose stays off the
    // painted line, and the player still has to roll in.
    private const float ShortOfBay = 3f;

    public RoadGraph Roads = null!;
    /// <summary>When the rickshaw is this near the route marking it follows, metres, it is put
    /// back on the marking rather than on whatever lane is nearest: at a junction's corner the
    /// nearest lane can belong to the road the player has just left.</summary>
    public float RouteReach = 12f;
    /// <summary>The guide whose marking the player follows; none in a scene without one.</summary>
    public RouteGuide? Guide;
    /// <summary>Layers that hold what the rickshaw must not be put back into.</summary>
    public int ObstacleMask = -1;

    private readonly List<Collider> _hits = new();
    private double _nextSample;

    protected override void EachFrame()
    {
        if (Time.GameSeconds < _nextSample) return;
        _nextSample = Time.GameSeconds + SampleSeconds;
        var player = GameManager.instance?.Player;
        if (player is null || player.Destroyed) return;
        var heading = player.Forward with { Y = 0 };
        var (lane, along) = OnMarking(player.Position) ?? Roads.LaneAt(player.Position, heading.LengthSquared() > 1e-6f ? heading : null);
        var bay = player.GetComponentInChildren<ArrowDirection>()?.target;
        if (bay is not null) lane -= along * MathF.Max(0, IntoBay(lane, along, bay));
        var ignore = player.GetComponent<RigidBody>();
        for (var i = 0; i <= Steps; i++)
        {
            // Ahead first, then behind: on past the obstacle rather than back before it.
            var offset = (i + 1) / 2 * StepAlong * (i % 2 == 1 ? 1 : -1);
            var spot = lane + along * offset;
            if (bay is not null && IntoBay(spot, along, bay) > 0.01f) continue;
            if (!Clear(spot, ignore)) continue;
            Object.SetPositionAndRotation(spot, SceneObject.LookRotation(along, Vector3.UnitY));
            return;
        }
    }

    /// <summary>How far <paramref name="spot"/>, facing <paramref name="along"/>, would have to go
    /// back to stand <see cref="ShortOfBay"/> short of the bay; not above 0 when it already does,
    /// or when it is past the bay or off to the side of it.</summary>
    private static float IntoBay(Vector3 spot, Vector3 along, SceneObject bay)
    {
        var (ahead, right) = ParkingBay.Offset(spot, bay.Position, along);
        var clear = ParkingBay.Length / 2 + ShortOfBay;
        if (MathF.Abs(right) > ParkingBay.Width || ahead > clear) return 0;
        return ahead + clear;
    }

    /// <summary>The point of the followed marking nearest <paramref name="p"/> and the way it runs
    /// there, when it is within <see cref="RouteReach"/>.</summary>
    private (Vector3 Point, Vector3 Direction)? OnMarking(Vector3 p)
    {
        if (Guide?.Marking is not { } marking) return null;
        var points = marking.Points;
        (Vector3, Vector3)? best = null;
        var bestDistance = RouteReach;
        for (var i = 1; i < points.Count; i++)
        {
            var a = points[i - 1] with { Y = 0 };
            var ab = (points[i] with { Y = 0 }) - a;
            var length = ab.LengthSquared();
            if (length < 1e-4f) continue;
            var on = a + ab * Math.Clamp(Vector3.Dot((p with { Y = 0 }) - a, ab) / length, 0f, 1f);
            var d = Vector3.Distance(on, p with { Y = 0 });
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = (on, Vector3.Normalize(ab));
        }
        return best;
    }

    private bool Clear(Vector3 spot, RigidBody? ignore)
    {
        _hits.Clear();
        Scene.Physics.OverlapSphere(spot + Vector3.UnitY * (Room * 0.7f), Room, ObstacleMask, _hits, includeTriggers: false);
        foreach (var hit in _hits)
            if (hit.AttachedBody is null || hit.AttachedBody != ignore) return false;
        return true;
    }
}
