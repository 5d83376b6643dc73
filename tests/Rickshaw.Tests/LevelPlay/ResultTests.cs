using Rickshaw.Platform.Ui;
using Rickshaw.Content.Scenes;
using Rickshaw.Content;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Storage;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>A level's result and what moving on from it writes, in the real gameplay scene.</summary>
public class ResultTests
{
    /// <summary>
    /// The two rows swap the order of the calls: whichever result comes first must stand, and the
    /// later call must change neither panel.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_has_one_result_and_its_clocks_stop_with_it(bool completedFirst)
    {
        var run = GamePlayRun.Start(level: 3);
        var gm = run.Gm;
        var ui = run.Ui;
        run.Press("StartEngineButton");
        // Two seconds with the engine started give fuel and timer a chance to move before the
        // result, so that standing still afterwards means something.
        run.Host.RunSeconds(2);
        if (completedFirst) ui.Completed(); else ui.GameFail();
        if (completedFirst) ui.GameFail(); else ui.Completed();

        Assert.Equal(completedFirst, ui.Complete_Pannel.ActiveSelf);
        Assert.Equal(!completedFirst, ui.Fail_Pannel.ActiveSelf);
        var fuel = gm.imgPetrol.FillAmount;
        var timer = gm._levelHandler[3].Timer;
        // The comparison is exact on purpose: five more seconds of frames may not take even one
        // step off either value.
        run.Host.RunSeconds(5);
        Assert.Equal(fuel, gm.imgPetrol.FillAmount);
        Assert.Equal(timer, gm._levelHandler[3].Timer);
    }

    [Fact]
    public void Once_the_drop_is_accepted_the_clock_running_out_fails_nothing()
    {
        // Nearly the whole level time is played through here, so frames of 0.1 s keep it to ten
        // per game second.
        var run = GamePlayRun.Start(level: 3, frameSeconds: 0.1f);
        var gm = run.Gm;
        run.Press("StartEngineButton");
        var left = gm._levelHandler[3].Timer;
        // About one second is left on the clock, so the 15 seconds run below would be far more
        // than enough to fail the level if StopLevelClocks did not hold it.
        run.Host.RunSeconds(left - 1);
        gm.StopLevelClocks();
        run.Host.RunSeconds(15); // the drop sequence's length and more
        Assert.False(run.Ui.Fail_Pannel.ActiveSelf);
        // Stopping the clocks is not itself a result, so a completion reported afterwards must
        // still be accepted.
        run.Ui.Completed();
        Assert.True(run.Ui.Complete_Pannel.ActiveSelf);
        // Resuming from a pause after the result must not start the clock again.
        run.Ui.GamePause();
        run.Ui.Resume();
        Assert.False(gm.TimeCount);
    }

    // The last story level's panel says where moving on leads (back to level 1) and that the story
    // is done; every other level's promises the next level.
    [Theory]
    [InlineData(ProgressKeys.LastLevel, true)]
    [InlineData(ProgressKeys.LastLevel - 1, false)]
    [InlineData(0, false)]
    public void The_last_level_s_complete_panel_leads_back_to_the_first_and_says_the_story_is_done(int level, bool last)
    {
        // The expected wording comes from the same loaded texts, so rewording a label does not
        // break the test; only the choice between labels is checked.
        var texts = HudTexts.Load();
        var run = GamePlayRun.Start(level);
        run.Ui.Completed();
        run.Host.RunFrames(1);
        var panel = run.Ui.Complete_Pannel;
        Assert.Equal(last ? texts.FromTheStart : texts.NextLevel, panel.FindChild("NextButton")!.GetComponent<Button>()!.Label);
        // Either way the line tells what was paid.
        var line = panel.FindChild("Subtitle")!.GetComponent<TextLabel>()!.Text;
        Assert.StartsWith($"+{Ui_Handler.LevelReward} coins ", line);
        // Checked both ways: the story text must end the line at LastLevel and must be missing at
        // LastLevel - 1 and at 0.
        Assert.Equal(last, line.EndsWith(texts.StoryDone, StringComparison.Ordinal));
    }

