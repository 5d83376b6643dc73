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
        var lateralSquared = lateral * lateral;
        var p = new Vector2(point.X, point.Z);
        var walk = new Stretch(points, closed, segment, from, range);
        while (walk.MoveNext())
        {
            var dir = (walk.B - walk.A) / walk.Length;
            var t = Vector2.Dot(p - walk.A, dir);
            // Behind the vehicle on its own segment is not ahead of it.
            if (walk.First && t < 0) continue;
            var clamped = Math.Clamp(t, 0, walk.Length);
            if (Vector2.DistanceSquared(p, walk.A + dir * clamped) <= lateralSquared)
            {
                var along = walk.Travelled + clamped;
                return along <= range ? along : float.PositiveInfinity;
            }
        }
        return float.PositiveInfinity;
    }

    /// <summary>The flat box holding every point <see cref="DistanceTo"/> with the same line, place,
    /// <paramref name="range"/> and <paramref name="lateral"/> can find: the stretch of line it walks
    /// within range, widened by the lateral reach (and a centimetre, for rounding). A point outside it is not on
    /// the line ahead, so a driver checking many vehicles works its look-ahead out once.</summary>
    public static LaneReach ReachOf(ReadOnlySpan<Vector3> points, bool closed, int segment, Vector3 from, float range, float lateral)
    {
        var min = new Vector2(from.X, from.Z);
        var max = min;
        var walk = new Stretch(points, closed, segment, from, range);
        while (walk.MoveNext())
        {
            // Only as far along the segment as the range reaches.
            var end = walk.A + (walk.B - walk.A) * (MathF.Min(walk.Length, range - walk.Travelled) / walk.Length);
            min = Vector2.Min(min, Vector2.Min(walk.A, end));
            max = Vector2.Max(max, Vector2.Max(walk.A, end));
        }
        var widen = new Vector2(lateral + 0.01f);
        return new LaneReach(min - widen, max + widen);
    }

    /// <summary>The segments of a line, flat, from a place on it for as far as a range reaches. The
    /// look-ahead and its box take this one walk, so the box holds whatever the look-ahead finds.</summary>
    private ref struct Stretch(ReadOnlySpan<Vector3> points, bool closed, int segment, Vector3 from, float range)
    {
        private readonly ReadOnlySpan<Vector3> _points = points;
        private int _step;

        /// <summary>The current segment's ends (the first starts at the vehicle's place) and length.</summary>
        public Vector2 A, B;
        public float Length;
        /// <summary>Metres walked before the current segment.</summary>
        public float Travelled;
        /// <summary>The current segment is the one the walk started on.</summary>
        public bool First;

        public bool MoveNext()
        {
            Travelled += Length;
            Length = 0;
            var n = _points.Length;
            for (; _step < n && Travelled < range; _step++)
            {
                var i = segment + _step;
                if (closed) i %= n;
                else if (i + 1 >= n) return false;
                var a = _step == 0 ? from : _points[i];
                var b = _points[(i + 1) % n];
                (A, B) = (new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
                var length = (B - A).Length();
                // A zero-length segment (a repeated point) leads nowhere.
                if (length < 1e-4f) continue;
                First = _step == 0;
                Length = length;
                _step++;
                return true;
            }
            return false;
        }
    }
}

/// <summary>A flat box a lane's look-ahead lies in; see <see cref="PathAhead.ReachOf"/>.</summary>
public readonly record struct LaneReach(Vector2 Min, Vector2 Max)
{
    public bool Holds(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Z >= Min.Y && point.Z <= Max.Y;
}
