/*
 * Checks the vehicle catalogue and the scene objects that VehicleModels.Build makes from it. The
 * ranking and look tests read only the shared static Catalog, while the structure test builds one
 * model per case in a WorldFixture and compares its parts with the definition at the same index.
 * Measurements take +Z as forward, +X as right and Y = 0 as the ground. Top and IsUnder supply the
 * geometry: the first finds how high a part reaches, the second tells arrow parts from body parts.
 */
using System.Numerics;
using Rickshaw.Game.Cutscenes;
using Rickshaw.Content.World;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Tests.World;

public class VehicleModelTests
{
    private static readonly VehicleCatalog Catalog = VehicleCatalog.Load();

    [Theory]
    [InlineData("Acceleration")]
    [InlineData("TopSpeed")]
    [InlineData("Handling")]
    public void Stat_bars_rank_the_models_as_their_tuning_does(string stat)
    {
        // The discard arm serves "Handling", so a misspelt stat name in the test data would be
        // read as handling instead of failing.
        float Bar(VehicleDefinition m) => stat switch
        {
            "Acceleration" => m.Stats.Acceleration,
            "TopSpeed" => m.Stats.TopSpeed,
            _ => m.Stats.Handling,
        };
        float Tuned(VehicleDefinition m) => stat switch
        {
            "Acceleration" => m.Tuning.Acceleration,
            "TopSpeed" => m.Tuning.TopSpeed,
            _ => m.Tuning.Handling,
        };
        var byBar = Catalog.Models.OrderBy(Bar).ToList();
        // Comparing neighbours is enough because strict order carries through the list. With bars
        // 0.4, 0.6, 0.8 and tunings 5, 9, 7, the pair at i = 2 fails since 7 is not above 9. Equal
        // values fail too, for bars and tunings alike.
        for (var i = 1; i < byBar.Count; i++)
        {
            Assert.True(Bar(byBar[i]) > Bar(byBar[i - 1]), $"{byBar[i].Name} and {byBar[i - 1].Name} share a {stat} bar");
            Assert.True(Tuned(byBar[i]) > Tuned(byBar[i - 1]), $"{byBar[i].Name} has the longer {stat} bar but not the better tuning");
        }
    }

