/*
 * Builds the main menu scene in code: the showroom with its rickshaws, the handler that the
 * buttons call, and one panel for each value of PanelIndex. Build creates the handler before the
 * panels, because the panel builders both hand its methods to their buttons and store the labels,
 * bars and lists it works with in its fields. Each panel starts hidden and is kept in an array
 * slot given by its enum value, and buttons change panels through Show, which passes that slot to
 * the handler. The sounds come last, since the click is put on the buttons that exist by then.
 */
using System.Globalization;
using System.Numerics;
using Rickshaw.Content.Scenes;
using Rickshaw.Content.World;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Game.Menu;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;
using static Rickshaw.Content.Scenes.UiKit;

namespace Rickshaw.Content.Menu;

/// <summary>
/// The main menu: a rickshaw turning on its stand behind the panels. The main panel leads to the
/// mode choice and the level grid, the vehicle carousel, the garage, the story, the settings and
/// the exit question; the loading panel carries the player into the chosen level.
/// </summary>
public static class MainMenuScene
{
    /// <summary>The order of the menu's panels; the loading, start and level panels are where the handler expects them.</summary>
    public enum PanelIndex { Mode = 0, Loading = MainMenuHandler.LoadingPanel, Main = MainMenuHandler.StartPanel, Vehicles = 3, Levels = MainMenuHandler.LevelPanel, Settings = 5, Exit = 6 }

    /// <summary>
    /// Splits a level's number into a place in the grid: the remainder is the column and the
    /// quotient the row, so level 6, counted from 0, opens the second row.
    /// </summary>
    private const int Columns = 6;
    /// <summary>Rows the controls list has room for.</summary>
    private const int ControlRows = 10;

    /// <summary>
    /// Reads the links from the data file; the other overload takes them ready made, so a caller
    /// can choose which link buttons appear without changing that file.
    /// </summary>
    public static void Build(Scene scene) => Build(scene, MenuLinks.Load());

