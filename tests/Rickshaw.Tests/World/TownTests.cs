/*
 * Checks the built town as a scene: what may move, what it costs to draw, where solid things
 * stand, how facades vary and where people can walk. Each test gets its town from
 * WorldFixture.WithTown and then searches the object tree under its root by component or by object
 * name, so renaming parts such as "Kerb", "Windows" or "Pier" changes what is checked. The
 * collider test reduces boxes to ground rectangles through Footprint. The walking tests place the
 * levels on that same town, and the last one runs a frame before it asks the scene's navigation
 * for paths.
 */
using System.Numerics;
using Rickshaw.Game.Roads;
using Rickshaw.Content.World;
using Rickshaw.Platform.Navigation;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Tests.World;

public class TownTests
{
    // The facades' piers and the trees' shadows took it from about 65,000 to 82,000: the look
    // benchmark weighs the whole frame against the one before them.
    private const int TriangleBudget = 90_000;

    [Fact]
    public void Town_is_static_except_its_fuel_points_and_what_gives_way_and_stays_within_a_part_budget()
    {
        var (_, town) = WorldFixture.WithTown();
        var meshes = new List<MeshRenderer>();
        town.Root.GetComponentsInChildren(meshes);
        var moving = meshes.Where(m => !m.Static).ToList();
        // A part may be non-static in two cases: anywhere below a fuel point, or as a direct child
        // of an object with KnockOver. A part nested deeper under a KnockOver fails.
        Assert.All(moving, m => Assert.True(town.FuelPoints.Any(f => IsUnder(m.Object, f)) || m.Object.Parent?.GetComponent<Rickshaw.Game.LevelPlay.KnockOver>() is not null,
            $"{m.Object.Name} moves"));
        // The software renderer's cost follows the triangles it is given; merged, a few thousand parts are cheap.
        var statics = meshes.Where(m => m.Static).ToList();
        Assert.InRange(statics.Count, 1500, 6500);
        // Three indices make a triangle. A shape is counted again for each part that uses it,
        // since each one is drawn.
        var triangles = statics.Sum(m => Rickshaw.Desktop.Rendering.ShapeGeometry.For(m.Shape).Indices.Length / 3);
        Assert.True(triangles < TriangleBudget, $"the town has {triangles} triangles");
        Assert.Equal(2, town.FuelPoints.Count);
        // Buildings and kerbs stop vehicles.
        var solids = new List<BoxCollider>();
        town.Root.GetComponentsInChildren(solids);
        // One kerb box per block, so a missing or doubled one shows in the count.
        Assert.Equal(town.Plan.Data.BlocksX * town.Plan.Data.BlocksZ, solids.Count(c => c.Object.Name == "Kerb"));
        Assert.Contains(solids, c => c.Object.Name == "Building");
        Assert.All(meshes.Where(m => m.Object.Name == "House"), m => Assert.NotNull(m.Object.GetComponent<BoxCollider>()));
    }

    /// <summary>A rickshaw 1.4 m wide that brushes a kerb, a wheel up on the sidewalk, reaches this
    /// far in from the kerb's edge; nothing solid stands there to stop it.</summary>
    private const float KerbReach = 1.2f;
    private const float RickshawHeight = 2.4f;

    [Fact]
    public void Nothing_solid_stands_where_a_rickshaw_brushing_the_kerb_reaches()
    {
        var (_, town) = WorldFixture.WithTown();
        var colliders = new List<BoxCollider>();
        town.Root.GetComponentsInChildren(colliders);
        // In these rectangles the Y of a Vector2 holds the world's Z.
        var kerbs = colliders.Where(c => c.Object.Name == "Kerb").Select(c => Footprint(c, out _)).ToList();
        var failures = new List<string>();
        foreach (var c in colliders)
        {
            // Triggers stop nothing, and the ground is what the wheels stand on. A kerb that got
            // past this line would meet its own footprint at 0 m in and be reported.
            if (c.IsTrigger || c.Object.Layer == Rickshaw.Content.GameSetup.GroundLayer) continue;
            var (min, max) = Footprint(c, out var bottom);
            // A canopy or a sign high over the pavement passes over the rickshaw's roof.
            if (bottom > RickshawHeight) continue;
            foreach (var (kerbMin, kerbMax) in kerbs)
            {
                // Skips a kerb whose rectangle lies wholly apart from the solid's, so a solid is
                // measured only against blocks it touches or stands on.
                if (max.X < kerbMin.X || min.X > kerbMax.X || max.Y < kerbMin.Y || min.Y > kerbMax.Y) continue;
                // The smallest gap to the four edges. On a kerb from 0 to 36, a solid from 2 to 10
                // has gaps of 2 and 26 on that axis, so 2 counts. One that juts out over the edge
                // gives a negative gap and fails too.
                var inFromEdge = MathF.Min(MathF.Min(min.X - kerbMin.X, kerbMax.X - max.X), MathF.Min(min.Y - kerbMin.Y, kerbMax.Y - max.Y));
                if (inFromEdge < KerbReach) failures.Add($"{c.Object.Name} at {c.Object.Position}: {inFromEdge:F2} m in from the kerb");
            }
        }
        // Failures are gathered first so that one run names up to ten of them with the full count,
        // instead of stopping at the first.
        Assert.True(failures.Count == 0, $"{failures.Count} solids at the kerb:\n{string.Join("\n", failures.Take(10))}");
    }

