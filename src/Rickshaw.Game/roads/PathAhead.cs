using System.Numerics;

namespace Rickshaw.Game.Roads;

/// <summary>
/// Looks down a driving line for what stands on it: how far along the line, from a vehicle's
/// place on it, a point comes within a lane's half-width of the line. Heights are ignored.
/// </summary>
public static class PathAhead
{
    /// <summary>Metres along <paramref name="points"/> from <paramref name="from"/> (on segment
    /// <paramref name="segment"/>, the one from point <paramref name="segment"/> to the next) to
    /// where <paramref name="point"/> stands within <paramref name="lateral"/> of the line, looking
    /// no further than <paramref name="range"/>; infinity when it is not on the line ahead. A
    /// <paramref name="closed"/> line runs on from its last point to its first.</summary>
    public static float DistanceTo(ReadOnlySpan<Vector3> points, bool closed, int segment, Vector3 from, Vector3 point,
        float range, float lateral)
    {
        var n = points.Length;
        var travelled = 0f;
        var lateralSquared = lateral * lateral;
        var p = new Vector2(point.X, point.Z);
        for (var k = 0; k < n && travelled < range; k++)
        {
            var i = segment + k;
            if (closed) i %= n;
            else if (i + 1 >= n) break;
            var a3 = k == 0 ? from : points[i];
            var b3 = points[(i + 1) % n];
            var a = new Vector2(a3.X, a3.Z);
            var ab = new Vector2(b3.X, b3.Z) - a;
            var length = ab.Length();
            if (length < 1e-4f) continue;
            var dir = ab / length;
            var t = Vector2.Dot(p - a, dir);
            // Behind the vehicle on its own segment is not ahead of it.
            if (k == 0 && t < 0) t = float.NaN;
            var clamped = Math.Clamp(t, 0, length);
            if (!float.IsNaN(t) && Vector2.DistanceSquared(p, a + dir * clamped) <= lateralSquared)
            {
                var along = travelled + clamped;
                return along <= range ? along : float.PositiveInfinity;
            }
            travelled += length;
        }
        return float.PositiveInfinity;
    }

    /// <summary>The flat box holding every point <see cref="DistanceTo"/> with the same line, place,
    /// <paramref name="range"/> and <paramref name="lateral"/> can find: the stretch of line it walks
    /// within range, widened by the lateral reach (and a centimetre, for rounding). A point outside it is not on
    /// the line ahead, so a driver checking many vehicles works its look-ahead out once.</summary>
    public static LaneReach ReachOf(ReadOnlySpan<Vector3> points, bool closed, int segment, Vector3 from, float range, float lateral)
    {
        var n = points.Length;
        var travelled = 0f;
        var min = new Vector2(from.X, from.Z);
        var max = min;
        for (var k = 0; k < n && travelled < range; k++)
        {
            var i = segment + k;
            if (closed) i %= n;
            else if (i + 1 >= n) break;
            var a3 = k == 0 ? from : points[i];
            var b3 = points[(i + 1) % n];
            var a = new Vector2(a3.X, a3.Z);
            var b = new Vector2(b3.X, b3.Z);
            var length = (b - a).Length();
            if (length < 1e-4f) continue;
            // Only as far along the segment as the range reaches.
            var end = a + (b - a) * (MathF.Min(length, range - travelled) / length);
            min = Vector2.Min(min, Vector2.Min(a, end));
            max = Vector2.Max(max, Vector2.Max(a, end));
            travelled += length;
        }
        var widen = new Vector2(lateral + 0.01f);
        return new LaneReach(min - widen, max + widen);
    }
}

/// <summary>A flat box a lane's look-ahead lies in; see <see cref="PathAhead.ReachOf"/>.</summary>
public readonly record struct LaneReach(Vector2 Min, Vector2 Max)
{
    public bool Holds(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Z >= Min.Y && point.Z <= Max.Y;
}
