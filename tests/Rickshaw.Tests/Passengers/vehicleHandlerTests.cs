/*
 * Plays a rickshaw's visits to pick bays, drop bays, fuel points and a waving pedestrian, and
 * checks when the consequences show as well as that they do. A test builds its own
 * PassengerFixture, sets the starting state, places a trigger, drives or puts the vehicle there
 * and then runs frames. The long sequences go through Watch, which turns named conditions into
 * first-seen times. Those times are compared as differences between two events of the same run, so
 * the length of the approach drops out.
 */
using System.Numerics;
using Rickshaw.Game.Passengers;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Tests.Passengers;

public class vehicleHandlerTests
{
    // A frame and a physics step: the slack of any time measured in frames.
    private const double Slack = 1 / 60.0 + 1 / 50.0;
    private static readonly Vector3 BayAt = new(0, 0, 0);
    /// <summary>
    /// A quarter turn away from the +Z approach of DriveIn, so a vehicle that merely stopped in the
    /// bay without being turned to it would not match this rotation.
    /// </summary>
    private static readonly Quaternion BayTurn = SceneObject.Euler(0, 90, 0);

    /// <summary>Runs until <paramref name="until"/> game seconds from now, noting when each
    /// condition first holds (in seconds from now; NaN if it never did).</summary>
    private static Dictionary<string, double> Watch(PassengerFixture f, double until, params (string Name, Func<bool> Holds)[] conditions)
    {
        // Conditions are first tested after one frame has run, so something true from the outset
        // is noted at one frame, not at zero. Once noted, a condition is not evaluated again, so a
        // later change back goes unrecorded.
        var start = f.Now;
        var seen = conditions.ToDictionary(c => c.Name, _ => double.NaN);
        while (f.Now - start < until)
        {
            f.Host.RunFrames(1);
            foreach (var (name, holds) in conditions)
                if (double.IsNaN(seen[name]) && holds()) seen[name] = f.Now - start;
        }
        // A NaN left here makes a later InRange fail, since .NET orders NaN below every number and
        // subtracting from or with it gives NaN again. An event that never came therefore cannot
        // pass as on time.
        return seen;
    }

    /// <summary>
    /// Starts 12 m short of the bay; at 15 m/s that is under a second of approach, which the time
    /// limits given to Watch must cover as well.
    /// </summary>
    private static void DriveIn(PassengerFixture f) => f.PutVehicle(new Vector3(0, 0, -12), new Vector3(0, 0, 15));

    [Fact]
    public void A_pick_bay_stops_the_rickshaw_dead_and_boards_the_passenger_on_time()
    {
        var f = new PassengerFixture();
        var bay = f.PlaceTrigger(TriggerTags.PickPoint, BayAt, BayTurn);
        DriveIn(f);
        var gauge = f.Ui.ParkingImage;
        // The 14 s hold the approach, the 2 s gauge and the 9 s until the drop point exists.
        // "released" also asks for the seated passenger, and "unfaded" for the hidden bay, because
        // a free body and a hidden panel are equally true before anything has happened.
        var t = Watch(f, 14,
            ("frozen", () => f.Body.IsKinematic),
            ("accepted", () => f.Ui.FaidInPannel.ActiveSelf),
            ("posed", () => Vector3.Distance(f.Vehicle.Position, BayAt) < 1e-3f),
            ("permitted", () => f.Walker.PickBool || f.PassengerAnim.GetBool(ActorParameters.SitCar)),
            ("unfaded", () => !bay.ActiveSelf && !f.Ui.FaidInPannel.ActiveSelf),
            ("destroyed", () => bay.Destroyed),
            ("seated", () => f.Passenger.Parent == f.Seat),
            ("released", () => f.Passenger.Parent == f.Seat && !f.Body.IsKinematic),
            ("dropSetUp", () => f.Scene.Find("DropTrigger") is not null));

        // Stopped at the first touch, whatever its speed; the gauge takes 2 s.
        Assert.False(double.IsNaN(t["frozen"]));
        var accepted = t["accepted"];
        Assert.InRange(accepted - t["frozen"], 2 - Slack, 2 + Slack);
        // Every delay counts from acceptance rather than from the event before it, so one Slack
        // covers each and errors do not add up along the sequence.
        foreach (var (name, after) in new[] { ("posed", 0.5), ("permitted", 0.5), ("unfaded", 2.0), ("destroyed", 3.0), ("seated", 7.0), ("released", 7.0), ("dropSetUp", 9.0) })
            Assert.InRange(t[name] - accepted, after - Slack, after + Slack);
        Assert.Equal(0f, gauge.FillAmount);
        Assert.False(gauge.Object.ActiveSelf);
        // The handler still refers to the bay it served, though that object was destroyed 3 s
        // after acceptance.
        Assert.Same(bay, f.Handler.newother);
        Assert.False(f.Controls.GetBool(ActorParameters.Reverse));
    }

