/*
 * Starts the real gameplay scene at a stored level and vehicle, then steps its clock by hand and
 * checks what the controller has shown, hidden, placed or logged at each moment. Level 3 stands
 * for a level that goes straight to play, while level 0 first runs its intro, with a call to
 * answer or skip. Several sequences run on timers here: the incoming call, the hand-over to play
 * after an answer, and the help card. Many tests therefore wait until just before or just after
 * such a moment, and their waits add up, so changing one shifts the checks that follow it.
 */
using System.Numerics;
using Rickshaw.Content;
using Rickshaw.Content.Scenes;
using Rickshaw.Game.Cutscenes;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Logging;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Ui;
using Rickshaw.Game.Passengers;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>How a level begins in the real gameplay scene: straight to play, or level 0's intro.</summary>
public class LevelStartTests
{
    [Fact]
    public void A_second_engine_sees_no_level_controller_until_its_own_starts_and_each_engine_keeps_its_own()
    {
        var first = GamePlayRun.Start(level: 3);
        var firstGm = first.Gm;
        var firstUi = first.Ui;

        // Load stops before the scene's first frame, while Start has already run it. That gap is
        // where the second engine has no controller yet, and the next line must see null rather
        // than the first engine's controller.
        var second = GamePlayRun.Load(level: 5);
        Assert.Null(GameManager.instance);
        Assert.NotSame(firstUi, Ui_Handler.instance);
        second.Host.RunFrames(1);
        var secondGm = second.Gm;
        Assert.Equal(5, secondGm.LevelCount);
        Assert.Same(second.Scene, secondGm.Scene);

        // Back to the first engine: its own registrations, untouched by the second's.
        first.Host.RunFrames(1);
        Assert.Same(firstGm, GameManager.instance);
        Assert.Same(firstUi, Ui_Handler.instance);
        second.Host.RunFrames(1);
        Assert.Same(secondGm, GameManager.instance);
    }

    [Fact]
    public void Level_3_starts_at_once_with_only_its_own_objects_shown_and_no_description()
    {
        var run = GamePlayRun.Start(level: 3);
        var gm = run.Gm;

        Assert.Equal(3, gm.LevelCount);
        Assert.Equal(1, run.Count("Player"));
        Assert.Equal(1, run.Count(TriggerTags.PickPoint));
        Assert.Equal(0, run.Count(TriggerTags.DropPoint));
        var vehicle = gm.Player;
        Assert.Equal(gm.NewVehicleSpawnPosition[3].Position, vehicle.Position);
        var pick = run.Scene.FindWithTag(TriggerTags.PickPoint)!;
        Assert.Equal(gm.NewPickPoint[3].Position, pick.Position);
        Assert.Same(gm.NewPickPoint[3], vehicle.GetComponentInChildren<ArrowDirection>()!.target);

        // Of the twelve levels, just level 3's pick-up point, passenger and pick-up way may be
        // active. The ways to the drop are hidden for all of them, level 3 included, because
        // nobody has been picked up yet.
        for (var level = 0; level < 12; level++)
        {
            var own = level == 3;
            Assert.Equal(own, gm.NewPickPoint[level].ActiveSelf);
            Assert.Equal(own, gm.Newpassenger[level].ActiveSelf);
            Assert.Equal(own, gm.NewPickPointWay[level].ActiveSelf);
            Assert.False(gm.NewDropPointWay[level].ActiveSelf);
        }
        Assert.False(gm.NewCutScene[0].ActiveInScene);
        Assert.True(gm.StartButton.ActiveInScene && gm.ChaseCamera.ActiveInScene && gm.GameplaySound.ActiveInScene);
        // The level's clock already runs although the engine has not been started, which is why
        // the timer check below expects the full 14 seconds to be gone.
        Assert.True(gm.TimeCount);
        Assert.False(gm.StartEngine);

        Assert.Contains((LogLevel.Error, "dervo playerpref value 3vehicle value 0"), run.Log.Lines);
        Assert.Contains((LogLevel.Error, "new gm ply 3"), run.Log.Lines);
        Assert.Contains((LogLevel.Info, "Level Xounter 3"), run.Log.Lines);
        // Play is set up before the start-up copies the level and vehicle numbers, so this line still has zeros.
        Assert.Contains((LogLevel.Info, "Level Count Value 0Vehicle value 0Passengercount 0"), run.Log.Lines);

        // A description that had been asked for at the start would show from 1 s to 13 s, so
        // looking once a second for 14 seconds would catch it.
        var timer = gm._levelHandler[3].Timer;
        for (var second = 0; second < 14; second++)
        {
            run.Host.RunSeconds(1);
            Assert.False(gm.DescriptionPannel.ActiveSelf, $"description panel shown {second + 1} s into play");
        }
        Assert.Equal(timer - 14, gm._levelHandler[3].Timer, 0.05f);
        Assert.Equal(0, run.ErrorsLogged());
    }

