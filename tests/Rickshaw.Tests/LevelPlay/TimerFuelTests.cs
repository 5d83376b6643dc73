/*
 * Runs the gameplay scene through simulated minutes to check the two ways a level runs out, time
 * and fuel, and what refuelling, pausing and starting the engine do to them. Timer and gauge live
 * on the GameManager, so tests set or read them there and look for the outcome in the panels,
 * colours and label text. Fuel burns only once StartEngineButton is pressed, while the level timer
 * runs without it. Long runs use coarse frames to keep the number of steps down.
 */
using Rickshaw.Content;
using Rickshaw.Game.LevelPlay;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>The level timer and the fuel gauge in the real gameplay scene.</summary>
public class TimerFuelTests
{
    [Fact]
    public void Fuel_waits_for_the_engine_warns_200_s_after_it_starts_and_fails_the_level_empty_at_about_333_s()
    {
        var run = GamePlayRun.Start(level: 3, frameSeconds: 0.1f);
        var gm = run.Gm;
        gm._levelHandler[3].Timer = 10_000; // so only the fuel can end this level
        // Thirty seconds with the engine off must cost no fuel.
        run.Host.RunSeconds(30);
        Assert.Equal(1f, gm.imgPetrol.FillAmount);

        run.Press("StartEngineButton");
        Assert.True(gm.StartEngine);
        var warnings = run.Scene.FindComponent<HudWarnings>()!;
        // The gauge loses about 0.003 a second: 0.4015 is left after 199.5 s and 0.3985 a second
        // later, either side of the warning at 0.4.
        run.Host.RunSeconds(199.5);
        Assert.False(gm.PetrolEnded.Object.ActiveSelf);
        Assert.Equal(warnings.FuelCalm, gm.imgPetrol.Color);
        run.Host.RunSeconds(1);
        Assert.True(gm.PetrolEnded.Object.ActiveSelf);
        Assert.Equal(warnings.Urgent, gm.imgPetrol.Color);
        Assert.Equal(0.4f, gm.imgPetrol.FillAmount, 0.005f);

        // Times count from the engine start, of which 200.5 s have passed. At 332.8 s some 0.0016
        // of the tank is left, and one more second empties it.
        run.Host.RunSeconds(332.8 - 200.5);
        Assert.False(run.Ui.Fail_Pannel.ActiveSelf);
        run.Host.RunSeconds(1);
        Assert.True(run.Ui.Fail_Pannel.ActiveSelf);
        Assert.Equal(0f, gm.imgPetrol.FillAmount);
        Assert.Equal(FailReason.OutOfFuel, run.Widget("FailPanel").FindChild("Subtitle")!.GetComponent<Rickshaw.Platform.Ui.TextLabel>()!.Text);
        Assert.False(gm.GameplaySound.ActiveSelf);
        Assert.False(gm.TimeCount);
        Assert.Equal(0, run.ErrorsLogged());
    }