    [Fact]
    public void A_drop_bay_lets_the_passenger_off_and_completes_the_level_on_time()
    {
        var f = new PassengerFixture();
        // Riding: seated, agent off.
        f.Passenger.SetParent(f.Seat, keepWorldPose: false);
        f.Agent.Enabled = false;
        f.PassengerAnim.SetBool(ActorParameters.SitCar, true);
        var bay = f.PlaceTrigger(TriggerTags.DropPoint, BayAt, BayTurn);
        DriveIn(f);
        // Under 1 s of approach, 2 s of gauge and 12.5 s to completion come to about 15.5 s, so 16
        // s leaves little to spare: lengthening the sequence means lengthening this too.
        var t = Watch(f, 16,
            ("frozen", () => f.Body.IsKinematic),
            ("accepted", () => f.Ui.FaidInPannel.ActiveSelf),
            ("unfaded", () => bay.Destroyed && !f.Ui.FaidInPannel.ActiveSelf),
            ("off", () => f.Passenger.Parent is null),
            ("completed", () => f.Ui.Complete_Pannel.ActiveSelf));

        var accepted = t["accepted"];
        Assert.InRange(accepted - t["frozen"], 2 - Slack, 2 + Slack);
        Assert.InRange(t["unfaded"] - accepted, 1.5 - Slack, 1.5 + Slack);
        Assert.InRange(t["off"] - accepted, 2.5 - Slack, 2.5 + Slack);
        Assert.InRange(t["completed"] - accepted, 12.5 - Slack, 12.5 + Slack);
        Assert.True(f.Log.Contains("Enter new "));
        // A quaternion and its negative are the same rotation, hence the absolute value. The dot
        // product is the cosine of half the angle between them, so 0.9999 allows about 1.6
        // degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(BayTurn, f.Vehicle.Rotation)) > 0.9999f);
        Assert.True(f.Agent.Enabled);
        Assert.False(f.PassengerAnim.GetBool(ActorParameters.SitCar));
        Assert.False(f.Body.IsKinematic);
        Assert.Equal(1, f.Gm.PassangerCount);
        Assert.False(f.Controls.GetBool(ActorParameters.Reverse));
        // Delivered in time: the clocks stopped at the drop, so nothing can fail the level now.
        Assert.True(f.Gm.ClocksStopped);
        Assert.False(f.Ui.Fail_Pannel.ActiveSelf);
    }