    /// <summary>Builds the menu with <paramref name="links"/> for its outside links.</summary>
    public static void Build(Scene scene, MenuLinks links)
    {
        var engine = scene.Engine;
        var store = engine.Store;
        // The same catalog feeds the models on the stand, the handler's lists and the carousel's
        // names, which is what lets one index stand for the same vehicle in all of them.
        var catalog = VehicleCatalog.Load();

        var players = Showroom.Build(scene, catalog, standX: 1.9f);
        // Until the carousel is used, the stand shows the rickshaw the levels will place.
        var driven = Math.Clamp(store.GetInt(ProgressKeys.Bike), 0, players.Count - 1);
        // The stored number is clamped first: with four models a stored 7 shows model 3 instead of
        // running off the list. The catalog must hold at least one model, because with none the
        // upper bound is -1, below the lower one, and Math.Clamp throws.
        players[driven].SetActive(true);

        var menu = scene.CreateObject("MainMenu").AddComponent<MainMenuHandler>();
        menu.Players = players;
        // Rateus and moreapps are called without an address, so the handler is given these two
        // here; the privacy address travels with its own button's press instead.
        menu.StorePageUrl = links.StorePageUrl;
        menu.DeveloperPageUrl = links.DeveloperPageUrl;
        // The four lists grow together in catalog order, so entry i in each belongs to Players[i].
        // A model skipped in one list would shift the prices or stats of those after it.
        foreach (var m in catalog.Models)
        {
            menu.weaponCost.Add(m.Price);
            menu.AcclerationValue.Add(m.Stats.Acceleration);
            menu.HandlingValue.Add(m.Stats.Handling);
            menu.TopSpeedValue.Add(m.Stats.TopSpeed);
        }

        var root = Screen(scene, null, "Menu", Rgba.Clear).Object;

        // One slot for each enum value, used as the index, so the values must run from 0 to 6 with
        // no gap or repeat. The three taken from the handler therefore have to be 1, 2 and 4
        // between them; a repeat would overwrite one panel and leave another slot null.
        var panels = new SceneObject[Enum.GetValues<PanelIndex>().Length];
        // Makes an empty panel named after its enum value, such as "LevelsPanel", files it in its
        // slot and returns it for a builder to fill.
        SceneObject Panel(PanelIndex which)
        {
            var panel = Screen(scene, root, which + "Panel", Rgba.Clear).Object;
            panel.AddComponent<SlideIn>();
            // Hidden before it has any widgets, so what shows at first is only the panel switched
            // on at the end of Build.
            panel.SetActive(false);
            panels[(int)which] = panel;
            return panel;
        }
        // The slot is read when a button is pressed, not when the button is made, so the main
        // panel's buttons can lead to panels that are built after it.
        void Show(PanelIndex which) => menu.EnablePannel(panels[(int)which]);

        BuildMain(scene, Panel(PanelIndex.Main), menu, links, Show);
        BuildMode(scene, Panel(PanelIndex.Mode), menu, Show);
        BuildLevels(scene, Panel(PanelIndex.Levels), menu, store.GetInt(ProgressKeys.LevelLock), Show);
        BuildVehicles(scene, Panel(PanelIndex.Vehicles), menu, catalog, Show);
        BuildSettings(scene, Panel(PanelIndex.Settings), Show);
        BuildExit(scene, Panel(PanelIndex.Exit), menu, Show);
        // Over every panel but the loading one: the balance stays in view while the player shops or chooses.
        menu.coinsText = MenuWidgets.CoinCard(scene, root, store.GetInt(ProgressKeys.Coins).ToString(CultureInfo.InvariantCulture));
        BuildLoading(scene, Panel(PanelIndex.Loading), menu);
        // AddRange copies the references as they are now, so this has to wait until all seven
        // slots are filled; sooner, the handler would get nulls.
        menu.MainMenuPannels.AddRange(panels);
        AdvertLayer.Add(scene);
        AdvertLayer.Mark(panels[(int)PanelIndex.Levels], other: true);
        AdvertLayer.Mark(panels[(int)PanelIndex.Exit], exit: true);
        // Shown from the first frame drawn; the handler shows it again when it starts.
        panels[(int)PanelIndex.Main].SetActive(true);
        // Must follow the last button made, as the click goes on the buttons already in the scene.
        // The source it returns also serves for the purchase sound.
        menu.PurchaseSound = MenuWidgets.Finish(scene);
        // BuildLevels added the notice to this panel, hence the "!". Its sound can be set only
        // here, because the source does not exist until Finish has run.
        panels[(int)PanelIndex.Levels].GetComponent<LockedLevelNotice>()!.Sound = menu.PurchaseSound;
    }

    /// <summary>
    /// A button as wide as the column, with y counted down from the column's top. The main panel
    /// steps y by 76, which leaves 14 pixels between buttons 62 high.
    /// </summary>
    private static Button MenuButton(Scene scene, SceneObject parent, string name, string label, float y, Rgba color, Action onPress, string? shortcut = null) =>
        Button(scene, parent, name, label, TopLeft, new Vector2(340, 62), TopLeft, new Vector2(0, y), color, shortcut, onPress, 28);

    /// <summary>
    /// Sets the panel's title and returns a clear box for the buttons, so their offsets start from
    /// the box and not from the screen. The height must cover the lowest item: on the main panel
    /// QUIT ends at 380 + 62 = 442, within 470.
    /// </summary>
    private static SceneObject Column(Scene scene, SceneObject panel, string title, float height)
    {
        MenuWidgets.Title(scene, panel, title);
        var column = Screen(scene, panel, "Column", Rgba.Clear);
        column.Place(TopLeft, new Vector2(340, height), TopLeft, new Vector2(60, 140));
        return column.Object;
    }