    [Theory]
    // level played, "LevelLock" and "Coins" before -> "CurrentLevel", "LevelLock" and "Coins" after
    [InlineData(11, 11, 0, 0, 12, 500)]
    [InlineData(10, 10, 0, 11, 11, 500)] // the level before the last leads to the last
    [InlineData(5, 5, 100, 6, 6, 600)]
    [InlineData(2, 9, 1000, 3, 9, 1500)] // a replay pays but opens nothing new
    [InlineData(4, 4, int.MaxValue - 100, 5, 5, int.MaxValue)] // a full purse stays full, never wraps negative
    [InlineData(4, 4, -2000, 5, 5, 0)] // a balance edited below zero comes back to zero, not further down
    public void Next_pays_once_unlocks_the_following_level_and_loads_it(int level, int lockBefore, int coinsBefore,
        int nextLevel, int lockAfter, int coinsAfter)
    {
        var run = GamePlayRun.Load(level);
        // Written after Load and before the first frame, so the scene runs with this progress from
        // its first frame on.
        run.Engine.Store.SetInt(ProgressKeys.LevelLock, lockBefore);
        run.Engine.Store.SetInt(ProgressKeys.Coins, coinsBefore);
        run.Host.RunFrames(1);
        run.Ui.Completed();
        run.Press("NextButton");
        // A second press before the next scene is up must change nothing.
        run.Press("NextButton");
        // Read before any further frames are run here, so the progress must already be stored by
        // the press and not depend on the next scene having loaded.
        var store = run.Engine.Store;
        Assert.Equal(nextLevel, store.GetInt(ProgressKeys.CurrentLevel));
        Assert.Equal(lockAfter, store.GetInt(ProgressKeys.LevelLock));
        Assert.Equal(coinsAfter, store.GetInt(ProgressKeys.Coins));
        Assert.Equal(1f, run.Engine.Time.TimeScale);

        run.Host.RunFrames(2);
        Assert.Equal(GameSetup.GamePlayScene, run.Scene.Name);
        Assert.Equal(nextLevel, run.Gm.LevelCount);
        // Coins are compared again because loading the next level must not pay the reward a second
        // time.
        Assert.Equal(coinsAfter, store.GetInt(ProgressKeys.Coins));
    }

    /// <summary>
    /// All three buttons pay 500 and raise LevelLock from 5 to 6; they differ in CurrentLevel.
    /// Restart keeps 5 so the same level is played again, while Next and Menu store 6.
    /// </summary>
    [Theory]
    // the complete panel's button -> the level it leaves for, and the scene
    [InlineData("NextButton", 6, GameSetup.GamePlayScene)]
    [InlineData("RestartButton", 5, GameSetup.GamePlayScene)]
    [InlineData("MenuButton", 6, GameSetup.MainMenuScene)]
    public void Every_way_off_the_complete_panel_keeps_the_reward_and_the_unlock_once(string button, int savedLevel, string scene)
    {
        var run = GamePlayRun.Load(level: 5);
        var store = run.Engine.Store;
        store.SetInt(ProgressKeys.LevelLock, 5);
        run.Host.RunFrames(1);
        run.Ui.Completed();
        // The panel is named because the pause panel has a MenuButton and a RestartButton too, and
        // a name alone would not say which one is meant.
        run.Press(button, under: "CompletePanel");
        run.Press(button, under: "CompletePanel");
        run.Host.RunFrames(2);

        Assert.Equal(scene, run.Scene.Name);
        Assert.Equal((500, 6, savedLevel),
            (store.GetInt(ProgressKeys.Coins), store.GetInt(ProgressKeys.LevelLock), store.GetInt(ProgressKeys.CurrentLevel)));
    }