    [Theory]
    // stored "CurrentLevel" and "Bike" -> the level played and the vehicle driven
    [InlineData(99, 4, 11, 3)]
    [InlineData(-3, -1, 0, 0)]
    [InlineData(int.MaxValue, int.MinValue, 11, 0)]
    public void A_stored_level_or_vehicle_out_of_range_plays_the_nearest_one_with_a_warning(int stored, int bike, int level, int vehicle)
    {
        var run = GamePlayRun.Start(stored, bike);
        var gm = run.Gm;
        if (level == 0) gm.SkipScene(); // level 0 opens with its call first
        run.Host.RunFrames(1);

        Assert.Equal((level, vehicle), (gm.LevelCount, gm.VehiclesCount));
        Assert.Equal(1, run.Count("Player"));
        Assert.Equal(gm.NewVehicleSpawnPosition[level].Position, gm.Player.Position);
        Assert.True(gm.NewPickPoint[level].ActiveSelf);
        // One warning is for the level and one for the vehicle, as both values are out of range in
        // each row: 99 is read as level 11 and 4 as vehicle 3, the highest of each.
        Assert.Equal(2, run.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Line.Contains("outside")));
        Assert.Equal(0, run.ErrorsLogged());
        // The store keeps what it holds; only this run reads it as the nearest value.
        Assert.Equal((stored, bike), (run.Engine.Store.GetInt(ProgressKeys.CurrentLevel), run.Engine.Store.GetInt(ProgressKeys.Bike)));

        run.Ui.Completed();
        run.Press("NextButton");
        // Moving on counts from the level played, not from the stored number: a stored -3 is
        // played as 0 and leads to level 1 with the lock at 1, while 99 is played as 11, which
        // wraps to level 0 and raises the lock to 12.
        Assert.Equal(level == 11 ? 0 : level + 1, run.Engine.Store.GetInt(ProgressKeys.CurrentLevel));
        Assert.Equal(level + 1, run.Engine.Store.GetInt(ProgressKeys.LevelLock));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_saved_vehicle_is_the_one_placed(int bike)
    {
        var run = GamePlayRun.Start(level: 5, bike: bike);
        Assert.Equal(run.Gm.Vehicles[bike].Name, run.Gm.Player.Name);
        Assert.Equal(bike, run.Gm.VehiclesCount);
    }

