using System.Numerics;
using Rickshaw.Content.Scenes;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Storage;
using Rickshaw.Platform.Ui;
using Rickshaw.Game.Passengers;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>A free-ride shift in the real gameplay scene: the mode chosen at start, fares picked up
/// and delivered through the bays, the pay and the clock, and the end of the shift.</summary>
public sealed class FreeRideTests : IDisposable
{
    private readonly string _saveDir = Path.Combine(Path.GetTempPath(), $"rickshaw-freeride-test-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_saveDir)) Directory.Delete(_saveDir, recursive: true);
    }

    private GamePlayRun StartShift(int seed = 3)
    {
        var run = GamePlayRun.Load(level: 0, store: new ProgressStore(_saveDir), mode: GameManager.FreeRideMode, seed: seed);
        run.Host.RunFrames(1);
        return run;
    }

    /// <summary>Puts the rickshaw in <paramref name="bay"/> and lets the parking gauge fill.</summary>
    private static void ParkIn(GamePlayRun run, SceneObject bay)
    {
        run.Gm.Player.SetPositionAndRotation(bay.Position, bay.Rotation);
        run.Host.RunSeconds(2.3);
    }

    /// <summary>Picks the current fare up and drives it to its drop bay, stopping as the bay takes the rickshaw.</summary>
    private static void RideToTheDrop(GamePlayRun run)
    {
        var fare = run.Gm.CurrentFare;
        ParkIn(run, fare.PickPoint[0]);
        run.Host.RunSeconds(10); // climbing in, then the hand-over to the drop
        Assert.Same(fare.DropPoint[0], run.Gm.Player.GetComponentInChildren<ArrowDirection>()!.target);
        run.Gm.Player.SetPositionAndRotation(fare.DropPoint[0].Position, fare.DropPoint[0].Rotation);
    }

    [Theory]
    [InlineData(GameManager.FreeRideMode, true)]
    [InlineData(0, false)]
    [InlineData(7, false)] // a value no mode has plays the story
    public void The_mode_saved_at_start_picks_a_shift_or_the_story(int mode, bool shift)
    {
        // Level 11 starts short of fuel; a shift starts full whatever level was saved last.
        var run = GamePlayRun.Load(level: shift ? 11 : 0, mode: mode);
        run.Host.RunFrames(2);
        var gm = run.Gm;
        Assert.Equal(shift ? GameManager.FreeRideMode : 0, gm.ModeCount);
        // Only a mode no scene plays is worth a warning.
        Assert.Equal(mode == 7, run.Log.Lines.Any(l => l.Line == "\"Mode\" 7 is not a mode this scene plays; playing the story"));
        // Level 0's opening belongs to the story; a shift starts on the stand at once.
        Assert.Equal(!shift, gm.NewCutScene[0].ActiveSelf);
        Assert.Equal(shift, gm.StartButton.ActiveSelf);
        Assert.Equal(shift, run.Widget("ShiftCard").ActiveSelf);
        // A shift opens on what it is about, for whoever has never driven one.
        Assert.Equal(shift, run.Widget("ShiftTip").ActiveSelf);
        if (!shift) return;

        Assert.Equal(gm.FreeRideStand.Position, gm.Player.Position);
        Assert.Equal(MathF.Max(gm.Shift.StartSeconds, gm.CurrentFare.Time), gm.ShiftClock, 0.1f);
        Assert.Equal(1, gm.imgPetrol.FillAmount);
        var fare = gm.CurrentFare;
        Assert.Single(gm._freeModeLevelHandlers);
        Assert.Same(fare.PickPoint[0], gm.Player.GetComponentInChildren<ArrowDirection>()!.target);
        Assert.Equal(fare.PickPoint[0].Position, run.Scene.FindWithTag(TriggerTags.PickPoint)!.Position);
        Assert.Equal(1, run.Count(TriggerTags.PickPoint));
        Assert.True(fare.PickpointPath[0].ActiveSelf);
        Assert.False(fare.DropPointPath[0].ActiveSelf);
        Assert.Equal(fare.PassangerSpawnPoint[0].Position, fare.Passanger[0].Position);
        Assert.All(gm.Newpassenger, p => Assert.False(p.ActiveSelf));
        // The first fare says where it waits, in the town its kerb spots span.
        run.Host.RunSeconds(1.2);
        Assert.True(gm.DescriptionPannel.ActiveSelf);
        Assert.Equal(fare.PickDescription[0], gm.Descriptiontext.Text);
        var townMin = new Vector3(gm.FareSpots.Min(s => s.Stand.X), 0, gm.FareSpots.Min(s => s.Stand.Z));
        var townMax = new Vector3(gm.FareSpots.Max(s => s.Stand.X), 0, gm.FareSpots.Max(s => s.Stand.Z));
        string Part(SceneObject bay) => GameManager.PartOfTown(bay.Position, townMin, townMax);
        Assert.Equal($"Fare 1: a passenger is waving at the kerb in the {Part(fare.PickPoint[0])} of town. Follow the blue route and park in the glowing bay.", fare.PickDescription[0]);
        Assert.StartsWith($"Take them in the {Part(fare.DropPoint[0])} of town, ", fare.DropDescription[0]);
        Assert.EndsWith(" m along the roads. The quicker the ride, the better it pays.", fare.DropDescription[0]);
        // The clock waits on the stand while the player reads, showing what the shift starts
        // with; it starts with the engine.
        var standing = gm.ShiftClock;
        run.Host.RunSeconds(2);
        Assert.Equal(standing, gm.ShiftClock);
        Assert.Equal(MathF.Round(standing).ToString("F0"), run.Widget("Timer").GetComponent<TextLabel>()!.Text);
        run.Press("StartEngineButton");
        run.Host.RunSeconds(1);
        Assert.InRange(gm.ShiftClock, standing - 1.1f, standing - 0.8f);
    }