    [Fact]
    public void Refuelling_fills_the_tank_and_clears_the_warning()
    {
        var run = GamePlayRun.Start(level: 3, frameSeconds: 0.1f);
        var gm = run.Gm;
        gm._levelHandler[3].Timer = 10_000;
        run.Press("StartEngineButton");
        run.Host.RunSeconds(210);
        Assert.True(gm.PetrolEnded.Object.ActiveSelf);
        // Called directly instead of driving to a fuel point. No frame runs before the asserts, so
        // the refill, the cleared warning and the blank panel must all come within the call.
        gm.FadingPannelPetrol();
        Assert.Equal(1f, gm.imgPetrol.FillAmount);
        Assert.False(gm.PetrolEnded.Object.ActiveSelf);
        Assert.True(gm.BlankPannel.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void The_level_fails_when_its_time_runs_out(float? configuredTimer)
    {
        var run = GamePlayRun.Load(level: 3, frameSeconds: 0.05f);
        var gm = run.Scene.FindComponent<GameManager>()!;
        // Null keeps the time the scene was built with, while 0 and -5 replace it before the test
        // runs its first frame.
        if (configuredTimer is { } t) gm._levelHandler[3].Timer = t;
        var timer = gm._levelHandler[3].Timer;
        if (timer > 0)
        {
            run.Host.RunFrames(1);
            var warnings = run.Scene.FindComponent<HudWarnings>()!;
            Assert.Equal(warnings.Calm, run.Ui.Timer.Color);
            // Stops with under a quarter of a second left, where the label is urgent but the level
            // still runs; the 0.4 s that follow carry it past zero.
            run.Host.RunSeconds(timer - 0.2);
            Assert.Equal(warnings.Urgent, run.Ui.Timer.Color);
            Assert.False(run.Ui.Fail_Pannel.ActiveSelf);
            Assert.True(gm.TimeCount);
            run.Host.RunSeconds(0.4);
        }
        else
        {
            // Fails on the first frame of play.
            run.Host.RunFrames(1);
        }
        Assert.True(run.Ui.Fail_Pannel.ActiveSelf);
        Assert.False(run.Ui.Complete_Pannel.ActiveSelf);
        Assert.False(gm.TimeCount);
        // Holds for the start at -5 too: the label never shows a negative time.
        Assert.Equal("0", run.Ui.Timer.Text);
        Assert.Equal(FailReason.OutOfTime, run.Widget("FailPanel").FindChild("Subtitle")!.GetComponent<Rickshaw.Platform.Ui.TextLabel>()!.Text);
    }

    [Fact]
    public void The_timer_label_counts_down_in_whole_seconds()
    {
        var run = GamePlayRun.Start(level: 3);
        var timer = run.Gm._levelHandler[3].Timer;
        run.Host.RunSeconds(10.3);
        // F0 rounds to the nearest second: from 120, say, 109.7 is left and reads "110". The
        // invariant culture keeps the expected text the same on every machine.
        Assert.Equal((timer - 10.3f).ToString("F0", System.Globalization.CultureInfo.InvariantCulture), run.Ui.Timer.Text);
    }

    [Fact]
    public void Pause_stands_the_level_still_and_resume_carries_on_from_there()
    {
        var run = GamePlayRun.Start(level: 3);
        var gm = run.Gm;
        run.Press("StartEngineButton");
        run.Host.RunSeconds(5);
        // Starts the description panel's one-second wait, half of which is used up before the
        // pause. The rest must wait for the resume, which is why the panel is down during the
        // pause and up a second after it.
        run.Press("HelpButton");
        run.Host.RunSeconds(0.5);

        run.Press("PauseButton");
        Assert.Equal(0f, run.Engine.Time.TimeScale);
        Assert.True(run.Ui.Pause_Pannel.ActiveSelf);
        Assert.False(run.Ui.banner.ActiveSelf);
        // The music goes on under the pause panel, held down.
        var music = gm.GameplaySound.GetComponent<Rickshaw.Platform.Audio.AudioSource>()!;
        Assert.True(music.IsPlaying && music.Ducked);
        // Taken after the pause, so the exact comparisons below allow no drift at all.
        var fuel = gm.imgPetrol.FillAmount;
        var timer = gm._levelHandler[3].Timer;
        var where = gm.Player.Position;
        run.Host.RunFrames(600); // ten real seconds
        Assert.Equal(fuel, gm.imgPetrol.FillAmount);
        Assert.Equal(timer, gm._levelHandler[3].Timer);
        Assert.Equal(where, gm.Player.Position);
        Assert.False(gm.DescriptionPannel.ActiveSelf); // its 1 s wait stands still too

        // Looked up under the pause panel, so that a button of the same name elsewhere is not
        // pressed instead.
        run.Press("ResumeButton", under: "PausePanel");
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        Assert.False(run.Ui.Pause_Pannel.ActiveSelf);
        Assert.True(gm.TimeCount);
        run.Host.RunSeconds(1);
        Assert.Equal(timer - 1, gm._levelHandler[3].Timer, 0.05f);
        Assert.True(gm.imgPetrol.FillAmount < fuel);
        Assert.True(gm.DescriptionPannel.ActiveSelf);
        // and comes back up once the level runs again.
        Assert.True(music.IsPlaying && !music.Ducked);
    }

    [Fact]
    public void The_start_engine_control_leaves_the_minimap_exactly_the_ground_and_the_route_layers()
    {
        var run = GamePlayRun.Start(level: 3);
        run.Press("StartEngineButton");
        var layers = run.Engine.Layers;
        // An exact match, so a layer too many fails just as one missing does. Each layer number
        // becomes one bit: numbers 0 and 8, for example, would give 1 + 256 = 257.
        Assert.Equal((1 << layers.NameToLayer("Default")) | (1 << layers.NameToLayer("lineRender")), run.Gm.camMask.CullingMask);
        Assert.Equal(Rickshaw.Platform.Rendering.CameraTarget.Minimap, run.Gm.camMask.Target);
        // The route object must sit on the layer the mask lets through, or the minimap would not
        // draw it.
        Assert.True(run.Gm.NewPickPointWay[3].Layer == layers.NameToLayer("lineRender"));
    }
}
