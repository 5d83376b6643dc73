/*
 * Sends key presses and axis input into the gameplay scene and checks how the HUD answers, from
 * pausing and resuming to result panels, button focus and the boarding fade. PressKey carries the
 * single key presses, while throttle goes straight to the vertical axis. Level 3 serves the tests
 * that need play at once, and level 0 the one about the intro. The pause checks read the panel
 * together with the time scale, as a hidden panel over a stopped clock would leave the player
 * stuck.
 */
using System.Numerics;
using Rickshaw.Content;
using Rickshaw.Platform.Input;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>The HUD's keys as a player presses them: the shortcut goes to the top-most button, as in the window.</summary>
public class HudKeyTests
{
    /// <summary>
    /// Holds the key for one frame and lets go for another, so that two calls with the same key
    /// read as two presses and not as one long hold. Each call therefore moves the run on by two
    /// frames.
    /// </summary>
    private static void PressKey(GamePlayRun run, string input)
    {
        run.Host.Input.Hold(input);
        run.Host.RunFrames(1);
        run.Host.Input.Release(input);
        run.Host.RunFrames(1);
    }

    [Fact]
    public void The_pause_key_pauses_and_pressed_again_resumes()
    {
        var run = GamePlayRun.Start(level: 3);
        PressKey(run, InputNames.Pause);
        Assert.True(run.Ui.Pause_Pannel.ActiveSelf);
        Assert.Equal(0, run.Engine.Time.TimeScale);
        PressKey(run, InputNames.Pause);
        Assert.False(run.Ui.Pause_Pannel.ActiveSelf);
        Assert.Equal(1, run.Engine.Time.TimeScale);
        // Resuming must leave the level timer counting, unlike in level 0's intro, where it is
        // still off after a resume.
        Assert.True(run.Gm.TimeCount);
    }