    [Fact]
    public void A_delivery_pays_once_into_the_save_adds_its_route_time_and_deals_the_next_fare_elsewhere()
    {
        var run = StartShift();
        var gm = run.Gm;
        run.Press("StartEngineButton");
        var first = gm.CurrentFare;
        // The first story level's tips name its passenger: a shift shows none.
        run.Host.RunSeconds(1);
        Assert.False(run.Widget("TutorialTip").ActiveSelf);
        Assert.True(run.Widget("ShiftTip").ActiveSelf);
        RideToTheDrop(run);
        // With the first fare aboard the player has found out what a shift is.
        Assert.False(run.Widget("ShiftTip").ActiveSelf);
        var before = gm.ShiftClock;
        run.Host.RunSeconds(2.3);

        // A second acceptance while the passenger gets out pays nothing more.
        gm.DropAccepted();
        Assert.Equal(1, gm.ShiftFares);
        Assert.True(gm.LastPay > 0);
        Assert.Equal(first.Time, gm.LastTimeAdded);
        // The clock gained the fare's time; the parking took a little of it first.
        Assert.InRange(gm.ShiftClock - before, first.Time - 2.5f, first.Time);
        // What the player keeps is on disk already, with the shift's counters and its record.
        var saved = new ProgressStore(_saveDir);
        Assert.Equal(gm.LastPay, saved.GetInt(ProgressKeys.Coins));
        Assert.Equal(1, saved.GetInt(ProgressKeys.ShiftFares));
        Assert.Equal(gm.LastPay, saved.GetInt(ProgressKeys.ShiftCoins));
        Assert.True(gm.ShiftDistance >= gm.Shift.RideAtLeast);
        Assert.Equal((int)MathF.Round(gm.ShiftDistance), saved.GetInt(ProgressKeys.ShiftDistance));
        Assert.Equal(1, saved.GetInt(ProgressKeys.BestShiftFares));
        Assert.Equal(gm.LastPay, saved.GetInt(ProgressKeys.BestShiftCoins));
        Assert.Equal("+" + first.Time.ToString("F0") + " s", run.Widget("BonusTime").GetComponent<TextLabel>()!.Text);
        Assert.Contains("FARES 1", run.Widget("ShiftCounters").GetComponent<TextLabel>()!.Text);

        // Once the passenger is out the next fare shows, away from where the last one got out.
        run.Host.RunSeconds(3);
        Assert.Equal(1, gm.FreeModeCount);
        var next = gm.CurrentFare;
        Assert.True(Vector3.Distance(next.PickPoint[0].Position, first.DropPoint[0].Position) >= gm.Shift.PickAtLeast);
        Assert.Same(next.PickPoint[0], gm.Player.GetComponentInChildren<ArrowDirection>()!.target);
        Assert.Equal(1, run.Count(TriggerTags.PickPoint));
        Assert.Equal(0, run.Count(TriggerTags.DropPoint));
        Assert.False(first.DropPointPath[0].ActiveSelf);
        Assert.True(next.PickpointPath[0].ActiveSelf);
        Assert.False(run.Widget("ShiftTip").ActiveSelf);
        // Nor does one once the next fare is under way.
        gm.DropAccepted();
        run.Host.RunSeconds(3);
        Assert.Equal(1, gm.ShiftFares);
        Assert.Equal(gm.LastPay, new ProgressStore(_saveDir).GetInt(ProgressKeys.Coins));
        // The set-down passenger walks off and is cleared away.
        run.Host.RunSeconds(20);
        Assert.True(first.Passanger[0].Destroyed);
    }