    private static void BuildMain(Scene scene, SceneObject panel, MainMenuHandler menu, MenuLinks links, Action<PanelIndex> show)
    {
        var column = Column(scene, panel, "RICKSHAW ROUNDS", 470);
        MenuButton(scene, column, "PlayButton", "PLAY", 0, Good, () => show(PanelIndex.Mode), InputNames.Confirm);
        // Opens the carousel at the vehicle the store names. The number is read at each press,
        // since it can change while the menu is up, and is clamped as in Build.
        MenuButton(scene, column, "VehiclesButton", "VEHICLES", 76, Neutral, () =>
        {
            show(PanelIndex.Vehicles);
            menu.VehilceSelection(Math.Clamp(scene.Engine.Store.GetInt(ProgressKeys.Bike), 0, menu.Players.Count - 1));
        });
        MenuButton(scene, column, "GarageButton", "GARAGE", 152, Neutral, () => scene.Engine.Scenes.Load(GarageScene.Name));
        // The story's calls, one after another; named for what it plays, as STORY on the mode panel
        // is the twelve levels.
        MenuButton(scene, column, "StoryButton", "PHONE CALLS", 228, Neutral, () => scene.Engine.Scenes.Load(Scenes.StoryScene.Name));
        MenuButton(scene, column, "SettingsButton", "SETTINGS", 304, Neutral, () => show(PanelIndex.Settings));
        MenuButton(scene, column, "QuitButton", "QUIT", 380, Bad, () => show(PanelIndex.Exit), InputNames.Cancel);

        // Bottom right, one button for each page the game has an address for, packed to the right.
        var linkRow = Screen(scene, panel, "Links", Rgba.Clear).Object;
        linkRow.GetComponent<Panel>()!.Place(BottomRight, new Vector2(600, 44), BottomRight, new Vector2(-28, -24));
        // Width already taken from the right edge, gaps included; Link reads it to place a button
        // and then adds to it.
        var right = 0f;
        // Places each button left of the one before. With all three, Privacy sits at 0, More games
        // at 180 + 16 = 196 and Rate us at 196 + 200 + 16 = 412, ending at 592 of the row's 600
        // pixels.
        void Link(string name, string label, float width, string url, Action open)
        {
            // Leaves before the width is added, so a missing page leaves no gap: without More
            // games, Rate us moves up to 196.
            if (url is "") return;
            Button(scene, linkRow, name, label, TopRight, new Vector2(width, 44), TopRight, new Vector2(-right, 0), Neutral, null, open, 20);
            right += width + 16;
        }
        Link("PrivacyButton", "Privacy", 180, links.PrivacyUrl, () => menu.privacypolicy(links.PrivacyUrl));
        Link("MoreButton", "More games", 200, links.DeveloperPageUrl, menu.moreapps);
        Link("RateButton", "Rate us", 180, links.StorePageUrl, menu.Rateus);
        // Above the links, out of the buttons' way.
        var notice = Card(scene, panel, "LinkNotice", BottomRight, new Vector2(760, 76), BottomRight, new Vector2(-28, -84), Dialog).Object;
        menu.LinkNoticeText = Text(scene, notice, "LinkNoticeText", "", 21, Centre, new Vector2(730, 68), Centre);
        menu.LinkNotice = notice;
        notice.SetActive(false);
    }

    private static void BuildMode(Scene scene, SceneObject panel, MainMenuHandler menu, Action<PanelIndex> show)
    {
        var column = Column(scene, panel, "CHOOSE A MODE", 300);
        // Sets only the mode; the loading is left to the level tile pressed next. Free ride has no
        // level to choose, so its button sets mode 1 and starts the loading at once.
        MenuButton(scene, column, "StoryModeButton", "STORY", 0, Good, () =>
        {
            menu.ModeSelection(0);
            show(PanelIndex.Levels);
        }, InputNames.Confirm);
        Text(scene, column, "StoryHint", "Twelve levels, one passenger each.", 20, TopLeft, new Vector2(340, 30), TopLeft, new Vector2(4, 66), TextAlign.Left, DimInk);
        MenuButton(scene, column, "FreeRideButton", "FREE RIDE", 120, Neutral, () =>
        {
            menu.ModeSelection(1);
            menu.Waitloading();
        });
        Text(scene, column, "FreeRideHint", "Drive the town, fare after fare.", 20, TopLeft, new Vector2(340, 30), TopLeft, new Vector2(4, 186), TextAlign.Left, DimInk);
        // The text is taken from the store while the menu is built and the label is not kept, so
        // nothing here refreshes it later.
        Text(scene, column, "BestShift", ShiftSummary.BestShift(scene.Engine.Store), 20, TopLeft, new Vector2(400, 30), TopLeft,
            new Vector2(4, 216), TextAlign.Left, Accent, bold: true);
        MenuWidgets.BackButton(scene, panel, () => show(PanelIndex.Main));
    }

