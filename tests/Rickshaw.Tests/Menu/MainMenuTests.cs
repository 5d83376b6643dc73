/*
 * Drives the main menu headless and checks what the player would see, what is stored and which
 * scene is loaded. A test builds a MenuRun, seeds progress through its constructor where it needs
 * to, enters the menu with InMenu and then presses named buttons or calls the menu's methods
 * directly. Effects that a frame update carries out, such as opening level entries, filling the
 * bar or changing scene, show only after the host has run frames, so the RunFrames and RunSeconds
 * calls belong to the order of the steps. Results are read from the scene, the progress store, the
 * recorded services and counted log lines. The two tests that finish level 2 share
 * CompleteLevel2FromTheTitle for the way there and AssertMenuShowsLevel2Paid for the outcome.
 */
using Rickshaw.Content;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Game.Menu;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Tests.Menu;

/// <summary>The main menu's panels, level locks, level choice and loading bar, in the real menu scene.</summary>
public class MainMenuTests
{
    /// <summary>
    /// The bar gains 1 in each physics step, and MenuRun gives one step to a frame, so frames count
    /// steps: from 60 it stands at 99 after 39 frames and reaches 100 on the 40th.
    /// </summary>
    [Theory]
    // bar's starting value -> physics steps until "GamePlay" loads
    [InlineData(0f, 100)]
    [InlineData(98.5f, 1)] // 99.5 lies halfway and rounds to the even 100
    [InlineData(60f, 40)]
    public void The_loading_bar_fills_a_step_at_a_time_and_loads_the_gameplay_scene_once_at_100(float start, int steps)
    {
        var run = new MenuRun().InMenu();
        var menu = run.Menu;
        menu.slider.Value = start;
        // The panel is switched on directly, not through Waitloading, so the bar alone decides
        // when the scene loads.
        menu.MainMenuPannels[MainMenuHandler.LoadingPanel].SetActive(true);

        // From 98.5 this runs no frames at all, and the two checks below see the bar just as it
        // was set.
        run.Host.RunFrames(steps - 1);
        Assert.Equal(GameSetup.MainMenuScene, run.Scene.Name);
        Assert.Equal(start + steps - 1, menu.slider.Value);

        run.Host.RunFrames(1);
        Assert.Equal(100, menu.slider.Value);
        Assert.Equal("100 %", menu.text.Text);
        Assert.Equal(GameSetup.GamePlayScene, run.Scene.Name);
        // Further frames would show a second load if the full bar asked again; Loads counts the
        // log's lines for that scene.
        run.Host.RunFrames(5);
        Assert.Equal(1, run.Loads(GameSetup.GamePlayScene));
    }

    [Fact]
    public void Waitloading_shows_the_loading_panel_and_takes_it_away_after_five_seconds_if_nothing_loaded()
    {
        var run = new MenuRun().InMenu();
        var menu = run.Menu;
        var loading = menu.MainMenuPannels[MainMenuHandler.LoadingPanel];
        // A slider whose range ends short of 100 never asks for the load: the panel gives up.
        menu.slider.Max = 50;
        menu.Waitloading();
        Assert.True(loading.ActiveSelf);
        // 4.9 s and then 0.2 s more put the two checks on either side of the five seconds, at 4.9
        // and 5.1.
        run.Host.RunSeconds(4.9);
        Assert.True(loading.ActiveSelf);
        run.Host.RunSeconds(0.2);
        Assert.False(loading.ActiveSelf);
        Assert.Equal(GameSetup.MainMenuScene, run.Scene.Name);
    }