    // The record stands until a shift earns more than it: one that only ties it leaves it alone.
    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    [InlineData(1, false)]
    public void Only_a_shift_earning_more_than_the_best_is_saved_as_the_best(int bestOverPay, bool beats)
    {
        GameManager Deliver()
        {
            var run = StartShift();
            run.Press("StartEngineButton");
            RideToTheDrop(run);
            run.Host.RunSeconds(2.3);
            return run.Gm;
        }
        var pay = Deliver().LastPay;
        new ProgressStore(_saveDir).SetInts((ProgressKeys.BestShiftFares, 30), (ProgressKeys.BestShiftCoins, pay + bestOverPay));

        var gm = Deliver();
        Assert.Equal(pay, gm.LastPay); // the same seed, the same fare
        Assert.Equal(beats, gm.ShiftBeatBest);
        var saved = new ProgressStore(_saveDir);
        Assert.Equal(beats ? (1, pay) : (30, pay + bestOverPay), (saved.GetInt(ProgressKeys.BestShiftFares), saved.GetInt(ProgressKeys.BestShiftCoins)));
    }

    public enum Ending { Clock, Fuel, ClockWhileParkingAtTheDrop }

    [Theory]
    [InlineData(Ending.Clock)]
    [InlineData(Ending.Fuel)]
    [InlineData(Ending.ClockWhileParkingAtTheDrop)]
    public void A_shift_ends_once_on_the_clock_or_the_fuel_with_its_summary_and_no_further_pay(Ending ending)
    {
        var delivered = ending != Ending.ClockWhileParkingAtTheDrop;
        // A shift that earns nothing leaves an earlier best alone and shows it.
        if (!delivered) new ProgressStore(_saveDir).SetInts((ProgressKeys.BestShiftFares, 30), (ProgressKeys.BestShiftCoins, 5000));
        var run = StartShift();
        var gm = run.Gm;
        var ui = run.Ui;
        run.Press("StartEngineButton");
        if (delivered)
        {
            RideToTheDrop(run);
            run.Host.RunSeconds(6);
            Assert.Equal(1, gm.ShiftFares);
        }
        var paid = gm.ShiftCoins;
        if (ending == Ending.Fuel) gm.imgPetrol.FillAmount = 0.002f;
        else gm.ShiftClock = 1;
        if (ending == Ending.ClockWhileParkingAtTheDrop)
        {
            ParkIn(run, gm.CurrentFare.PickPoint[0]);
            run.Host.RunSeconds(10);
            gm.ShiftClock = 1;
            gm.Player.SetPositionAndRotation(gm.CurrentFare.DropPoint[0].Position, gm.CurrentFare.DropPoint[0].Rotation);
        }
        run.Host.RunSeconds(3);

        Assert.True(ui.Shift_Pannel.ActiveSelf);
        Assert.False(ui.Fail_Pannel.ActiveSelf);
        Assert.False(ui.Complete_Pannel.ActiveSelf);
        string Label(string name) => ui.Shift_Pannel.FindChild("Card")!.FindChild(name)!.GetComponent<TextLabel>()!.Text;
        Assert.Equal(ending == Ending.Fuel ? FailReason.OutOfFuel : FailReason.OutOfTime, Label("Subtitle"));
        Assert.Equal(delivered ? "1" : "0", Label("Fares"));
        Assert.Equal(paid.ToString("N0"), Label("Coins"));
        Assert.Equal(ShiftSummary.Kilometres(gm.ShiftDistance), Label("Distance"));
        Assert.Equal(delivered ? ShiftSummary.NewBest : "Best shift: 30 fares, 5,000 coins", Label("Best"));

        // Over is over: no second ending, no pay, no clock.
        var clock = gm.ShiftClock;
        ui.GameFail();
        ui.Completed();
        gm.DropAccepted();
        run.Host.RunSeconds(3);
        Assert.False(ui.Fail_Pannel.ActiveSelf);
        Assert.Equal(clock, gm.ShiftClock);
        Assert.Equal(paid, new ProgressStore(_saveDir).GetInt(ProgressKeys.Coins));
        Assert.Equal(delivered ? 1 : 0, gm.ShiftFares);
        Assert.Equal(delivered ? paid : 5000, new ProgressStore(_saveDir).GetInt(ProgressKeys.BestShiftCoins));
    }