    private static void BuildLevels(Scene scene, SceneObject panel, MainMenuHandler menu, int unlocked, Action<PanelIndex> show)
    {
        // The grid needs the whole width: a veil keeps it readable over the stand.
        panel.GetComponent<Panel>()!.Color = Veil;
        MenuWidgets.Title(scene, panel, "CHOOSE A LEVEL");
        // Past the last level the story is done: no level is new, and Enter starts it again from
        // level 1, as the last level's complete panel does.
        var storyDone = unlocked > ProgressKeys.LastLevel;
        // Counted from 0, so a stored 3 picks the tile named LEVEL 4. A negative value gives 0,
        // and so does a finished story. The shortcut, the marker and the hint all follow from this
        // one reading at build time.
        var newest = storyDone ? 0 : Math.Clamp(unlocked, 0, ProgressKeys.LastLevel);
        // One notice serves all the tiles: a refused press passes it the level's number and that
        // tile's own shake.
        var refusal = panel.AddComponent<LockedLevelNotice>();
        refusal.Notice = Card(scene, panel, "LockedNotice", BottomCentre, new Vector2(720, 50), BottomCentre, new Vector2(0, -84), Dialog).Object;
        refusal.Label = Text(scene, refusal.Notice, "LockedText", "", 22, Centre, new Vector2(700, 44), Centre, color: Accent, bold: true);
        refusal.Notice.SetActive(false);
        for (var level = 0; level <= ProgressKeys.LastLevel; level++)
        {
            // The lambdas below need a copy for each turn. A for loop has a single variable, so
            // capturing it would leave each tile with its final value, LastLevel + 1.
            var n = level;
            // Centres the six columns: column 0 is at (0 - 2.5) * 168 = -420 and column 5 at 420.
            // The integer division comes before the multiplication, so level 7 lands in column 1
            // of row 1, at (-252, 340). Tiles of 150 leave gaps of 18 across and 20 down.
            var offset = new Vector2((level % Columns - (Columns - 1) / 2f) * 168, 170 + level / Columns * 170);
            var entry = scene.CreateObject($"Level{level}", panel);
            var image = entry.AddComponent<Image>();
            image.Place(TopCentre, new Vector2(150, 150), TopCentre, offset);
            image.Color = Rgba.Clear;
            // The image covers the same rectangle as the button, so it must let touches through.
            image.RespondsToTouch = false;
            var button = entry.AddComponent<Button>();
            button.Place(TopCentre, new Vector2(150, 150), TopCentre, offset);
            // The tile says what it is in one line, "LEVEL 3", with the best time under it.
            button.Label = "LEVEL " + (level + 1).ToString(CultureInfo.InvariantCulture);
            button.FontSize = 26;
            button.Color = Good;
            // Tiles start out refusing presses, level 1 included. Nothing in this builder opens
            // one; the handler is given them through LevelButtons.
            button.Interactable = false;
            // The level is set before the loading starts, so the choice is in place by the time
            // the handler begins to load.
            button.OnPress.Add(() =>
            {
                menu.Level_Selection(n);
                menu.Waitloading();
            });
            var shake = entry.AddComponent<Shake>();
            button.OnRefusedPress.Add(() => refusal.Refuse(n, shake));
            // Keyboard players start the level they would most likely pick: the newest one.
            if (level == newest) button.Shortcut = InputNames.Confirm;
            // Children in the order the handler reads them: the lock, a caption, the marker a choice hides.
            // Above the name, so a locked level still shows which it is.
            var lockIcon = Add<Image>(scene, entry, "Lock", TopCentre, new Vector2(34, 34), TopCentre, new Vector2(0, 16));
            lockIcon.Picture = "lock";
            lockIcon.Color = Ink;
            lockIcon.RespondsToTouch = false;
            // The caption: the most time a finished level has been left with, under its name.
            Text(scene, entry, "BestTime", BestTimeCaption.Text(Ui_Handler.BestTimeLeft(scene.Engine.Store, level)), 20, BottomCentre,
                new Vector2(140, 30), BottomCentre, new Vector2(0, -14), bold: true);
            // Each tile gets a marker, even where it stays hidden, so the child positions are the
            // same on every tile. Its text is a child of the marker and does not count among the
            // tile's own.
            var marker = Card(scene, entry, "NextMarker", TopCentre, new Vector2(90, 28), Centre, Vector2.Zero, Accent).Object;
            Text(scene, marker, "NextText", "NEXT", 20, Centre, new Vector2(90, 28), Centre, color: new Rgba(30, 30, 30), bold: true);
            // With the story done, newest is 0 only to give LEVEL 1 the shortcut; that level is
            // not new, so the marker stays off.
            marker.SetActive(!storyDone && level == newest);
            // Both lists hold the same tiles in level order, so a level's number is its index in
            // either.
            menu.Levels.Add(entry);
            menu.LevelButtons.Add(entry);
        }
        Text(scene, panel, "Hint", storyDone ? "The story is done! Enter plays it again from level 1."
            : "Enter plays the newest level. Finish a level to open the next.", 20, BottomCentre, new Vector2(800, 30),
            BottomCentre, new Vector2(0, -40), color: DimInk);
        MenuWidgets.BackButton(scene, panel, () => show(PanelIndex.Mode));
    }

