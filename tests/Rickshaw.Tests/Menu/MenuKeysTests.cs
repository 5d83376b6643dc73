/*
 * Works the main menu, level choice, settings panel and garage with simulated taps, checking which
 * widget holds the focus and what confirm and cancel do there. A test builds a MenuRun, enters a
 * scene and then alternates Tap with checks on Focused or FocusedName, so a step starts from the
 * focus the step before it left. Reordering the taps therefore changes what later checks mean.
 */
using Rickshaw.Content;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Game.Menu;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Tests.Menu;

/// <summary>The menus worked with the keys alone: focus, confirm and back.</summary>
public class MenuKeysTests
{
    /// <summary>
    /// xUnit builds a new instance of the class per test, but these two fields are static and
    /// outlive it. Without the reset, a model left on display by one test would be the garage's
    /// starting model in the next.
    /// </summary>
    public MenuKeysTests()
    {
        Guns_Selection.g_no = 0;
        Guns_Selection.RideWhenLeft = -1;
    }

    private static void Tap(MenuRun run, string input)
    {
        // The input is held for one frame and up for one frame. The second frame separates two
        // taps of the same input, which could otherwise read as one long hold.
        run.Host.Input.Hold(input);
        run.Host.RunFrames(1);
        run.Host.Input.Release(input);
        run.Host.RunFrames(1);
    }

    /// <summary>
    /// Gives null whenever the focus is not shown, whatever widget Focused still holds.
    /// </summary>
    private static Widget? Focused(MenuRun run) => run.Host.Step.Pointer.Focus.Shown ? run.Host.Step.Pointer.Focus.Focused : null;

    private static string? FocusedName(MenuRun run) => Focused(run)?.Object.Name;

    [Fact]
    public void Arrows_move_the_focus_confirm_presses_it_and_cancel_goes_back()
    {
        var run = new MenuRun().InMenu();
        run.Host.RunFrames(1);
        Assert.Null(Focused(run));
        Tap(run, InputNames.MenuDown);
        Assert.Equal("PlayButton", FocusedName(run));
        Tap(run, InputNames.MenuDown);
        Assert.Equal("VehiclesButton", FocusedName(run));
        Tap(run, InputNames.MenuUp);
        Tap(run, InputNames.MenuDown);
        Assert.Equal("VehiclesButton", FocusedName(run));

        // Confirm presses the focused button, not the panel's own Confirm shortcut (PLAY).
        Tap(run, InputNames.Confirm);
        var panels = run.Menu.MainMenuPannels;
        Assert.True(panels[(int)Rickshaw.Content.Menu.MainMenuScene.PanelIndex.Vehicles].ActiveSelf);
        Assert.False(panels[(int)Rickshaw.Content.Menu.MainMenuScene.PanelIndex.Mode].ActiveSelf);
        // On the new screen the focus lands on its main control.
        Assert.Equal("SelectButton", FocusedName(run));

        // Back on the main panel, the focus is where the player left it, not on PLAY.
        Tap(run, InputNames.Cancel);
        Assert.True(panels[MainMenuHandler.StartPanel].ActiveSelf);
        Assert.Equal("VehiclesButton", FocusedName(run));
        // Cancel on the start panel opens the exit question instead of quitting. Choosing
        // StayButton closes it, and QuitRequested must still be false at the end.
        Tap(run, InputNames.Cancel);
        Assert.True(panels[(int)Rickshaw.Content.Menu.MainMenuScene.PanelIndex.Exit].ActiveSelf);
        Assert.Equal("LeaveButton", FocusedName(run));
        Tap(run, InputNames.MenuLeft);
        Assert.Equal("StayButton", FocusedName(run));
        Tap(run, InputNames.Confirm);
        Assert.True(panels[MainMenuHandler.StartPanel].ActiveSelf);
        Assert.Equal("VehiclesButton", FocusedName(run));
        Assert.False(run.Services.QuitRequested);
    }

    [Fact]
    public void The_keys_reach_only_open_levels_and_start_one()
    {
        var run = new MenuRun(s => s.SetInt(ProgressKeys.LevelLock, 1)).InMenu();
        run.Press("PlayButton");
        run.Press("StoryModeButton");
        run.Host.RunFrames(2);
        Tap(run, InputNames.MenuRight);
        Assert.Equal("Level1", FocusedName(run));
        // Level 2 is locked: the focus stays on the last open one.
        Tap(run, InputNames.MenuRight);
        Assert.Equal("Level1", FocusedName(run));
        // From Level1 the first tap reaches Level0 and the second has nothing further left, so it
        // must neither wrap nor lose the focus.
        Tap(run, InputNames.MenuLeft);
        Tap(run, InputNames.MenuLeft);
        Assert.Equal("Level0", FocusedName(run));
        Tap(run, InputNames.Confirm);
        Assert.Equal(0, run.Engine.Store.GetInt(ProgressKeys.CurrentLevel));
        // The level number is stored at the confirm itself, while the scene is checked after 2.5
        // seconds of frames, which leaves time for the change.
        run.Host.RunSeconds(2.5);
        Assert.Equal(GameSetup.GamePlayScene, run.Scene.Name);
        // Driving with the arrows moves no focus in the gameplay scene.
        Tap(run, InputNames.MenuDown);
        Assert.Null(Focused(run));
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider()
    {
        var run = new MenuRun().InMenu();
        run.Press("SettingsButton");
        run.Host.RunFrames(2);
        var panel = run.Scene.FindComponent<SettingsPanel>()!;
        Tap(run, InputNames.MenuDown);
        Assert.Same(panel.MasterVolume, Focused(run));
        Tap(run, InputNames.MenuLeft);
        Tap(run, InputNames.MenuLeft);
        // The volume starts at 1, so two taps must take off exactly two steps. Four decimals allow
        // for float rounding.
        Assert.Equal(1f - 2 * UiFocus.SliderStep, run.Engine.Settings.MasterVolume, 4);
        Tap(run, InputNames.MenuDown);
        Assert.Same(panel.MusicVolume, Focused(run));
    }

    [Fact]
    public void The_garage_is_worked_with_the_keys_too()
    {
        var run = new MenuRun(s => s.SetInt(ProgressKeys.Coins, 6000)).InGarage();
        run.Host.RunFrames(1);
        Tap(run, InputNames.MenuUp);
        Assert.Equal("SelectButton", FocusedName(run));
        Tap(run, InputNames.MenuRight);
        Assert.Equal("PreviousButton", FocusedName(run));
        Tap(run, InputNames.MenuRight);
        Assert.Equal("NextButton", FocusedName(run));
        // Confirm presses NextButton, so g_no goes from the reset 0 to 1 within the tap's two
        // frames.
        Tap(run, InputNames.Confirm);
        Assert.Equal(1, Guns_Selection.g_no);
        Tap(run, InputNames.Cancel);
        Assert.Equal(GameSetup.MainMenuIndex, run.Scene.Index);
    }
}