    [Theory]
    [InlineData(null)] // the game quit, or the window was closed, on the panel
    [InlineData("NextButton")]
    [InlineData("MenuButton")]
    [InlineData("RestartButton")]
    public void A_completed_level_is_kept_in_one_write_as_it_completes_whatever_comes_after(string? button)
    {
        var folder = Directory.CreateTempSubdirectory("rickshaw-next-").FullName;
        try
        {
            var store = new ProgressStore(folder);
            var run = GamePlayRun.Load(level: 6, store: store);
            run.Host.RunFrames(1);
            var saves = 0;
            store.BeforeSaveStep = step => { if (step == ProgressStore.SaveStep.TemporaryWritten) saves++; };
            run.Ui.Completed();
            Assert.Equal(1, saves);
            (int, int, int) Saved(ProgressStore s) => (s.GetInt(ProgressKeys.Coins), s.GetInt(ProgressKeys.LevelLock), s.GetInt(ProgressKeys.CurrentLevel));
            var onThePanel = new ProgressStore(folder);
            Assert.Equal((500, 7, 7), Saved(onThePanel));
            Assert.True(onThePanel.GetInt(ProgressKeys.BestTimeLeft(6)) > 0);

            if (button is null) return;
            run.Press(button, under: "CompletePanel");
            run.Press(button, under: "CompletePanel");
            // Nothing is paid again; playing it again only names it as the level to play.
            Assert.Equal(button == "RestartButton" ? 2 : 1, saves);
            run.Host.RunFrames(2);
            Assert.Equal((500, 7, button == "RestartButton" ? 6 : 7), Saved(new ProgressStore(folder)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("MenuButton", GameSetup.MainMenuScene)]
    [InlineData("RestartButton", GameSetup.GamePlayScene)]
    public void Leaving_from_the_pause_panel_does_not_leave_the_next_scene_frozen(string button, string scene)
    {
        // The time scale belongs to the engine and not to the scene, so a value left behind by the
        // pause would carry over into whichever scene loads next.
        var run = GamePlayRun.Start(level: 3);
        run.Press("PauseButton");
        run.Press(button, under: "PausePanel");
        run.Host.RunFrames(1);
        Assert.Equal(scene, run.Scene.Name);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_next_passenger_panel_holds_time_until_it_is_closed()
    {
        var run = GamePlayRun.Start(level: 3);
        run.Ui.NextPassangerPannel();
        Assert.Equal(0f, run.Engine.Time.TimeScale);
        run.Press("ContinueButton");
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        // Closing has to do both: let time run again and hide the panel. Either one alone would
        // leave the player stuck or the view covered.
        Assert.False(run.Ui.NextPannel.ActiveSelf);
    }

    [Fact]
    public void Records_are_kept_and_shown_a_levels_best_time_left_on_its_panel_and_in_the_grid_and_the_best_shift_on_the_menu()
    {
        // One store is shared by all the Finish calls, so each fresh run of level 3 sees the
        // records left by the ones before it.
        var store = new ProgressStore();
        string Finish(float left, bool completed)
        {
            var run = GamePlayRun.Load(level: 3, store: store);
            run.Host.RunFrames(1);
            // The time left is set by hand right before the result, so no frame can run it down
            // and the expected text is exact.
            run.Gm._levelHandler[3].Timer = left;
            if (completed) run.Ui.Completed(); else run.Ui.GameFail();
            return run.Ui.Complete_Pannel.FindChild("Card")!.FindChild("BestTime")!.GetComponent<Rickshaw.Platform.Ui.TextLabel>()!.Text;
        }
        // Time left is rounded to the nearest second: 41.4 gives 41 here, and 55.5 gives 56
        // further down.
        Assert.Equal("Best: 41 s left on the clock", Finish(41.4f, completed: true));
        Assert.Equal("Best: 41 s left on the clock", Finish(30, completed: true)); // slower: the best stands
        Finish(80, completed: false); // a lost level sets no record
        // Still 41 although the lost run had 80 s left, which would have beaten it had the level
        // been completed.
        Assert.Equal(41, store.GetInt(ProgressKeys.BestTimeLeft(3)));
        Assert.Equal("Best: 56 s left on the clock", Finish(55.5f, completed: true));
        // Records are kept per level, so level 2 still reads 0.
        Assert.Equal(0, store.GetInt(ProgressKeys.BestTimeLeft(2)));

        // The menu run has a store of its own, so the record of 56 is copied into it. LevelLock is
        // set to 4, beyond both levels looked up below.
        var menu = new Rickshaw.Tests.Menu.MenuRun(s =>
        {
            s.SetInt(ProgressKeys.LevelLock, 4);
            s.SetInt(ProgressKeys.BestTimeLeft(3), store.GetInt(ProgressKeys.BestTimeLeft(3)));
        }).InMenu();
        string Entry(int level) => menu.Find("BestTime", $"Level{level}").GetComponent<Rickshaw.Platform.Ui.TextLabel>()!.Text;
        Assert.Equal("best 56 s", Entry(3));
        // A stored 0 counts as no record and shows as empty text, not as "best 0 s".
        Assert.Equal("", Entry(2));
        // The free-ride choice has no best until a shift has earned something.
        Assert.Equal("", menu.Find("BestShift").GetComponent<Rickshaw.Platform.Ui.TextLabel>()!.Text);
        var afterAShift = new Rickshaw.Tests.Menu.MenuRun(s => s.SetInts((ProgressKeys.BestShiftFares, 23), (ProgressKeys.BestShiftCoins, 4170))).InMenu();
        Assert.Equal("Best shift: 23 fares, 4,170 coins", afterAShift.Find("BestShift").GetComponent<Rickshaw.Platform.Ui.TextLabel>()!.Text);
    }
}