    /// <summary>
    /// Builds the vehicle card with empty texts and bars at 0, and gives them to the handler and
    /// the caption component, which have the vehicle on display to go by.
    /// </summary>
    private static void BuildVehicles(Scene scene, SceneObject panel, MainMenuHandler menu, VehicleCatalog catalog, Action<PanelIndex> show)
    {
        MenuWidgets.Title(scene, panel, "VEHICLES");
        // The price row and the status row each have their own line: just after a purchase both
        // are up ("Purchased" and "Your ride").
        var card = Card(scene, panel, "StatsCard", TopLeft, new Vector2(380, 470), TopLeft, new Vector2(60, 130)).Object;
        var name = Text(scene, card, "VehicleName", "", 30, TopLeft, new Vector2(340, 44), TopLeft, new Vector2(20, 16), TextAlign.Left, bold: true);
        menu.Acceleration = MenuWidgets.StatBar(scene, card, "Acceleration", 76, 0);
        menu.Handling = MenuWidgets.StatBar(scene, card, "Handling", 140, 0);
        menu.TopSpeed = MenuWidgets.StatBar(scene, card, "Top speed", 204, 0);
        menu.Gunlock = MenuWidgets.PriceCoin(scene, card, TopLeft, new Vector2(40, 40), TopLeft, new Vector2(20, 276));
        menu.weaponsPrize = Text(scene, card, "Price", "", 30, TopLeft, new Vector2(280, 40), TopLeft, new Vector2(72, 276), TextAlign.Left, Accent, bold: true);
        (menu.WeaponBuyButton, menu.WeaponSelectButton) = MenuWidgets.DealButtons(scene, card, 20, menu.GunBuyButton, () => menu.index,
            menu.PriceToConfirm, menu.PriceOutOfReach, menu.GunSelection);
        // The index goes in as a function, here and for the deal buttons, because it moves with
        // the carousel; a plain number would stay at its value from build time. The row runs from
        // 324 to 364, between the price, which ends at 316, and the buttons, which start at 470 -
        // 20 - 62 = 388.
        MenuWidgets.DrivenBadge(scene, card, new Vector2(20, 324), () => menu.index);
        menu.showMesssage = Text(scene, panel, "ShortfallMessage", "Not enough coins yet: deliver more passengers!", 24, BottomCentre,
            new Vector2(700, 40), BottomCentre, new Vector2(120, -110), color: Bad, bold: true);
        menu.showMesssage.Object.SetActive(false);

        // Names are added in catalog order, to match the index by which the handler counts
        // vehicles.
        var caption = panel.AddComponent<CarouselCaption>();
        caption.Menu = menu;
        caption.Label = name;
        foreach (var m in catalog.Models) caption.Names.Add(m.Name);

        // The arrows are not even about the middle of the screen, -150 against 320, because the
        // camera is aimed 0.6 to one side of the stand they flank.
        Button(scene, panel, "PreviousButton", "<", Centre, new Vector2(70, 70), Centre, new Vector2(-150, 40), Neutral, null, menu.GunSelection_left, 38);
        Button(scene, panel, "NextButton", ">", Centre, new Vector2(70, 70), Centre, new Vector2(320, 40), Neutral, null, menu.GunSelection_Right, 38);
        MenuWidgets.BackButton(scene, panel, () =>
        {
            show(PanelIndex.Main);
            // Back on the main panel the stand shows the rickshaw the levels place.
            menu.VehilceSelection(Math.Clamp(scene.Engine.Store.GetInt(ProgressKeys.Bike), 0, menu.Players.Count - 1));
        });
    }

