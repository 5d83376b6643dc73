/*
 * Runs the traffic of the real traffic scene, stepped at 30 frames a second, and checks how
 * vehicles behave towards each other and the player. LoadTrafficTown gives each test a fresh town,
 * and most tests then follow the first car. They work out a place on its path, put a body made by
 * AddPlayerBody there, run for a while and look at the car's speed, gap or junction clearance.
 * Where the body is then removed or moved away, the car must drive on, which shows that it had
 * stopped for that body.
 */
using Rickshaw.Content;
using Rickshaw.Content.Scenes;
using Rickshaw.Game.Passengers;
using Rickshaw.Platform;
using Rickshaw.Platform.Hosting;
using System.Numerics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Tests.Traffic;

public class TrafficRunTests
{
    [Fact]
    public void Over_a_long_seeded_run_traffic_never_touches_other_traffic_nor_jams()
    {
        var (host, scene) = LoadTrafficTown();
        var watch = scene.FindComponent<TrafficWatch>()!;
        var control = watch.Control;
        // The list copies the positions now; a lazy query would read them after the run and
        // compare each car with itself.
        var start = control.Cars.Select(c => c.Position).ToList();
        host.RunSeconds(300);
        // Guards against an empty pass: with few or no cars, the checks below would prove little.
        Assert.True(control.Cars.Count >= 16);
        Assert.True(watch.Contacts == 0, watch.FirstContact);
        // A vehicle may wait, at a junction for instance, but a stop of more than 20 seconds
        // counts as a jam.
        Assert.InRange(watch.LongestStop, 0, 20);
        // They went somewhere: every vehicle has moved on from where it started.
        Assert.All(control.Cars.Zip(start), p => Assert.True(Vector3.Distance(p.First.Position, p.Second) > 5));
    }

    [Fact]
    public void Traffic_stops_short_of_a_rickshaw_parked_in_a_bay_on_its_lane_and_drives_on_once_it_leaves()
    {
        var (host, scene) = LoadTrafficTown();
        var car = scene.FindComponent<TrafficControl>()!.Cars[0];
        host.RunSeconds(1);

        // A rickshaw-sized body tagged as the player's, in the bay beside the lane 25 m ahead: a
        // bay sits 0.55 m kerbward of the lane's middle.
        var path = car.Path;
        // Along is the distance driven on the path, so adding 25 gives a point on the car's own
        // lane, round corners too.
        var ahead = car.Along + 25;
        var lane = path.DirectionOf(path.SegmentAt(ahead));
        var kerbward = Rickshaw.Game.Roads.RoadGrid.LeftOf(lane);
        scene.BeginBuild();
        var parked = AddPlayerBody(scene, "Parked");
        parked.SetPositionAndRotation(path.PointAt(ahead) + kerbward * 0.55f, SceneObject.LookRotation(lane, Vector3.UnitY));
        // The box is 1.7 high, so this centre puts it from 0.4 to 2.1 above the lane.
        parked.GetComponent<Rickshaw.Platform.Physics.BoxCollider>()!.Center = new Vector3(0, 1.25f, 0);
        scene.EndBuild();

        host.RunSeconds(15);
        Assert.True(car.Speed < 0.1f, $"still at {car.Speed} m/s");
        // Taking half of each length off the distance between the middles leaves about the space
        // from nose to tail.
        var gap = Vector3.Distance(car.Position, parked.Position) - car.HalfLength - TrafficControl.PlayerHalfLength;
        Assert.InRange(gap, 0.5f, 6f);

        parked.Destroy();
        host.RunSeconds(10);
        // The car had been nearly still, so this speed shows that it set off again once the lane
        // was clear.
        Assert.True(car.Speed > 3, $"only at {car.Speed} m/s");
    }

    [Theory]
    [InlineData("behind the player stopped just past the bay (overshot, about to back up)")]
    [InlineData("for the junction just past the bay, the player's to cross first")]
    [InlineData("behind the player stopped well past the bay, with room for it between (the route backs up)")]
    public void Traffic_made_to_stop_by_the_bay_the_player_is_making_for_halts_short_of_it_not_in_it(string situation)
    {
        var (host, scene) = LoadTrafficTown();
        var control = scene.FindComponent<TrafficControl>()!;
        var car = control.Cars[0];
        host.RunSeconds(1);

        // The bay beside the lane some 30 m ahead, where the car would stand waiting.
        var path = car.Path;
        var junctionEntry = path.NextJunctionEntry(path.SegmentAt(car.Along + 40));
        // The wording of the situation picks the case: "junction" and "well past" are searched for
        // here and below, so changing those words in the data changes what is tested.
        var atJunction = situation.Contains("junction");
        // At a junction the bay's middle lies 4 m before the mouth, so a car waiting at the mouth
        // would stand in the bay.
        var bayAlong = atJunction ? path.StartOf(junctionEntry) - 4 : car.Along + 30;
        var lane = path.DirectionOf(path.SegmentAt(bayAlong));
        var kerbward = Rickshaw.Game.Roads.RoadGrid.LeftOf(lane);
        scene.BeginBuild();
        var bay = scene.CreateObject("Bay");
        bay.Tag = TriggerTags.PickPoint;
        bay.SetPositionAndRotation(path.PointAt(bayAlong) + kerbward * 0.55f, SceneObject.LookRotation(lane, Vector3.UnitY));
        var player = AddPlayerBody(scene, "Player");
        // Counted from the bay's middle to the player's middle, this leaves 1 m between the end of
        // the bay and the player's tail, or 12 m in the "well past" case, where the car could fit
        // in between.
        var overshot = Rickshaw.Game.Roads.ParkingBay.Length / 2 + TrafficControl.PlayerHalfLength + (situation.Contains("well past") ? 12 : 1);
        player.SetPositionAndRotation(atJunction
                ? control.Roads.JunctionCentre(path.JunctionOf(junctionEntry)) - kerbward * 3 // across the junction, off the car's lane
                : path.PointAt(bayAlong + overshot),
            SceneObject.LookRotation(lane, Vector3.UnitY));
        scene.EndBuild();

        host.RunSeconds(15);
        Assert.True(car.Speed < 0.1f, $"{situation}: still at {car.Speed} m/s");
        var (ahead, _) = Rickshaw.Game.Roads.ParkingBay.Offset(car.Position, bay.Position, lane);
        // The sum is where the car's nose is along the lane, measured from the bay's middle. It
        // may be at most 8 m short and must not be past the near end of the bay.
        Assert.InRange(ahead + car.HalfLength, -8f, -Rickshaw.Game.Roads.ParkingBay.Length / 2);

        player.Destroy();
        host.RunSeconds(10);
        Assert.True(car.Speed > 3, $"{situation}: only at {car.Speed} m/s");
    }

