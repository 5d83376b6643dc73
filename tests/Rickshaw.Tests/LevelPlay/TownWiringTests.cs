using System.Numerics;
using Rickshaw.Content.Scenes;
using Rickshaw.Content.World;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Ui;
using Rickshaw.Platform.Logging;
using Rickshaw.Platform.Navigation;
using Rickshaw.Game.Passengers;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>The town's fuel points and waving pedestrians answer a rickshaw that drives into them.</summary>
public class TownWiringTests
{
    [Fact]
    public void A_rickshaw_at_a_fuel_point_is_noticed_and_refuelled()
    {
        var run = GamePlayRun.Start(level: 3);
        var gm = run.Gm;
        gm.imgPetrol.FillAmount = 0.5f;
        var fuel = run.Scene.FindWithTag(TriggerTags.PetrolCollider)!;
        gm.Player.SetPositionAndRotation(fuel.Position, fuel.Rotation);
        run.Host.RunSeconds(0.5);
        Assert.Contains((LogLevel.Info, "huhuuhuhuhuhu"), run.Log.Lines);
        Assert.Equal(1f, gm.imgPetrol.FillAmount);
        Assert.True(gm.BlankPannel.Object.ActiveSelf);
    }

    [Fact]
    public void A_pedestrian_waves_at_a_rickshaw_passing_in_front()
    {
        var run = GamePlayRun.Start(level: 3);
        var pedestrian = run.Scene.FindWithTag(TriggerTags.Waving)!;
        var animator = pedestrian.GetComponent<Animator>()!;
        Assert.False(animator.GetBool("Waving"));
        // Facing the road: a few metres in front of them is the near lane.
        run.Gm.Player.SetPositionAndRotation(pedestrian.Position + pedestrian.Forward * 4, pedestrian.Rotation);
        run.Host.RunSeconds(0.5);
        Assert.True(animator.GetBool("Waving"));
    }

    /// <summary>
    /// Runs once for each bike index from 0 to 3. Positions are turned into the vehicle's own space
    /// before they are compared, so where the rickshaw stands and which way it heads do not affect
    /// the limits.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_rickshaw_is_driven_by_a_seated_driver_with_hands_on_the_handlebar(int bike)
    {
        var run = GamePlayRun.Start(level: 3, bike);
        run.Engine.IsDrawn = true;
        run.Host.RunSeconds(1);
        var vehicle = run.Gm.Player;
        var driver = vehicle.FindChild(VehicleModels.DriverName)!;
        Assert.NotNull(driver);
        var seat = vehicle.FindChild("Driver seat")!;
        var hips = driver.FindChild(ActorFigure.HipsName)!;
        // Hips just above the cushion, over the seat; not on the passengers' bench behind.
        var toVehicle = Matrix4x4.Invert(vehicle.LocalToWorld, out var inverse) ? inverse : throw new InvalidOperationException();
        var hipsLocal = Vector3.Transform(hips.Position, toVehicle);
        var seatLocal = Vector3.Transform(seat.Position, toVehicle);
        // Allows the hips from 0.07 to 0.19 above the seat's origin: with the seat at 0.60 and the
        // hips at 0.72 the value is 0.05, which passes.
        Assert.InRange(hipsLocal.Y - (seatLocal.Y + 0.07f), 0, 0.12f);
        Assert.InRange(hipsLocal.Z - seatLocal.Z, -0.2f, 0.2f);
        var handlebar = Vector3.Transform(vehicle.FindChild("Handlebar")!.Position, toVehicle);
        // Only height and the fore-and-aft distance are held to the handlebar's origin; the
        // sideways offset is left unchecked, as the two hands are apart that way.
        foreach (var side in new[] { "L", "R" })
        {
            var hand = Vector3.Transform(driver.FindChild($"Hand {side}")!.Position, toVehicle);
            Assert.InRange(hand.Z - handlebar.Z, -0.15f, 0.15f);
            Assert.InRange(hand.Y - handlebar.Y, -0.15f, 0.15f);
        }
    }