    /// <summary>
    /// The lock is the index of the last open entry, so a lock of 3 opens entries 0 to 3, four in
    /// number. A lock of 20 would reach past the twelve entries and has to stop at the twelfth.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(20, 12)] // past the last level: every entry opens and the refresh stops at the last
    public void Levels_up_to_the_lock_open_on_the_level_panel_and_the_rest_stay_locked(int levelLock, int open)
    {
        var run = new MenuRun(s => s.SetInt(ProgressKeys.LevelLock, levelLock)).InMenu();
        var menu = run.Menu;
        // Entries start shut whatever the store says; it is the refresh on the shown level panel
        // that opens them, a frame later.
        for (var i = 0; i < 12; i++) Assert.False(menu.Levels[i].GetComponent<Button>()!.Interactable);

        menu.EnablePannel(menu.MainMenuPannels[MainMenuHandler.LevelPanel]);
        // The refresh logs "locking" once for each entry it opens. Counting from here, after the
        // panel is shown, leaves just the lines of the one frame that follows.
        var before = run.Lines("locking");
        run.Host.RunFrames(1);
        Assert.Equal(open, run.Lines("locking") - before);
        Assert.DoesNotContain(run.Log.Lines, l => l.Level >= Rickshaw.Platform.Logging.LogLevel.Warning); // nothing read past the last entry
        for (var i = 0; i < 12; i++)
        {
            var entry = menu.Levels[i];
            Assert.Equal(i < open, entry.GetComponent<Button>()!.Interactable);
            Assert.Equal(i < open, entry.GetComponent<Image>()!.RespondsToTouch);
            // The first child is what marks an entry as locked: it shows on shut entries and goes
            // away on open ones.
            Assert.Equal(i >= open, entry.Children[0].ActiveSelf);
        }
        // Off the level panel the refresh stops.
        menu.EnablePannel(menu.MainMenuPannels[MainMenuHandler.StartPanel]);
        // The count is taken again after the panel change, so that the three frames below must add
        // nothing to it.
        before = run.Lines("locking");
        run.Host.RunFrames(3);
        Assert.Equal(before, run.Lines("locking"));
    }

    [Fact]
    public void A_level_choice_stores_the_level_and_hides_every_level_buttons_marker()
    {
        var run = new MenuRun(s => s.SetInt(ProgressKeys.LevelLock, 7)).InMenu();
        var menu = run.Menu;
        // The marker must be showing before the choice, or the check that none is left would prove
        // nothing.
        Assert.True(menu.LevelButtons[7].Children[2].ActiveSelf);
        menu.Level_Selection(5);
        // The choice is stored as the grid's own index, counted from 0.
        Assert.Equal(5, run.Engine.Store.GetInt(ProgressKeys.CurrentLevel));
        Assert.All(menu.LevelButtons, b => Assert.False(b.Children[2].ActiveSelf));
        // The lock is reported once in the whole run, the menu's start included; choosing a level
        // does not report it again.
        Assert.Equal(1, run.Lines("New Level Lock7"));
    }

    /// <summary>
    /// The newest level is the entry at the lock's own index. Lock 12 lies past the last index, 11,
    /// so Confirm goes to entry 0 and no marker shows.
    /// </summary>
    [Theory]
    [InlineData(7, 7, true)]
    [InlineData(11, 11, true)]
    [InlineData(12, 0, false)] // the last level finished: the story starts again at level 1, and nothing is new
    public void Enter_on_the_level_grid_plays_the_newest_level_and_after_the_story_the_first(int levelLock, int entered, bool marked)
    {
        var run = new MenuRun(s => s.SetInt(ProgressKeys.LevelLock, levelLock)).InMenu();
        var menu = run.Menu;
        for (var i = 0; i < 12; i++)
        {
            // Comparing two truths checks both sides at once: the entered level has the Confirm
            // shortcut and the other eleven do not.
            Assert.Equal(i == entered, menu.Levels[i].GetComponent<Button>()!.Shortcut == Rickshaw.Platform.Input.InputNames.Confirm);
            Assert.Equal(marked && i == entered, menu.LevelButtons[i].Children[2].ActiveSelf);
        }
    }

    /// <summary>
    /// With lock 4 the entry at index 4 is the last that opens, so 4 and 5 stand on either side of
    /// the limit.
    /// </summary>
    [Theory]
    [InlineData(4, 2, true)]
    [InlineData(4, 4, true)]
    [InlineData(4, 5, false)]
    public void The_level_grid_starts_an_unlocked_level_and_keeps_a_locked_one_shut(int unlocked, int chosen, bool opens)
    {
        var run = new MenuRun(s => s.SetInt(ProgressKeys.LevelLock, unlocked)).InMenu();
        Assert.True(run.Press("PlayButton"));
        Assert.True(run.Press("StoryModeButton"));
        // The level panel opens its entries in its frame update; pressed before that, even an
        // unlocked level would not take the press.
        run.Host.RunFrames(1);
        Assert.Equal(opens, run.Press($"Level{chosen}"));
        // Time enough for the loading bar to fill and the scene to change; a refused press leaves
        // the menu standing just as long.
        run.Host.RunSeconds(2.5);
        Assert.Equal(opens ? GameSetup.GamePlayScene : GameSetup.MainMenuScene, run.Scene.Name);
        // A refused press writes nothing, so the current level still reads as 0.
        Assert.Equal(opens ? chosen : 0, run.Engine.Store.GetInt(ProgressKeys.CurrentLevel));
        // Story play is mode 0, which the free ride below sets to 1.
        Assert.Equal(0, run.Engine.Store.GetInt(ProgressKeys.Mode));
    }