    [Fact]
    public void In_level_0s_intro_the_pause_key_pauses_the_intro_and_resuming_goes_on_with_it_without_starting_the_timer()
    {
        var run = GamePlayRun.Start(level: 0);
        var time = run.Engine.Time;
        var timer = run.Gm._levelHandler[0].Timer;
        // RunSeconds counts game seconds, so the intro is 5 s in here and the ring, due at 32 s,
        // is still ahead.
        run.Host.RunSeconds(5);
        PressKey(run, InputNames.Pause);
        Assert.True(run.Ui.Pause_Pannel.ActiveInScene);
        Assert.Equal(0, time.TimeScale);
        // Read once the pause holds, so the wait below is measured against a stopped clock. That
        // wait is given in frames because game seconds do not pass at time scale 0.
        var introSeconds = time.GameSeconds;

        // Paused well past the moment the phone would ring (40 s at 60 frames a second): the intro
        // waits with the player.
        run.Host.RunFrames(2400);
        Assert.Equal(introSeconds, time.GameSeconds, 2);
        Assert.False(run.Gm.call.ActiveSelf, "the phone rang behind the pause panel");

        PressKey(run, InputNames.Pause);
        Assert.False(run.Ui.Pause_Pannel.ActiveSelf);
        Assert.Equal(2f, time.TimeScale); // the call's own clock
        Assert.False(run.Gm.TimeCount, "the level timer runs in the intro");
        // Some 27 game seconds remain, 32 less the 5 played, which fits inside the limit of 30.
        run.Host.RunUntil(() => run.Gm.call.ActiveSelf, 30, "the ring");
        // Compared with the value from before the intro: neither the first 5 s nor the stretch
        // after resuming may use up level time.
        Assert.Equal(timer, run.Gm._levelHandler[0].Timer);

        // From the intro's pause panel the menu is one press away, and it does not open frozen.
        PressKey(run, InputNames.Pause);
        // The result panels have a MenuButton too, so the press names the panel it means.
        run.Press("MenuButton", under: "PausePanel");
        run.Host.RunFrames(2);
        Assert.Equal(GameSetup.MainMenuIndex, run.Scene.Index);
        Assert.Equal(1, time.TimeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Behind_a_result_panel_the_driving_keys_do_nothing(bool completed)
    {
        var run = GamePlayRun.Start(level: 3);
        run.Host.RunSeconds(1);
        if (completed) run.Ui.Completed(); else run.Ui.GameFail();
        run.Host.RunFrames(1);
        // Away from where the reset key would put it.
        run.Gm.Player.Position = run.Gm.VehiclePosition.Position + new Vector3(6, 0, 0);

        foreach (var key in new[] { InputNames.Pause, InputNames.Reset, InputNames.Help, InputNames.StartEngine })
            PressKey(run, key);
        run.Host.RunSeconds(2); // past the help panel's delay

        Assert.False(run.Ui.Pause_Pannel.ActiveSelf);
        // With the clock at 1 the two seconds above did pass in the game, so a help sequence would
        // have reached its showing time at 1 s.
        Assert.Equal(1, run.Engine.Time.TimeScale);
        Assert.False(run.Gm.DescriptionPannel.ActiveSelf);
        Assert.False(run.Gm.StartEngine);
        // The rickshaw was set 6 m off the reset place. A working reset would bring the distance
        // near 0, and the limit of 3 leaves room for it to settle.
        Assert.True(Vector3.Distance(run.Gm.VehiclePosition.Position, run.Gm.Player.Position) > 3, "the reset key moved the rickshaw");
    }

    /// <summary>
    /// Gives null both when the focus is not shown and when no widget holds it.
    /// </summary>
    private static string? FocusedName(GamePlayRun run) =>
        run.Host.Step.Pointer.Focus.Shown ? run.Host.Step.Pointer.Focus.Focused?.Object.Name : null;

    // A player without a mouse reaches every button of the pause and result panels with the arrows,
    // while on the road the same arrows only drive.
    [Theory]
    [InlineData("pause", new[] { "ResumeButton", "RestartButton", "MenuButton" })]
    [InlineData("fail", new[] { "RestartButton", "MenuButton" })]
    [InlineData("complete", new[] { "NextButton", "RestartButton", "MenuButton" })]
    public void The_arrows_walk_a_panel_s_buttons_and_confirm_presses_the_one_in_focus(string panel, string[] buttons)
    {
        var run = GamePlayRun.Start(level: 3);
        // On the road the arrow must not bring up a focus; this also shows that the walk below
        // begins with nothing focused.
        PressKey(run, InputNames.MenuDown);
        Assert.Null(FocusedName(run));

        switch (panel)
        {
            case "pause": PressKey(run, InputNames.Pause); break;
            case "fail": run.Ui.GameFail(); break;
            default: run.Ui.Completed(); break;
        }
        run.Host.RunFrames(1);
        foreach (var button in buttons)
        {
            // The first press lands on the first button and each later one moves a single step, so
            // the expected names are in walking order.
            PressKey(run, InputNames.MenuDown);
            Assert.Equal(button, FocusedName(run));
        }
        // Every row ends on MenuButton, so confirming there must lead to the main menu whichever
        // panel was open.
        PressKey(run, InputNames.Confirm);
        run.Host.RunSeconds(3);
        Assert.Equal(GameSetup.MainMenuIndex, run.Scene.Index);
    }

    [Fact]
    public void Behind_the_pause_panel_reset_and_help_wait()
    {
        var run = GamePlayRun.Start(level: 3);
        PressKey(run, InputNames.Pause);
        var resets = run.Gm.VehiclePosition.Position;
        run.Gm.Player.Position = resets + new Vector3(6, 0, 0);
        PressKey(run, InputNames.Reset);
        PressKey(run, InputNames.Help);
        // Nothing moves while the clock stands, so the place is compared to three decimals; after
        // resuming, one decimal allows for physics running again.
        Assert.Equal(resets.X + 6, run.Gm.Player.Position.X, 3);
        PressKey(run, InputNames.Pause);
        Assert.Equal(resets.X + 6, run.Gm.Player.Position.X, 1);
        // The same key works once play is resumed, which shows that it was the pause that held it
        // back before.
        PressKey(run, InputNames.Reset);
        Assert.Equal(resets.X, run.Gm.Player.Position.X, 1);
        run.Host.RunSeconds(1.5);
        // The help key pressed while paused was never taken: no panel after its 1 s delay.
        Assert.False(run.Gm.DescriptionPannel.ActiveSelf);
    }

    [Fact]
    public void Pulling_away_starts_the_engine_and_the_start_control_goes_but_not_from_behind_the_pause_panel()
    {
        var paused = GamePlayRun.Start(level: 3);
        paused.Ui.GamePause();
        paused.Host.RunFrames(1);
        paused.Host.Input.SetAxis(InputNames.Vertical, 1);
        paused.Host.RunFrames(3);
        Assert.False(paused.Gm.StartEngine);

        var run = GamePlayRun.Start(level: 3);
        // A second without throttle comes first, so the engine's start can only be put down to the
        // axis set afterwards.
        run.Host.RunSeconds(1);
        Assert.False(run.Gm.StartEngine);
        run.Host.Input.SetAxis(InputNames.Vertical, 1);
        run.Host.RunFrames(2);
        Assert.True(run.Gm.StartEngine);
        Assert.False(run.Gm.StartButton.ActiveSelf);
    }

    [Fact]
    public void The_boarding_fade_covers_the_town_but_not_the_time_fuel_and_map()
    {
        var run = GamePlayRun.Start(level: 3);
        // The fade and the notice are switched on directly, so the layout can be checked without
        // playing through a boarding.
        run.Ui.FaidInPannel.SetActive(true);
        run.Widget("BoardingNotice").SetActive(true);
        var layout = new Rickshaw.Platform.Ui.UiLayout();
        layout.Build(run.Scene, 1280, 720);
        var order = layout.Placed.Select(p => p.Widget.Object.Name).ToList();
        var fade = order.IndexOf("FadePanel");
        Assert.True(fade >= 0, "the fade is not shown");
        // A readout missing from the layout has index -1 and fails here as well, since the fade's
        // index is at least 0.
        foreach (var readout in new[] { "Timer", "FuelGauge", "Minimap", "BoardingNotice" })
            Assert.True(order.IndexOf(readout) > fade, $"{readout} is drawn under the fade");
        // Dialogs still come over it.
        Assert.True(order.IndexOf("PausePanel") is < 0 || order.IndexOf("PausePanel") > fade);
    }
}