    [Fact]
    public void Level_0_plays_the_first_call_as_its_intro_and_begins_play_32_s_after_the_answer()
    {
        var run = GamePlayRun.Start(level: 0);
        var gm = run.Gm;
        var time = run.Engine.Time;
        // Both clocks are noted because the intro runs at time scale 2, where game time passes
        // twice as fast as real time. The waits in this test are in game seconds.
        var (game0, real0) = (time.GameSeconds, time.RealSeconds);
        var intro = gm.NewCutScene[0];
        var call = intro.GetComponent<CutScene1>()!;
        var driver = gm.driv.GetComponent<Animator>()!;
        Assert.Contains((LogLevel.Error, "CtScene"), run.Log.Lines);
        Assert.True(intro.ActiveInScene);
        Assert.Equal(2f, time.TimeScale);
        Assert.False(gm.StartButton.ActiveSelf || gm.ChaseCamera.ActiveSelf || gm.GameplaySound.ActiveSelf);
        Assert.Equal(0, run.Count("Player"));
        // The story's tune plays under the call, and is held down while the opening is paused.
        var music = gm.IntroMusic!;
        Assert.True(music.IsPlaying && music.Music);
        Assert.Equal("story", music.Clip!.Name);
        run.Press("IntroPauseButton");
        Assert.True(music.IsPlaying && music.Ducked);
        run.Press("ResumeButton");
        Assert.True(music.IsPlaying && !music.Ducked);

        // The three waits from here come to 1 + 24.1 + 6.7 = 31.8 s, which stops just short of the
        // ring at 32 s and shows that the call is still hidden then.
        run.Host.RunSeconds(1);
        Assert.True(run.Widget("Place").ActiveInScene, "the caption card tells where and when");
        run.Host.RunSeconds(24.1);
        Assert.True(call.PassangerCamera.ActiveInScene, "the caller is shown");
        Assert.True(run.Widget("CallDialogue").ActiveInScene);
        run.Host.RunSeconds(6.7);
        Assert.False(gm.call.ActiveSelf || call.CallButton.ActiveSelf);

        // The phone rings as the controller's incoming call comes up, 32 game seconds in: 16 real ones.
        run.Host.RunUntil(() => call.CallButton.ActiveInScene, 1, "the ring");
        Assert.Equal(32, time.GameSeconds - game0, 0.1);
        Assert.Equal(16, time.RealSeconds - real0, 0.05);
        Assert.True(call.audiosource.IsPlaying);
        Assert.Equal(2, driver.GetInteger("state"));
        run.Host.RunSeconds(20);
        Assert.True(call.CallButton.ActiveInScene && call.audiosource.IsPlaying, "ringing has no time limit");

        // Taken after the long ringing, since the hand-over is timed from the answer and not from
        // the start of the intro.
        var answered = time.GameSeconds;
        run.Press("AnswerButton");
        Assert.False(call.audiosource.IsPlaying);
        Assert.False(gm.call.ActiveSelf);
        Assert.Equal(5, driver.GetInteger("state"));
        Assert.True(gm.pass.GetComponent<Animator>()!.GetBool("talking"));
        // Long enough for some letters to be typed but not all of them; by 11.1 s after the answer
        // the whole message must stand there.
        run.Host.RunSeconds(1.2);
        var line = call.PassangerText.FindChild("Line")!.GetComponent<TextLabel>()!;
        var typer = line.Object.GetComponent<AutoType>()!;
        Assert.True(line.Text.Length > 0 && line.Text.Length < typer.message.Length, $"half typed: '{line.Text}'");
        run.Host.RunSeconds(9.9);
        Assert.Equal(typer.message, line.Text);

        // From the answer, the fade comes at 30 s, the call's panel is gone by about 31 s and play
        // begins at 32 s. In between there is still no vehicle in the scene, which the count of
        // zero players checks.
        run.Host.RunUntil(() => call.fadeInOut.ActiveInScene, 20, "the fade");
        Assert.Equal(30, time.GameSeconds - answered, 0.1);
        Assert.Equal(1, driver.GetInteger("state"));
        Assert.True(run.Widget("CallDialogue").ActiveSelf);
        run.Host.RunSeconds(1.1);
        Assert.False(run.Widget("CallDialogue").ActiveSelf, "the hand-over hides the call's panel");
        Assert.Equal(0, run.Count("Player"));
        run.Host.RunUntil(() => run.Count("Player") == 1, 2, "play");
        Assert.Equal(32, time.GameSeconds - answered, 0.1);
        Assert.Equal(1f, time.TimeScale);
        Assert.True(gm.TimeCount);
        Assert.False(intro.ActiveInScene);
        Assert.True(gm.StartButton.ActiveInScene && gm.ChaseCamera.ActiveInScene);
        Assert.False(music.IsPlaying);
        Assert.True(gm.GameplaySound.GetComponent<AudioSource>()!.IsPlaying, "the town's tune takes over");
        Assert.Equal(0, run.ErrorsLogged());
    }

    [Fact]
    public void The_intro_shots_have_nothing_solid_between_each_camera_and_its_figure()
    {
        var run = GamePlayRun.Start(level: 0);
        var found = new List<Collider>();
        // Each shot is checked along the line from its camera to a point 1.2 m above the figure's
        // origin, and just against solid colliders on the default layer, so triggers do not count
        // as something in the way.
        foreach (var (camera, figure) in new[] { ("IntroCamera", run.Gm.driv), ("IntroPassengerCamera", run.Gm.pass) })
        {
            var eye = run.Widget(camera).Position;
            var chest = figure.Position + new Vector3(0, 1.2f, 0);
            // A metre round the line of sight, up to a step short of the figure: a post or a wall
            // there fills the foreground of the shot even where it does not hide the figure.
            for (var t = 0.1f; t < 0.8f; t += 0.1f)
                run.Scene.Physics.OverlapSphere(Vector3.Lerp(eye, chest, t), 1f, 1 << GameSetup.DefaultLayer, found, includeTriggers: false);
            // The message gives each obstacle's position in the figure's own space, which tells
            // how far it must move to clear the shot. Distinct drops repeats, as neighbouring
            // spheres overlap and can meet the same collider.
            Assert.True(found.Count == 0, $"in the foreground of {camera}: {string.Join(", ", found.Select(c => c.Object.Name + " at " + figure.InverseTransformPoint(c.Object.Position)).Distinct())}");
        }
    }