    [Fact]
    public void Free_ride_records_its_mode_and_loads_the_gameplay_scene()
    {
        var run = new MenuRun().InMenu();
        run.Press("PlayButton");
        Assert.True(run.Press("FreeRideButton"));
        // The mode is stored at the press itself, before the gameplay scene loads.
        Assert.Equal(1, run.Engine.Store.GetInt(ProgressKeys.Mode));
        run.Host.RunSeconds(2.5);
        Assert.Equal(GameSetup.GamePlayScene, run.Scene.Name);
    }

    [Fact]
    public void Panels_switch_to_the_one_asked_for_and_an_empty_panel_list_shows_nothing()
    {
        var run = new MenuRun().InMenu();
        var menu = run.Menu;
        var panels = menu.MainMenuPannels;
        Assert.True(panels[MainMenuHandler.StartPanel].ActiveSelf);
        // Any panel but the start panel would do here: the loop then shows that the one asked for
        // came on and that the start panel went off.
        menu.EnablePannel(panels[5]);
        for (var i = 0; i < panels.Count; i++) Assert.Equal(i == 5, panels[i].ActiveSelf);

        var loose = run.Scene.CreateObject("Loose");
        loose.SetActive(false);
        // EnablePannel switches on only what it finds in the list, so an object handed to it with
        // an empty list stays off.
        menu.MainMenuPannels = new List<SceneObject>();
        menu.EnablePannel(loose);
        Assert.False(loose.ActiveSelf);
    }