    [Fact]
    public void A_seed_repeats_the_shift_and_a_new_shift_starts_its_counters_afresh()
    {
        Vector3 FirstPick(int seed) => StartShift(seed).Gm.CurrentFare.PickPoint[0].Position;
        Assert.Equal(FirstPick(11), FirstPick(11));
        Assert.NotEqual(FirstPick(11), FirstPick(12));

        var store = new ProgressStore(_saveDir);
        store.SetInts((ProgressKeys.ShiftFares, 9), (ProgressKeys.ShiftCoins, 900), (ProgressKeys.BestShiftCoins, 5000));
        StartShift();
        var saved = new ProgressStore(_saveDir);
        Assert.Equal(0, saved.GetInt(ProgressKeys.ShiftFares));
        Assert.Equal(0, saved.GetInt(ProgressKeys.ShiftCoins));
        Assert.Equal(5000, saved.GetInt(ProgressKeys.BestShiftCoins));
    }

    [Theory]
    [InlineData(GameManager.FreeRideMode, true)]
    [InlineData(0, false)]
    public void A_fuel_point_used_on_a_shift_opens_again_later_but_not_in_a_story_level(int mode, bool reopens)
    {
        var run = GamePlayRun.Load(level: 3, mode: mode, frameSeconds: 0.05f);
        run.Host.RunFrames(1);
        var gm = run.Gm;
        var fuel = run.Scene.FindWithTag(TriggerTags.PetrolCollider)!;
        gm.Player.SetPositionAndRotation(fuel.Position, fuel.Rotation);
        run.Host.RunSeconds(12);
        Assert.False(fuel.ActiveSelf);
        // Off to wait elsewhere: the point went out under the rickshaw, so it never drove out of it.
        gm.Player.SetPositionAndRotation(gm.VehiclePosition.Position, gm.VehiclePosition.Rotation);
        run.Host.RunSeconds(GameManager.FuelPointReopens);
        Assert.Equal(reopens, fuel.ActiveSelf);
        if (!reopens) return;

        // Back on a low tank, the point fills it again.
        gm.imgPetrol.FillAmount = 0.3f;
        gm.Player.SetPositionAndRotation(fuel.Position, fuel.Rotation);
        run.Host.RunSeconds(12);
        Assert.Equal(1, gm.imgPetrol.FillAmount, 0.01f);
        Assert.False(fuel.ActiveSelf);
    }
}