    [Fact]
    public void While_the_passenger_climbs_in_or_gets_out_the_hud_says_so_and_once_out_they_walk_onto_the_kerb()
    {
        var run = GamePlayRun.Start(level: 3, frameSeconds: 1f / 30f);
        var notice = run.Widget("BoardingNotice");
        var text = notice.FindChild("BoardingText")!.GetComponent<TextLabel>()!;
        Assert.False(notice.ActiveSelf);

        ParkIn(run, "PickPoint");
        run.Host.RunUntil(() => notice.ActiveSelf, 5, "the boarding notice");
        Assert.Equal(BoardingNotice.ClimbingIn, text.Text);
        // The full gauge stays a moment after the bay takes the rickshaw, in the notice's place.
        Assert.False(run.Ui.ParkingImage.Object.ActiveSelf, "the boarding notice came up over the parking gauge");
        run.Host.RunUntil(() => !notice.ActiveSelf, 15, "the end of the boarding");
        Assert.Equal(0, run.Count("PickPoint"));

        // The drop bay is not there as soon as boarding ends. ParkIn looks its bay up by tag, so
        // it must not be called before this wait is over.
        run.Host.RunUntil(() => run.Count("DropPoint") == 1, 5, "the drop trigger");
        ParkIn(run, "DropPoint");
        run.Host.RunUntil(() => notice.ActiveSelf, 5, "the leaving notice");
        Assert.Equal(BoardingNotice.GettingOut, text.Text);
        run.Host.RunUntil(() => !notice.ActiveSelf, 15, "the end of the leaving");
        Assert.True(run.Ui.Complete_Pannel.ActiveSelf);

        // A few paces to the kerb side, on the sidewalk, and standing there: not off across town
        // to where they were picked up, nor walking on the spot.
        var vehicle = run.Gm.Player;
        var passenger = run.Gm.Newpassenger[3];
        var away = passenger.Position - vehicle.Position;
        // The dot product with the reversed right vector is the distance to the vehicle's left. It
        // must be 2 to 6 m, and the total length below 9 m limits the rest: at 6 m to the side, at
        // most about 6.7 m along the road.
        Assert.InRange(Vector3.Dot(away, -vehicle.Right), 2f, 6f);
        Assert.True(away.Length() < 9f, $"the passenger is {away.Length()} m from the rickshaw");
        Assert.True(run.Scene.Navigation.IsWalkable(passenger.Position));
        Assert.Equal(Vector3.Zero, passenger.GetComponent<NavAgent>()!.Velocity);
        Assert.Equal(0f, passenger.GetComponent<Animator>()!.GetFloat("Vertical"));
    }

    /// <summary>
    /// Puts the rickshaw in the bay at once, turned the way the bay points. The bay must exist when
    /// this is called, and the caller has to run the host before the game reacts.
    /// </summary>
    private static void ParkIn(GamePlayRun run, string bayTag)
    {
        var bay = run.Scene.FindWithTag(bayTag)!;
        run.Gm.Player.SetPositionAndRotation(bay.Position, bay.Rotation);
    }
}

/// <summary>A story level starts on an empty stretch of road: no traffic vehicle is set down on
/// its first stretch, where the rickshaw would be stuck behind it from the start.</summary>
public class LevelTrafficStartTests
{
    public static TheoryData<int> Levels() => new(Enumerable.Range(0, 12));

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_traffic_starts_on_the_first_sixty_metres_of_the_way_to_the_pick_up(int level)
    {
        var run = GamePlayRun.Load(level);
        var route = Rickshaw.Tests.World.ShippedWorld.Levels[level].RouteToPick;
        foreach (var car in run.Scene.FindComponent<TrafficControl>()!.Cars)
        {
            var start = car.Path.PointAt(car.StartAlong);
            var (off, along) = FromRoute(route, start);
            Assert.False(along < 60 && off < 8, $"level {level + 1}: {car.Object.Name} starts {along:F0} m along the way, {off:F1} m off it");
        }
    }

    /// <summary>How far <paramref name="p"/> is from the route, and how far along it that nearest point lies.</summary>
    private static (float Off, float Along) FromRoute(IReadOnlyList<Vector3> route, Vector3 p)
    {
        var (best, bestAlong, travelled) = (float.MaxValue, 0f, 0f);
        for (var i = 1; i < route.Count; i++)
        {
            var (a, b) = (route[i - 1] with { Y = 0 }, route[i] with { Y = 0 });
            var length = Vector3.Distance(a, b);
            var t = length < 1e-4f ? 0 : Math.Clamp(Vector3.Dot((p with { Y = 0 }) - a, b - a) / (length * length), 0, 1);
            var off = Vector3.Distance(p with { Y = 0 }, a + (b - a) * t);
            if (off < best) (best, bestAlong) = (off, travelled + t * length);
            travelled += length;
        }
        return (best, bestAlong);
    }
}