    [Fact]
    public void The_menu_runs_at_normal_speed_whatever_time_scale_the_scene_before_left()
    {
        var run = new MenuRun();
        // The scale is set before the menu is loaded, because it is the menu's start that puts it
        // back to 1.
        run.Engine.Time.TimeScale = 0;
        run.InMenu();
        Assert.Equal(1, run.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Object names count levels from 0 and the player's text counts from 1: with lock 3, "Level3"
    /// is the last open one, and "Level6" is told as level 7, opened by finishing level 6.
    /// </summary>
    [Fact]
    public void A_press_on_a_locked_level_shakes_it_buzzes_and_says_which_level_opens_it()
    {
        var run = new MenuRun(s => s.SetInt(ProgressKeys.LevelLock, 3)).InMenu();
        run.Press("PlayButton");
        run.Press("StoryModeButton");
        run.Host.RunFrames(1);
        var notice = run.Find("LockedNotice");
        var audio = (Rickshaw.Platform.Audio.SilentAudio)run.Engine.Audio;
        // The headless engine's audio keeps the one-shot sounds asked of it, so the buzz is known
        // by its clip's name.
        bool Buzzed() => audio.OneShots.Any(s => s.Clip.Name == "locked");

        // An open level plays; it has nothing to refuse.
        Assert.False(run.Find("Level3").GetComponent<Button>()!.RefusePress());
        Assert.False(notice.ActiveInScene || Buzzed());

        // RefusePress answers true when the button had a refusal to give, which an open level has
        // not.
        Assert.True(run.Find("Level6").GetComponent<Button>()!.RefusePress());
        Assert.True(notice.ActiveInScene);
        Assert.Equal("Level 7 is locked: finish level 6 to open it.", run.Find("LockedText").GetComponent<TextLabel>()!.Text);
        Assert.True(run.Find("Level6").GetComponent<Shake>()!.Shaking);
        Assert.True(Buzzed());
        // A refusal must not begin a load: neither the scene nor the loading panel may appear.
        Assert.Equal(0, run.Loads(GameSetup.GamePlayScene));
        Assert.False(run.Menu.MainMenuPannels[MainMenuHandler.LoadingPanel].ActiveSelf);

        run.Host.RunSeconds(LockedLevelNotice.Seconds + 0.1);
        Assert.False(notice.ActiveInScene);
        Assert.False(run.Find("Level6").GetComponent<Shake>()!.Shaking);
    }

    [Fact]
    public void A_page_without_an_address_has_no_button_and_the_others_keep_to_the_right()
    {
        var run = new MenuRun().InMenu(new Rickshaw.Content.Menu.MenuLinks { PrivacyUrl = "https://pages.test/privacy" });
        Assert.Null(run.Scene.Find("RateButton"));
        Assert.Null(run.Scene.Find("MoreButton"));
        // The layout is worked out by hand at 1280 × 720 so that the button's place can be
        // measured. With its neighbours absent, the privacy button's right edge lies at 1280 - 28
        // = 1252.
        var layout = new UiLayout();
        layout.Build(run.Scene, 1280, 720);
        Assert.True(layout.TryGetRect(run.Find("PrivacyButton").GetComponent<Button>()!, out var privacy));
        Assert.Equal(1280 - 28, privacy.Right, 1);
        run.Menu.Rateus(); // a scene's call with no address opens nothing
        Assert.True(run.Press("PrivacyButton"));
        Assert.Equal(["https://pages.test/privacy"], run.Services.OpenedUrls);

        // The game's own menu: it has no pages yet, so no link goes to a stand-in site.
        var own = new MenuRun().InMenu();
        foreach (var name in new[] { "RateButton", "MoreButton", "PrivacyButton" }) Assert.Null(own.Scene.Find(name));
    }

    [Theory]
    [InlineData(true, MainMenuHandler.LinkOpening)]
    [InlineData(false, MainMenuHandler.LinkFailed)]
    public void A_link_says_on_screen_where_it_goes_and_whether_it_opened_for_a_while(bool browserOpens, string said)
    {
        var run = new MenuRun().InMenu(Links);
        run.Services.BrowserOpens = browserOpens;
        var links = Links;
        var notice = run.Find("LinkNotice");
        Assert.False(notice.ActiveInScene);

        run.Press("RateButton");
        // The first notice starts at 0 s and the second at 4 s. The checks below fall at 8 s, when
        // only the first one's time is up, and at 10.1 s, when the second's is too.
        run.Host.RunSeconds(4);
        run.Press("PrivacyButton");
        Assert.True(notice.ActiveInScene);
        // The later press replaces the text of the earlier one: the outcome on the first line, the
        // address under it.
        Assert.Equal(said + "\n" + links.PrivacyUrl, run.Menu.LinkNoticeText!.Text);
        // The first press's wait ends here; the second notice keeps its own full time.
        run.Host.RunSeconds(4);
        Assert.True(notice.ActiveInScene);
        run.Host.RunSeconds(2.1);
        Assert.False(notice.ActiveInScene);
    }

    private static readonly Rickshaw.Content.Menu.MenuLinks Links = new()
    {
        StorePageUrl = "https://store.test/rickshaw", DeveloperPageUrl = "https://store.test/developer", PrivacyUrl = "https://pages.test/privacy",
    };

    [Fact]
    public void The_outside_links_open_their_addresses_and_quit_asks_first()
    {
        var run = new MenuRun().InMenu(Links);
        var links = Links;
        run.Press("RateButton");
        run.Press("MoreButton");
        run.Press("PrivacyButton");
        // The addresses differ and are compared in the order of the presses, so two buttons wired
        // the wrong way round would show.
        Assert.Equal([links.StorePageUrl, links.DeveloperPageUrl, links.PrivacyUrl], run.Services.OpenedUrls);

        Assert.True(run.Press("QuitButton"));
        // The quit button only opens the question; the host is asked to quit by LeaveButton alone,
        // and StayButton leads back to the start panel.
        Assert.False(run.Services.QuitRequested);
        Assert.True(run.Press("StayButton"));
        Assert.True(run.Menu.MainMenuPannels[MainMenuHandler.StartPanel].ActiveSelf);
        run.Press("QuitButton");
        Assert.True(run.Press("LeaveButton"));
        Assert.True(run.Services.QuitRequested);
    }

    [Fact]
    public void The_garage_button_opens_the_garage_and_its_back_button_returns_to_the_menu()
    {
        var run = new MenuRun().InMenu();
        Assert.True(run.Press("GarageButton"));
        run.Host.RunFrames(1);
        Assert.Equal(GameSetup.GarageIndex, run.Scene.Index);
        // The garage keeps its own index for the way back, which must agree with the scene list or
        // its back button would open another scene.
        Assert.Equal(GameSetup.MainMenuIndex, Guns_Selection.MenuSceneIndex);
        Assert.True(run.Press("BackButton"));
        run.Host.RunFrames(1);
        Assert.Equal(GameSetup.MainMenuIndex, run.Scene.Index);
    }

    [Theory]
    [InlineData("GarageButton", "Garage")]
    [InlineData("StoryButton", "Story")]
    public void The_main_panel_opens_the_garage_and_the_story(string button, string scene)
    {
        var run = new MenuRun().InMenu();
        Assert.True(run.Press(button));
        run.Host.RunFrames(1);
        Assert.Equal(scene, run.Scene.Name);
    }

    [Fact]
    public void A_whole_road_from_the_title_through_level_2_back_to_the_menu_shows_the_coins_earned()
    {
        var run = CompleteLevel2FromTheTitle();
        // The panel is named as well, because button names repeat: a MenuButton stands both on the
        // complete panel and on the pause panel.
        Assert.True(run.Press("NextButton", "CompletePanel"));
        run.Host.RunFrames(2);
        Assert.Equal(3, run.Engine.Store.GetInt(ProgressKeys.CurrentLevel));
        Ui_Handler.instance!.GamePause();
        Assert.True(run.Press("MenuButton", "PausePanel"));
        run.Host.RunFrames(2);

        AssertMenuShowsLevel2Paid(run);
    }

    /// <summary>
    /// The second case presses both ways out within one frame, before either scene change has
    /// happened; the reward must still be 500 and not 1000.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_a_completed_level_for_the_menu_keeps_its_reward_and_unlock_and_pays_once(bool alsoNextInTheSameFrame)
    {
        var run = CompleteLevel2FromTheTitle();
        Assert.True(run.Press("MenuButton", "CompletePanel"));
        if (alsoNextInTheSameFrame) Assert.True(run.Press("NextButton", "CompletePanel"));
        run.Host.RunFrames(2);
        // With both buttons pressed the test does not settle which scene wins; if it was not the
        // menu, the menu is loaded to read the coins there.
        if (run.Scene.Index != GameSetup.MainMenuIndex) run.InMenu();

        AssertMenuShowsLevel2Paid(run);
        Assert.Equal(3, run.Engine.Store.GetInt(ProgressKeys.CurrentLevel));
    }

    /// <summary>Title, menu, story, level 2 on the grid, into play, and the passenger delivered.</summary>
    private static MenuRun CompleteLevel2FromTheTitle()
    {
        // Lock 2 makes level 2 the newest open one, so finishing it has a next level to unlock.
        var run = new MenuRun(s => s.SetInt(ProgressKeys.LevelLock, 2));
        // Scene 0 is the title, which moves on to the menu by itself within the time run here.
        run.Engine.Scenes.LoadNow(0);
        run.Host.RunSeconds(3.5);
        Assert.Equal(GameSetup.MainMenuIndex, run.Scene.Index);
        // Starting from no coins makes the 500 read later the reward of this one level.
        Assert.Equal("0", run.Menu.coinsText.Text);

        run.Press("PlayButton");
        run.Press("StoryModeButton");
        run.Host.RunFrames(1);
        Assert.True(run.Press("Level2"));
        run.Host.RunSeconds(2.5);
        Assert.Equal(GameSetup.GamePlayScene, run.Scene.Name);
        run.Host.RunFrames(1);
        // The level is finished by calling its handler directly, without driving it; the frame
        // before lets the gameplay scene start first.
        Ui_Handler.instance!.Completed();
        return run;
    }

    private static void AssertMenuShowsLevel2Paid(MenuRun run)
    {
        Assert.Equal(GameSetup.MainMenuIndex, run.Scene.Index);
        Assert.Equal("500", run.Menu.coinsText.Text);
        Assert.Equal(500, run.Menu.coinsMainMenu);
        // The level just finished opened the next one on the grid.
        run.Menu.EnablePannel(run.Menu.MainMenuPannels[MainMenuHandler.LevelPanel]);
        // One frame for the refresh, which opens the entries up to the new lock.
        run.Host.RunFrames(1);
        Assert.True(run.Menu.Levels[3].GetComponent<Button>()!.Interactable);
        // The lock has moved on by exactly one level, from 2 to 3.
        Assert.False(run.Menu.Levels[4].GetComponent<Button>()!.Interactable);
    }
}