    private static void BuildSettings(Scene scene, SceneObject panel, Action<PanelIndex> show)
    {
        MenuWidgets.Title(scene, panel, "SETTINGS");
        // This component owns the panel's behaviour: the builder only makes the widgets, many with
        // empty labels, and stores them in its fields.
        var settings = panel.AddComponent<SettingsPanel>();
        var sound = Card(scene, panel, "SoundCard", TopLeft, new Vector2(520, 470), TopLeft, new Vector2(60, 130)).Object;
        Text(scene, sound, "SoundTitle", "Sound and screen", 28, TopLeft, new Vector2(400, 40), TopLeft, new Vector2(20, 14), TextAlign.Left, bold: true);
        Slider Volume(string name, string label, float y)
        {
            Text(scene, sound, name + "Label", label, 20, TopLeft, new Vector2(400, 28), TopLeft, new Vector2(20, y), TextAlign.Left, DimInk);
            var slider = Add<Slider>(scene, sound, name, TopLeft, new Vector2(390, 26), TopLeft, new Vector2(25, y + 32));
            slider.FillColor = Accent;
            // One method serves all three sliders. It is attached before the slider reaches its
            // field on settings, so setting a value in this function could call it while the
            // fields are still unset.
            slider.OnValueChanged.Add(settings.VolumesChanged);
            return slider;
        }
        settings.MasterVolume = Volume("MasterVolume", "Master volume", 58);
        settings.MusicVolume = Volume("MusicVolume", "Music", 122);
        settings.EffectsVolume = Volume("EffectsVolume", "Effects", 186);
        settings.MuteInBackground = Button(scene, sound, "MuteInBackgroundButton", "", TopLeft, new Vector2(480, 44), TopLeft, new Vector2(20, 256),
            Neutral, null, settings.ToggleMuteInBackground, 20);
        // Display and graphics, two to a row.
        Button Setting(string name, int column, int row, Action onPress) =>
            Button(scene, sound, name, "", TopLeft, new Vector2(236, 44), TopLeft, new Vector2(20 + column * 244, 310 + row * 52), Neutral, null, onPress, 20);
        // Column 1 starts at 20 + 244 = 264, 8 pixels after column 0 ends. The third row starts at
        // 310 + 2 * 52 = 414 and ends at 458, so the card of 470 has no room for a fourth.
        settings.Fullscreen = Setting("FullscreenButton", 0, 0, settings.ToggleFullscreen);
        settings.WindowSize = Setting("WindowSizeButton", 1, 0, settings.NextWindowSize);
        settings.Quality = Setting("QualityButton", 0, 1, settings.NextQuality);
        settings.ResolutionScale = Setting("ResolutionScaleButton", 1, 1, settings.NextResolutionScale);
        settings.VSync = Setting("VSyncButton", 0, 2, settings.ToggleVSync);
        settings.FrameCap = Setting("FrameCapButton", 1, 2, settings.NextFrameCap);

        var controls = Card(scene, panel, "ControlsCard", TopRight, new Vector2(620, 470), TopRight, new Vector2(-60, 130)).Object;
        Text(scene, controls, "ControlsTitle", "Controls", 28, TopLeft, new Vector2(580, 40), TopLeft, new Vector2(20, 14), TextAlign.Left, bold: true);
        for (var row = 0; row < ControlRows; row++)
        {
            // Copied for the key button's lambda, for the same reason as in the level grid: each
            // button must keep its own row.
            var r = row;
            // The tenth row starts at 60 + 9 * 34 = 366 and ends at 398. An eleventh would reach
            // 432 and run into the hint, which starts at 470 - 8 - 50 = 412.
            var y = 60 + row * 34;
            settings.ControlNames.Add(Text(scene, controls, $"ControlName{row}", "", 20, TopLeft, new Vector2(280, 32), TopLeft, new Vector2(20, y),
                TextAlign.Left, DimInk));
            settings.ControlKeys.Add(Button(scene, controls, $"ControlKeys{row}", "", TopLeft, new Vector2(300, 32), TopLeft, new Vector2(300, y),
                Neutral, null, () => settings.ChooseKey(r), 20));
        }
        // Lies over the first two rows, so it is meant to be seen only when they are empty;
        // settings holds both the rows and this text.
        settings.NoControls = Text(scene, controls, "NoControls", "Controls are set in settings.json in the save folder.", 20, TopLeft,
            new Vector2(580, 40), TopLeft, new Vector2(20, 64), TextAlign.Left, DimInk);
        Text(scene, controls, "RebindHint", "Click a key to change it, then press the new one. Gamepad buttons are set in settings.json.", 20,
            BottomLeft, new Vector2(580, 50), BottomLeft, new Vector2(20, -8), TextAlign.Left, DimInk);
        MenuWidgets.BackButton(scene, panel, () => show(PanelIndex.Main));
    }