    /// <summary>
    /// Indexes into Catalog.Models. A model added to the catalogue is not covered by the structure
    /// test until its index is listed here.
    /// </summary>
    public static TheoryData<int> Models() => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Models))]
    public void Model_is_a_tagged_body_with_seat_arrow_and_three_wheels(int model)
    {
        // Filled by the build callback, which runs while the fixture is constructed, so root can
        // be read only after the next line.
        SceneObject? root = null;
        var fixture = new WorldFixture(scene => root = VehicleModels.Build(scene, model));
        var definition = Catalog.Models[model];
        Assert.Equal("Player", root!.Tag);
        Assert.NotNull(root.GetComponent<RigidBody>());
        Assert.NotNull(root.GetComponent<BoxCollider>());
        var controller = root.GetComponent<VehicleController>()!;
        // Tuple equality has no tolerance: the controller must carry the catalogue's numbers
        // unchanged.
        Assert.Equal((definition.Tuning.Acceleration, definition.Tuning.TopSpeed, definition.Tuning.Handling, definition.Tuning.Mass),
            (controller.Acceleration, controller.TopSpeed, controller.Handling, controller.Mass));

        // The seat anchor is on the ground under the bench, behind the driver's seat; a figure seated
        // there has its hips just on top of the bench.
        var seat = root.FindChild(VehicleModels.SeatAnchorName)!;
        var driverSeat = root.FindChild("Driver seat")!;
        var bench = root.FindChild("Bench")!;
        Assert.True(seat.Position.Z < driverSeat.Position.Z - 0.4f);
        Assert.Equal(0, seat.Position.Y, 3);
        // With a bench top at 0.70, the hips may sit anywhere from 0.70 to 0.80; below that the
        // figure would sink into the bench.
        Assert.InRange(ActorPose.SeatedHipHeight - Top(bench), 0, 0.1f);
        // Parts are one unit wide before scaling, so half the scale is the distance from centre to
        // edge. A bench at Z -0.5 with depth 0.6 admits -0.8 to -0.2.
        Assert.InRange(seat.Position.Z, bench.Position.Z - bench.LossyScale.Z / 2, bench.Position.Z + bench.LossyScale.Z / 2);

        // The arrow lies low on the road, out beyond the body whichever way it turns, its head at its +Z end.
        var holder = root.FindChild(VehicleModels.ArrowHolderName)!;
        var parts = new List<MeshRenderer>();
        root.GetComponentsInChildren(parts);
        var arrowParts = parts.Where(p => IsUnder(p.Object, holder)).ToList();
        Assert.NotEmpty(arrowParts);
        Assert.All(arrowParts, p => Assert.InRange(Top(p.Object), 0.05f, 0.3f));
        // Y is zeroed to measure along the ground from the holder. Distances run to part centres,
        // not edges, which is why the check below allows half a metre: a body reach of 1.9 needs
        // an arrow beyond 1.4.
        var bodyReach = parts.Except(arrowParts).Max(p => Vector3.Distance(p.Object.Position with { Y = 0 }, holder.Position with { Y = 0 }));
        var nearest = arrowParts.Min(p => Vector3.Distance(p.Object.Position with { Y = 0 }, holder.Position with { Y = 0 }));
        Assert.True(nearest > bodyReach - 0.5f, $"the arrow is {nearest} m out, the body reaches {bodyReach} m");
        // The head's two arms stand out to the sides, ahead of the shaft down the middle.
        var shaft = arrowParts.MinBy(p => MathF.Abs(p.Object.Position.X - holder.Position.X))!;
        var arm = arrowParts.MaxBy(p => MathF.Abs(p.Object.Position.X - holder.Position.X))!;
        Assert.True(arm.Object.Position.Z > shaft.Object.Position.Z + 0.3f, "the arrow's head is not at its +Z end");

        // The controller rolls and steers the three wheels and knows where they stand.
        var wheels = new[] { controller.FrontWheel!, controller.RearLeftWheel!, controller.RearRightWheel! };
        Assert.Equal(3, wheels.Distinct().Count());
        Assert.All(wheels, w => Assert.StartsWith("Wheel", w.Name));
        Assert.Equal(wheels[0].LocalPosition.Z - wheels[1].LocalPosition.Z, controller.WheelBase, 3);
        Assert.Equal(wheels[2].LocalPosition.X - wheels[1].LocalPosition.X, controller.TrackWidth, 3);
        Assert.True(wheels[0].LocalPosition.Z > 0 && wheels[1].LocalPosition.X < 0);
        // A wheel centre one radius up puts the bottom of the wheel at height 0.
        Assert.All(wheels, w => Assert.Equal(controller.WheelRadius, w.LocalPosition.Y, 3));
        _ = fixture;
    }

    /// <summary>The highest corner of a unit part under its object's pose and scale.</summary>
    private static float Top(SceneObject part)
    {
        var top = float.MinValue;
        var world = part.LocalToWorld;
        for (var corner = 0; corner < 8; corner++)
        {
            // The three low bits of corner pick the sign on X, Y and Z: corner 5 (binary 101)
            // gives (0.5, -0.5, 0.5). All eight are tried because a rotated part can have any of
            // them on top.
            var local = new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f);
            top = MathF.Max(top, Vector3.Transform(local, world).Y);
        }
        return top;
    }

    /// <summary>
    /// Walks up the parents until it meets the ancestor or runs out; an object counts as being
    /// under itself.
    /// </summary>
    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    [Fact]
    public void Models_look_different()
    {
        // Body and style are checked separately, so two models sharing just a colour fail even
        // when their styles differ.
        var looks = Catalog.Models.Select(m => (m.Look.Body, m.Look.Style)).ToList();
        Assert.Equal(looks.Count, looks.Select(l => l.Body).Distinct().Count());
        Assert.Equal(looks.Count, looks.Select(l => l.Style).Distinct().Count());
    }
}
