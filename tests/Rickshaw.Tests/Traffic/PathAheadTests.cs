using System.Numerics;
using Rickshaw.Game.Roads;

namespace Rickshaw.Tests.Traffic;

public class PathAheadTests
{
    private static readonly Vector3[] Straight = [new(0, 0, 0), new(0, 0, 100)];
    // A square block driven round, with a repeated corner point (a zero-length segment).
    private static readonly Vector3[] Block = [new(0, 0, 0), new(40, 0, 0), new(40, 0, 0), new(40, 0, 25), new(0, 0, 25)];
    // Tight zig-zags: the look-ahead bends back on itself within its range.
    private static readonly Vector3[] Zigzag = [new(0, 0, 0), new(8, 0, 0), new(8, 0, 4), new(0, 0, 4), new(0, 0, 8), new(8, 0, 8)];

    public static TheoryData<string, bool, int, Vector3> Places => new()
    {
        { nameof(Straight), false, 0, new Vector3(0, 0, 3) },
        { nameof(Block), true, 0, new Vector3(30, 0, 0) },
        { nameof(Block), true, 4, new Vector3(0, 0, 10) },   // on the last segment: the look runs on past the first point
        { nameof(Block), true, 2, new Vector3(40, 0, 1) },
        { nameof(Zigzag), false, 1, new Vector3(8, 0, 2) },
    };

    private static Vector3[] Line(string name) => name switch
    {
        nameof(Straight) => Straight,
        nameof(Block) => Block,
        _ => Zigzag,
    };

    /// <summary>Whatever a driver could find in its lane ahead lies in the box of its look-ahead;
    /// a box that missed some would let vehicles run into what they no longer look at.</summary>
    [Theory]
    [MemberData(nameof(Places))]
    public void Everything_found_on_the_line_ahead_lies_in_the_box_of_the_look_ahead(string name, bool closed, int segment, Vector3 from)
    {
        var points = Line(name);
        var box = PathAhead.ReachOf(points, closed, segment, from, 30, 1.6f);
        var found = 0;
        for (var x = -20f; x <= 60; x += 0.25f)
        for (var z = -20f; z <= 120; z += 0.25f)
        {
            var point = new Vector3(x, 5, z);
            if (float.IsPositiveInfinity(PathAhead.DistanceTo(points, closed, segment, from, point, 30, 1.6f))) continue;
            found++;
            Assert.True(box.Holds(point), $"{point} is on the line ahead but outside {box}");
        }
        Assert.True(found > 100);
    }

    [Fact]
    public void The_box_ends_near_the_end_of_the_look_ahead()
    {
        var box = PathAhead.ReachOf(Straight, false, 0, new Vector3(0, 0, 10), 30, 1.6f);
        Assert.True(box.Holds(new Vector3(1.5f, 0, 39)));
        Assert.False(box.Holds(new Vector3(0, 0, 60)));
        Assert.False(box.Holds(new Vector3(0, 0, 5)));
        Assert.False(box.Holds(new Vector3(3, 0, 20)));
    }

    [Fact]
    public void A_loop_wraps_any_segment_number_onto_its_segments()
    {
        var loop = new LanePath([new(0, 0, 0), new(10, 0, 0), new(10, 0, 10)], [-1, -1, -1]);
        for (var segment = -10; segment <= 10; segment++)
            Assert.Equal(((segment % 3) + 3) % 3, loop.Wrap(segment));
    }
}