    [Fact]
    public void Skipping_the_intro_places_play_once_and_the_late_call_stays_out_of_sight()
    {
        var run = GamePlayRun.Start(level: 0);
        var gm = run.Gm;
        run.Host.RunSeconds(5);
        run.Press("SkipButton");
        Assert.Equal(1, run.Count("Player"));
        Assert.Equal(1, run.Count(TriggerTags.PickPoint));

        // With the 5 s before the skip this makes 32.1 s, just past the moment the call comes up.
        run.Host.RunSeconds(27.1);
        // The controller still brings its call up at 32 s, but it belongs to the hidden intro.
        Assert.True(gm.call.ActiveSelf);
        Assert.False(gm.call.ActiveInScene);
        // An answer now would hand over to play a second time 32 s later: that must place nothing more.
        gm.Callattend();
        // One second more than the 32 s from an answer to its hand-over, so that hand-over has
        // come and gone before the second skip. Neither may add a vehicle or a pick-up point.
        run.Host.RunSeconds(33);
        gm.SkipScene();
        Assert.Equal(1, run.Count("Player"));
        Assert.Equal(1, run.Count(TriggerTags.PickPoint));
        Assert.Equal(0, run.ErrorsLogged());
    }

    [Fact]
    public void A_later_skip_still_ends_the_intro_and_puts_time_back_to_normal_but_sets_nothing_up_again()
    {
        var run = GamePlayRun.Start(level: 0);
        var gm = run.Gm;
        gm.SkipScene();
        run.Host.RunFrames(1);
        // Serves as a marker: setting play up shows this button, so finding it still hidden at the
        // end proves that the later skip did not run the set-up again.
        gm.StartButton.SetActive(false); // the engine was started
        // A call's cutscene raised the time scale and showed its panel and the intro's figures.
        run.Engine.Time.TimeScale = 2;
        gm.CutScenesPannels[0].SetActive(true);
        gm.pass.SetActive(true);
        gm.StartSequence(gm.LevelDescription());

        gm.SkipScene();
        // The description started above would be on screen from 1 s to 13 s, so after two seconds
        // a hidden panel means its sequence was stopped, not that it had yet to show.
        run.Host.RunSeconds(2);

        Assert.Equal(1, run.Engine.Time.TimeScale);
        Assert.False(gm.CutScenesPannels[0].ActiveSelf);
        Assert.False(gm.pass.ActiveSelf);
        Assert.False(gm.DescriptionPannel.ActiveSelf); // its sequence was stopped
        Assert.False(gm.StartButton.ActiveSelf);
        Assert.Equal(1, run.Count("Player"));
        Assert.Equal(1, run.Count(TriggerTags.PickPoint));
    }

    /// <summary>
    /// The help card shows from 1 s to 13 s after its press, and the hand-over comes 32 s after the
    /// answer. Pressed at 20 s the card is up from 21 s to 33 s, and at 28 s from 29 s to 41 s, so
    /// in both rows the hand-over falls while it is showing. It must not take away the step that
    /// hides the card.
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(28)]
    public void Help_asked_for_after_answering_and_skipping_the_call_goes_again(double helpAfter)
    {
        var run = GamePlayRun.Start(level: 0);
        var gm = run.Gm;
        run.Host.RunSeconds(32.5); // the phone rings
        run.Press("AnswerButton");
        run.Press("SkipButton");
        run.Host.RunSeconds(helpAfter);
        run.Press("HelpButton");
        // The answer's own hand-over to play still comes, 32 s after the answer.
        run.Host.RunSeconds(40);
        Assert.False(gm.DescriptionPannel.ActiveSelf, "the help card stayed up");
    }

    [Fact]
    public void Help_pressed_at_0_s_and_5_s_shows_from_1_s_to_13_s_only()
    {
        // Each press runs a sequence of its own on the one shared panel: the first shows it at 1 s
        // and hides it at 13 s, the second would do so at 6 s and 18 s. The hide at 13 s therefore
        // wins over the later press.
        var run = GamePlayRun.Start(level: 3);
        var gm = run.Gm;
        var panel = gm.DescriptionPannel;
        run.Press("HelpButton");
        // The text is filled in at the press itself, a second before the panel appears.
        Assert.Equal(gm._levelHandler[3].LevelDescription[0], gm.Descriptiontext.Text);
        run.Host.RunSeconds(0.9);
        Assert.False(panel.ActiveSelf);
        run.Host.RunSeconds(0.2);
        Assert.True(panel.ActiveSelf);
        run.Host.RunSeconds(3.9); // 5 s
        run.Press("HelpButton");
        run.Host.RunSeconds(7.9); // 12.9 s
        Assert.True(panel.ActiveSelf);
        run.Host.RunSeconds(0.2); // 13.1 s: the first sequence hides it, cutting the second short
        Assert.False(panel.ActiveSelf);
        for (var i = 0; i < 6; i++)
        {
            run.Host.RunSeconds(1); // through 19.1 s, past the second sequence's own hide at 18 s
            Assert.False(panel.ActiveSelf);
        }
    }
}