    private static void BuildExit(Scene scene, SceneObject panel, MainMenuHandler menu, Action<PanelIndex> show)
    {
        panel.GetComponent<Panel>()!.Color = Veil;
        var dialog = Card(scene, panel, "ExitDialog", Centre, new Vector2(520, 250), Centre, Vector2.Zero, Dialog).Object;
        Text(scene, dialog, "Question", "Leave the game?", 36, TopCentre, new Vector2(480, 60), TopCentre, new Vector2(0, 30), bold: true);
        Text(scene, dialog, "Reassure", "Your coins and levels are saved.", 22, TopCentre, new Vector2(480, 40), TopCentre, new Vector2(0, 90), color: DimInk);
        // Cancel opens this question from the main panel and here closes it again, so pressing it
        // repeatedly never quits; leaving takes Confirm or the QUIT button.
        Button(scene, dialog, "StayButton", "STAY", BottomLeft, new Vector2(200, 60), BottomLeft, new Vector2(40, -30), Neutral, InputNames.Cancel,
            () => show(PanelIndex.Main), 26);
        Button(scene, dialog, "LeaveButton", "QUIT", BottomRight, new Vector2(200, 60), BottomRight, new Vector2(-40, -30), Bad, InputNames.Confirm,
            menu.Quit, 26);
    }

    private static void BuildLoading(Scene scene, SceneObject panel, MainMenuHandler menu)
    {
        // Fully opaque, unlike the clear panels, so neither the stand nor the coin card made
        // before it shows through while the level loads.
        panel.GetComponent<Panel>()!.Color = new Rgba(18, 26, 38, 255);
        Text(scene, panel, "Title", "RICKSHAW ROUNDS", 64, Centre, new Vector2(1000, 90), Centre, new Vector2(0, -80), color: Accent, bold: true);
        Text(scene, panel, "Loading", "Loading the town...", 26, Centre, new Vector2(800, 40), Centre, new Vector2(0, 0), color: DimInk);
        var slider = Add<Slider>(scene, panel, "LoadingBar", Centre, new Vector2(560, 26), Centre, new Vector2(0, 60));
        // The bar counts in percent, in step with the "0 %" label below it.
        slider.Max = 100;
        slider.Value = 0;
        // A progress bar, not a control.
        slider.Interactable = false;
        slider.ShowsProgress = true;
        slider.FillColor = Accent;
        // The handler gets the bar here and the percent label next; both start at zero and nothing
        // in this builder moves them.
        menu.slider = slider;
        menu.text = Text(scene, panel, "Percent", "0 %", 24, Centre, new Vector2(200, 36), Centre, new Vector2(0, 104), bold: true);
    }
}