    [Fact]
    public void A_vehicle_halted_for_the_player_drives_on_when_the_player_is_put_back_far_away()
    {
        var (host, scene) = LoadTrafficTown();
        var car = scene.FindComponent<TrafficControl>()!.Cars[0];
        host.RunSeconds(1);
        scene.BeginBuild();
        var player = AddPlayerBody(scene, "Player");
        // Built 60 m off first, clear of the car's zone, and moved in only after a second.
        player.Position = car.Position + car.Object.Forward * 60 + Vector3.UnitY;
        scene.EndBuild();
        // Once it is solid, the player stands in its zone, just ahead of its nose.
        host.RunSeconds(1);
        // The player's box is 2.75 long, so with its middle 1.5 m from the nose only about 0.1 m
        // is left between them.
        player.SetPositionAndRotation(car.Position + car.Object.Forward * (car.HalfLength + 1.5f) + Vector3.UnitY, car.Object.Rotation);
        host.RunSeconds(1);
        Assert.True(car.HaltedForPlayer);

        // The reset control puts the player's rickshaw somewhere else in town.
        player.Position += new Vector3(300, 0, 0);
        host.RunSeconds(3);
        // The player jumps away instead of driving out of the zone, and the halt must still be
        // lifted.
        Assert.False(car.HaltedForPlayer);
        Assert.True(car.Speed > 1, $"only at {car.Speed} m/s");
    }

    [Fact]
    public void A_vehicle_behind_the_player_is_not_given_the_junction_the_player_waits_at()
    {
        var (host, scene) = LoadTrafficTown();
        var control = scene.FindComponent<TrafficControl>()!;
        var car = control.Cars[0];
        host.RunFrames(1);
        var path = car.Path;
        var entry = path.NextJunctionEntry(car.Segment);
        var junction = path.JunctionOf(entry);
        // The segment before the junction's entry is the lane leading up to it.
        var lane = path.DirectionOf(entry - 1);

        // The player waits in the lane a few metres short of the junction's mouth.
        scene.BeginBuild();
        var player = AddPlayerBody(scene, "Player");
        player.SetPositionAndRotation(path.PointAt(path.StartOf(entry) - 4), SceneObject.LookRotation(lane, Vector3.UnitY));
        scene.EndBuild();

        // Once the player is seen (a cleared vehicle gives its clearance back), it is never given it.
        host.RunSeconds(1);
        var everHeld = false;
        // Twenty seconds at 30 frames a second. The holder is looked at after each frame, as a
        // clearance given and taken back in between would not show at the end.
        for (var i = 0; i < 30 * 20; i++)
        {
            host.RunFrames(1);
            everHeld |= control.HolderOf(junction) == car;
        }
        // Without this, the test would also pass for a car that had simply not got as far as the
        // player.
        Assert.True(car.Speed < 0.1f, "it should wait behind the player");
        Assert.False(everHeld, "it was given the junction the player stands before");
    }

    /// <summary>
    /// Loads the traffic scene into a new engine, so that no test sees the bodies or car positions
    /// of another. The host steps 1/30 second a frame, which the frame counts in the tests rely on.
    /// </summary>
    private static (HeadlessHost Host, Scene Scene) LoadTrafficTown()
    {
        var engine = new Engine();
        GameSetup.Configure(engine);
        engine.Scenes.LoadNow(TrafficScene.Name);
        return (new HeadlessHost(engine, 1f / 30f), engine.ActiveScene!);
    }

    /// <summary>A rickshaw-sized kinematic body tagged as the player's: what traffic halts for.
    /// Call between the scene's BeginBuild and EndBuild.</summary>
    private static SceneObject AddPlayerBody(Scene scene, string name)
    {
        var body = scene.CreateObject(name);
        body.Tag = "Player";
        body.AddComponent<Rickshaw.Platform.Physics.BoxCollider>().Size = new Vector3(1.4f, 1.7f, 2.75f);
        // Kinematic, so physics does not push it or let it fall: it stays where the test puts it.
        body.AddComponent<Rickshaw.Platform.Physics.RigidBody>().IsKinematic = true;
        return body;
    }
}
