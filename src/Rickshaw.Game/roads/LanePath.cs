using System.Numerics;

namespace Rickshaw.Game.Roads;

/// <summary>
/// A closed drive along the lanes: points in driving order, the last joined back to the first,
/// and for each segment (from a point to the next) the junction it crosses, or -1 between
/// junctions. Distances along it are metres from the first point, on the ground.
/// </summary>
public sealed class LanePath
{
    private readonly Vector3[] _points;
    private readonly int[] _junctions;
    private readonly float[] _starts;
    private readonly Vector3[] _directions;
    private readonly bool[] _bends;
    private readonly int[] _nextBend;
    private readonly int[] _nextJunction;

    public LanePath(IReadOnlyList<Vector3> points, IReadOnlyList<int> junctionOfSegment)
    {
        if (points.Count < 2) throw new ArgumentException("a path needs two points or more", nameof(points));
        if (junctionOfSegment.Count != points.Count) throw new ArgumentException("one junction entry per segment", nameof(junctionOfSegment));
        _points = [.. points];
        _junctions = [.. junctionOfSegment];
        _starts = new float[_points.Length];
        var length = 0f;
        for (var i = 0; i < _points.Length; i++)
        {
            _starts[i] = length;
            length += Vector3.Distance(_points[i], _points[(i + 1) % _points.Length]);
        }
        Length = length;
        _directions = new Vector3[_points.Length];
        for (var i = 0; i < _points.Length; i++)
        {
            var d = _points[(i + 1) % _points.Length] - _points[i];
            _directions[i] = d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vector3.UnitZ;
        }
        // A segment bends when it turns away from the one before or the one after it.
        _bends = new bool[_points.Length];
        for (var i = 0; i < _points.Length; i++)
            _bends[i] = Vector3.Dot(_directions[i], _directions[Wrap(i - 1)]) < BendCosine
                        || Vector3.Dot(_directions[i], _directions[Wrap(i + 1)]) < BendCosine;
        // Looked up every frame by every driver, so worked out once: from each segment, the first
        // bend at or after it, and the first segment after it that enters another junction.
        var n = _points.Length;
        _nextBend = new int[n];
        _nextJunction = new int[n];
        for (var i = 0; i < n; i++)
        {
            _nextBend[i] = -1;
            for (var k = 0; k < n; k++)
                if (_bends[(i + k) % n]) { _nextBend[i] = (i + k) % n; break; }
            _nextJunction[i] = -1;
            for (var k = 1; k < n; k++)
            {
                var j = _junctions[(i + k) % n];
                if (j >= 0 && j != _junctions[i]) { _nextJunction[i] = (i + k) % n; break; }
            }
        }
    }

    /// <summary>The first bend at or after segment <paramref name="segment"/>, or -1 on a path with none.</summary>
    public int NextBend(int segment) => _nextBend[Wrap(segment)];

    /// <summary>The first segment after <paramref name="segment"/> that enters a junction other than
    /// the one <paramref name="segment"/> crosses, or -1 on a path through no other.</summary>
    public int NextJunctionEntry(int segment) => _nextJunction[Wrap(segment)];

    /// <summary>Segments meeting at more than about five degrees make a bend.</summary>
    private const float BendCosine = 0.996f;

    /// <summary>Whether segment <paramref name="segment"/> is part of a turn.</summary>
    public bool IsBend(int segment) => _bends[Wrap(segment)];

    public IReadOnlyList<Vector3> Points => _points;
    /// <summary>The points without a list's interface in the way: every vehicle reads them for every other each frame.</summary>
    public ReadOnlySpan<Vector3> PointSpan => _points;
    public int Count => _points.Length;
    public float Length { get; }

    /// <summary>The junction segment <paramref name="segment"/> crosses, or -1.</summary>
    public int JunctionOf(int segment) => _junctions[Wrap(segment)];

    /// <summary>Distance along the path where segment <paramref name="segment"/> begins.</summary>
    public float StartOf(int segment) => _starts[Wrap(segment)];

    public float LengthOf(int segment)
    {
        var i = Wrap(segment);
        return (i + 1 < _starts.Length ? _starts[i + 1] : Length) - _starts[i];
    }

    public Vector3 SegmentStart(int segment) => _points[Wrap(segment)];
    public Vector3 SegmentEnd(int segment) => _points[Wrap(segment + 1)];

    public int Wrap(int segment)
    {
        var n = _points.Length;
        // Nearly always already on the loop or one past either end: two divisions spared.
        if ((uint)segment < (uint)n) return segment;
        if (segment == n) return 0;
        if (segment == -1) return n - 1;
        return ((segment % n) + n) % n;
    }

    /// <summary>Metres from <paramref name="from"/> on to <paramref name="to"/>, going round the loop.</summary>
    public float Ahead(float from, float to)
    {
        var d = (to - from) % Length;
        return d < 0 ? d + Length : d;
    }

    /// <summary>The segment holding distance <paramref name="along"/>.</summary>
    public int SegmentAt(float along)
    {
        along %= Length;
        if (along < 0) along += Length;
        var i = Array.BinarySearch(_starts, along);
        return i >= 0 ? i : ~i - 1;
    }

    public Vector3 PointAt(float along)
    {
        var segment = SegmentAt(along);
        var a = _points[segment];
        var b = SegmentEnd(segment);
        var length = LengthOf(segment);
        var t = length > 1e-6f ? (Ahead(_starts[segment], along)) / length : 0;
        return Vector3.Lerp(a, b, Math.Clamp(t, 0, 1));
    }

    public Vector3 DirectionOf(int segment) => _directions[Wrap(segment)];
}