    [Fact]
    public void Dropping_in_the_last_seconds_still_completes_the_level()
    {
        var f = new PassengerFixture();
        f.Gm.Enabled = true; // the timer runs
        f.Gm._levelHandler[0].Timer = 3f; // runs out during the drop sequence
        f.PlaceTrigger(TriggerTags.DropPoint, BayAt, BayTurn);
        // Put straight onto the bay, the vehicle has its 2 s gauge full with about 1 s left on the
        // timer. Completion follows some 14.5 s into the run, long after the 3 s would have
        // expired, so a clock left running would show the fail panel.
        f.PutVehicle(BayAt);
        f.Host.RunSeconds(16);
        Assert.True(f.Ui.Complete_Pannel.ActiveSelf);
        Assert.False(f.Ui.Fail_Pannel.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, true)]  // from empty: refuels and holds the rickshaw for 10 s
    [InlineData(1f, false)] // progress already full: consumed at once, no hold, no fuel
    public void A_fuel_point_serves_once(float progressAtArrival, bool refuels)
    {
        var f = new PassengerFixture();
        f.Gm.ImagePetrolPannelFiller.FillAmount = progressAtArrival;
        var point = f.PlaceTrigger(TriggerTags.PetrolCollider, BayAt);
        DriveIn(f);
        // "touched" accepts either sign of a reaction, because the case with full progress never
        // freezes the body. "released" needs the consumed point too, or it would hold from the
        // first frame.
        var t = Watch(f, 13,
            ("touched", () => f.Handler.petrol || f.Body.IsKinematic),
            ("full", () => f.Gm.imgPetrol.FillAmount == 1f),
            ("consumed", () => !point.ActiveSelf),
            ("released", () => !point.ActiveSelf && !f.Body.IsKinematic));

        Assert.True(f.Handler.petrol);
        Assert.Equal(0f, f.Gm.ImagePetrolPannelFiller.FillAmount);
        Assert.False(f.Gm.BlankPannel.Object.ActiveSelf);
        Assert.False(f.Body.IsKinematic);
        if (refuels)
        {
            // Exact equality is right here: both were noted after the same frame, so they carry
            // the same number.
            Assert.Equal(t["touched"], t["full"]);
            Assert.InRange(t["released"] - t["touched"], 10 - Slack, 10 + Slack);
        }
        else
        {
            Assert.Equal(t["touched"], t["consumed"]);
            Assert.True(double.IsNaN(t["full"]));
            Assert.Equal(0.3f, f.Gm.imgPetrol.FillAmount);
        }
    }

    [Fact]
    public void A_pedestrian_waves_and_leaving_any_trigger_empties_the_parking_gauge()
    {
        Animator pedestrian = null!;
        var f = new PassengerFixture((_, scene) =>
        {
            var zone = scene.CreateObject("Pedestrian");
            zone.Tag = TriggerTags.Waving;
            pedestrian = zone.AddComponent<Animator>();
            var box = zone.AddComponent<Rickshaw.Platform.Physics.BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(4, 3, 4);
        });
        var gauge = f.Ui.ParkingImage;
        // The gauge is shown and part filled by hand, so that emptying it can only be the work of
        // leaving the zone.
        gauge.Object.SetActive(true);
        gauge.FillAmount = 0.6f;
        f.PutVehicle(new Vector3(0, 0, -8), new Vector3(0, 0, 12));
        // At 12 m/s, 0.7 s covers 8.4 m, which puts the vehicle inside the 4 m deep zone. The
        // further second below carries it 12 m on and out the far side.
        f.Host.RunSeconds(0.7);
        Assert.True(pedestrian.GetBool(ActorParameters.Waving));
        Assert.Same(pedestrian, f.Handler.anim);
        Assert.True(f.Log.Contains("Waving"));
        f.Host.RunSeconds(1);
        Assert.Equal(0f, gauge.FillAmount);
        Assert.False(gauge.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(TriggerTags.PickPoint, false)]
    [InlineData(TriggerTags.DropPoint, false)]
    // A visit to a fuel point already served does not keep a pick bay from parking: each
    // reaction of a stay is tested on its own.
    [InlineData(TriggerTags.PickPoint, true)]
    [InlineData(TriggerTags.PetrolCollider, false)]
    public void Time_scale_zero_holds_the_gauges(string tag, bool petrolAlreadyServed)
    {
        var f = new PassengerFixture();
        f.Handler.petrol = petrolAlreadyServed;
        f.PlaceTrigger(tag, BayAt);
        f.PutVehicle(BayAt);
        f.Host.RunSeconds(0.6);
        Assert.True(f.Body.IsKinematic);
        var gauge = tag == TriggerTags.PetrolCollider ? f.Gm.ImagePetrolPannelFiller : f.Ui.ParkingImage;
        var before = gauge.FillAmount;
        // A gauge that had never begun to fill would also stay unchanged, so it has to be caught
        // part way: after 0.6 s the 2 s parking gauge is at roughly 0.3.
        Assert.True(before > 0);
        f.Engine.Time.TimeScale = 0;
        // 300 frames are about 5 s of running, more than the parking gauge would need to fill if
        // it ignored the time scale.
        f.Host.RunFrames(300);
        Assert.Equal(before, gauge.FillAmount);
        Assert.False(f.Ui.FaidInPannel.ActiveSelf);
    }
}