    /// <summary>The ground-plan box round a box collider as it stands, turned or not, and how high its lowest corner is.</summary>
    private static (Vector2 Min, Vector2 Max) Footprint(BoxCollider c, out float bottom)
    {
        bottom = float.MaxValue;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i choose the side on X, Y and Z, so 0 to 7 visits each corner
            // once: 5 is binary 101, giving +X, -Y, +Z.
            var corner = c.Center + c.Size / 2 * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            // Corners are turned into world space before the box is taken, so a turned collider
            // gets a larger upright rectangle: a 2 m square at 45 degrees measures about 2.83 m.
            // That can only make a gap look smaller, never larger.
            var at = c.Object.TransformPoint(corner);
            bottom = MathF.Min(bottom, at.Y);
            min = Vector2.Min(min, new Vector2(at.X, at.Z));
            max = Vector2.Max(max, new Vector2(at.X, at.Z));
        }
        return (min, max);
    }

    [Fact]
    public void Tall_blocks_take_the_facade_design_of_their_place_and_no_two_blocks_side_by_side_share_one()
    {
        var (_, town) = WorldFixture.WithTown();
        var data = town.Plan.Data;
        // Four is the least that can work: the blocks of any 2 by 2 square all touch, at a side or
        // a corner, so each needs its own design.
        Assert.True(FacadeDesign.All.Select(d => (d.WindowHeight, d.PierSpacing)).Distinct().Count() >= 4);
        // Neighbours are taken past the town's edge as well, so FacadeDesign.For has to accept
        // indices of -1 and of the block count.
        for (var x = 0; x < data.BlocksX; x++)
        for (var z = 0; z < data.BlocksZ; z++)
        for (var dx = -1; dx <= 1; dx++)
        for (var dz = -1; dz <= 1; dz++)
            if ((dx, dz) != (0, 0)) Assert.NotEqual(FacadeDesign.For(x, z), FacadeDesign.For(x + dx, z + dz));

        var towers = 0;
        foreach (var block in town.Root.Children.Where(b => b.Name.EndsWith(" B")))
        {
            // The block's place is read from the second word of its name: "3,4" becomes x 3 and z
            // 4. A name of another form makes the parse throw.
            var at = block.Name.Split(' ')[1].Split(',').Select(int.Parse).ToArray();
            var design = FacadeDesign.For(at[0], at[1]);
            var windows = block.Children.Where(c => c.Name == "Windows").ToList();
            Assert.NotEmpty(windows);
            Assert.All(windows, w => Assert.Equal(design.WindowHeight, w.LocalScale.Y, 3));
            Assert.Contains(block.Children, c => c.Name == "Pier");
            towers++;
        }
        // Guards the loop above, which would pass without checking anything if no block name ended
        // in " B".
        Assert.True(towers >= 2, $"the town has {towers} blocks of tall buildings");
    }

    /// <summary>
    /// Climbs the parents starting from o itself, so an object counts as under itself.
    /// </summary>
    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>
    /// An area is a flat rectangle along the world axes, centred on its object, with Size.Y
    /// measured along Z. Edges count as inside, and the 5 cm height limit keeps a point from
    /// matching an area at another level.
    /// </summary>
    private static bool OnWalkable(Town town, Vector3 p) => town.Walkable.Any(a =>
    {
        var c = a.Object.Position;
        return MathF.Abs(p.X - c.X) <= a.Size.X / 2 && MathF.Abs(p.Z - c.Z) <= a.Size.Y / 2 && MathF.Abs(p.Y - c.Y) < 0.05f;
    });

    [Fact]
    public void People_wait_on_walkable_ground_and_can_walk_to_a_parked_rickshaw()
    {
        var (_, town) = WorldFixture.WithTown();
        Assert.NotEmpty(town.WavingSpots);
        Assert.All(town.WavingSpots, s => Assert.True(OnWalkable(town, s.Position), $"waving spot {s.Position} is not on walkable ground"));
        foreach (var level in LevelLayouts.Load(town))
        {
            // The passenger is tested at the height the level gives, the parked places below at Y
            // = 0, so each must find an area at its own level.
            Assert.True(OnWalkable(town, level.PassengerStart.Position), $"level {level.Index}'s passenger waits off the walkable ground");
            // Passengers step off the kerb to the seat, and back at the drop.
            foreach (var parked in new[] { level.Pick, level.Drop })
                Assert.True(OnWalkable(town, parked.Position with { Y = 0 }), $"level {level.Index}: the kerb side of the lane at {parked.Position} is not walkable");
        }
    }

    [Fact]
    public void Every_passenger_can_walk_from_the_sidewalk_to_the_seat_and_off_again()
    {
        var (fixture, town) = WorldFixture.WithTown();
        fixture.Host.RunFrames(1);
        var navigation = fixture.Scene.Navigation;
        var path = new List<Vector3>();
        foreach (var level in LevelLayouts.Load(town))
        {
            foreach (var parked in new[] { level.Pick, level.Drop })
            {
                // SeatAnchor is in the vehicle's space, so it is turned by the parked rotation
                // before it is added.
                var seat = parked.Position + Vector3.Transform(VehicleModels.SeatAnchor, parked.Rotation);
                // Steps left from the bay by the difference of the two offsets, which lands on the
                // pavement, then lifts the point to the kerb's top.
                var kerbside = parked.Position + RoadGrid.LeftOf(parked.Forward) * (town.Plan.Data.PavementOffset - town.Plan.Data.ParkingOffset)
                               + new Vector3(0, town.Plan.Data.KerbHeight, 0);
                Assert.True(navigation.FindPath(kerbside, seat, path), $"level {level.Index}: no walk from the sidewalk to the seat at {seat}");
                // Finding a path is not enough: one that leads round an obstacle would also
                // succeed, so its length is limited.
                Assert.True(RoadGraph.PolylineLength(path) < 8, $"level {level.Index}: the walk to the seat at {seat} is a detour");
            }
        }
    }
}
