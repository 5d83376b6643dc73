using System.Numerics;

namespace Rickshaw.Game.Roads;

/// <summary>
/// The painted bay at the kerb where a passenger gets in or out, and the way a route leads into
/// it. The painting, the trigger that parks the rickshaw and the hints all take their size from
/// here, so the bay a player sees is the bay that counts.
/// </summary>
public static class ParkingBay
{
    /// <summary>Across the lane, metres.</summary>
    public const float Width = 3.2f;
    /// <summary>Along the lane, metres: two rickshaws' length, room to roll in without stopping on a line.</summary>
    public const float Length = 5.6f;
    /// <summary>How far past the painted edge the rickshaw's middle may stand and still be parked:
    /// on the edge line and a hand's breadth over it, as a driver judges "in".</summary>
    public const float Tolerance = 0.3f;

    /// <summary>How far before the bay's back edge the route leaves the middle of the lane.</summary>
    private const float TurnInLead = 3f;
    /// <summary>The route stops this short of the bay's front edge: a rickshaw whose middle stops
    /// on the route's end has its nose inside the lines.</summary>
    private const float EndShort = 1.6f;

    /// <summary>How far ahead or back from the bay's middle the rickshaw's middle may be, parked.</summary>
    public const float ReachAlong = Length / 2 + Tolerance;
    /// <summary>How far to either side of the bay's middle the rickshaw's middle may be, parked.</summary>
    public const float ReachAcross = Width / 2 + Tolerance;

    /// <summary>Where <paramref name="point"/> stands from the middle of the bay at
    /// <paramref name="centre"/> facing <paramref name="forward"/>, on the ground: metres ahead
    /// (along the bay) and to the right (toward the middle of the road; the kerb is on the left).</summary>
    public static (float Ahead, float Right) Offset(Vector3 point, Vector3 centre, Vector3 forward)
    {
        var along = Direction(forward);
        var right = new Vector3(along.Z, 0, -along.X);
        var offset = point - centre;
        offset.Y = 0;
        return (Vector3.Dot(offset, along), Vector3.Dot(offset, right));
    }

    /// <summary>
    /// Ends a route that arrives along the lane beside the bay (as a route planned to the bay's
    /// middle does) inside the bay instead: a few metres before the bay it eases from the middle of
    /// the lane onto the bay's middle line, and runs on to near the bay's far edge. A player who
    /// keeps the rickshaw on the marking has its middle on the bay's, the painted edges showing on
    /// both sides, and still sees the marking ahead while rolling in. The bay is the same both ways
    /// round, so a route that comes the other way (across from the far lane, or backing up to a bay
    /// just passed) runs through it the way it comes. Works in place without making garbage, so a
    /// guide may plan again with it as often as it likes.
    /// </summary>
    public static void LeadInto(List<Vector3> route, Vector3 centre, Vector3 forward)
    {
        if (route.Count < 2) return;
        var beside = route[^1];
        route.RemoveAt(route.Count - 1);
        var along = Direction(forward);
        if (Vector3.Dot(beside - route[^1], along) < 0) along = -along;
        var from = Offset(route[^1], centre, along).Ahead;
        var turnIn = -(Length / 2 + TurnInLead);
        var onMiddle = -Length / 4;
        if (from < turnIn) route.Add(beside + along * (turnIn - Offset(beside, centre, along).Ahead));
        if (from < onMiddle) route.Add(centre + along * onMiddle);
        route.Add(centre + along * (Length / 2 - EndShort));
    }

    private static Vector3 Direction(Vector3 v)
    {
        v.Y = 0;
        return Vector3.Normalize(v);
    }
}
