using System.Numerics;
using Rickshaw.Content.World;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;
using static Rickshaw.Content.Scenes.UiKit;

namespace Rickshaw.Content.Scenes;

/// <summary>
/// The gameplay scene's screen: the driving HUD (time, fuel, parking, minimap, speed, controls),
/// the result, pause and next-passenger dialogs, the refuel overlay and the fade. It fills the HUD
/// controller's and the level controller's screen fields.
/// </summary>
internal static class GamePlayHud
{
    /// <summary>Everything on screen the scene builder wires to other objects.</summary>
    public sealed record Widgets(SceneObject Root, SceneObject StartButton, SceneObject VehicleControls);

    /// <summary>Where the banners hang, under the turn card.</summary>
    private const float BannerTop = 96;

    /// <summary>Builds the screen. The driving HUD hangs under <paramref name="driverView"/>, the
    /// chase camera rig, so it shows exactly when the driver's view does: not during the intro.</summary>
    public static Widgets Build(Scene scene, GameManager gm, Ui_Handler ui, LevelLayout played, SceneObject driverView)
    {
        var timer = played.TimerSeconds;
        var tutorial = played.Tutorial;
        var driving = Screen(scene, driverView, "DrivingHud", Rgba.Clear).Object;
        var root = Screen(scene, null, "HUD", Rgba.Clear).Object;
        // The fade dims the town while the rickshaw and the passenger are put in place, not the
        // time, fuel and map the player is watching: it is made first, under the rest of the
        // driving HUD. The boarding switches the cover on and off at once; the veil eases in and
        // out after it and stops at a dim, so the town never cuts to black for seconds.
        var fade = scene.CreateObject("Fade", driving);
        fade.SetActive(false);
        ui.FaidInPannel = fade;
        var veil = scene.CreateObject("FadePanel", driving).AddComponent<Panel>();
        veil.Stretch();
        veil.Color = Rgba.Black.WithAlpha(150);
        veil.CornerRadius = 0;
        veil.Object.AddComponent<FadeWith>().Cover = fade;
        var engine = scene.Engine;
        var texts = HudTexts.Load();
        // Leaving from the pause panel happens at time scale 0; whatever scene comes next must not
        // start frozen, so the clock runs again before it loads.
        void Leave(Action load)
        {
            engine.Time.TimeScale = 1;
            load();
        }
        void Replay() => Leave(() => engine.Scenes.Load(GameSetup.GamePlayScene));
        void ToMenu() => Leave(() => engine.Scenes.Load(GameSetup.MainMenuIndex));

        // ---- time and fuel, top left -----------------------------------------------------------
        var status = Card(scene, driving, "Status", TopLeft, new Vector2(300, 118), TopLeft, new Vector2(20, 20)).Object;
        var clock = Add<Image>(scene, status, "ClockIcon", TopLeft, new Vector2(40, 40), TopLeft, new Vector2(16, 12));
        clock.Picture = "clock";
        clock.Color = Accent;
        clock.RespondsToTouch = false;
        // The number ends where its unit begins, so "8 seconds left" reads as one phrase like "120 seconds left".
        ui.Timer = Text(scene, status, "Timer", timer.ToString("F0", System.Globalization.CultureInfo.InvariantCulture), 40,
            TopLeft, new Vector2(90, 44), TopLeft, new Vector2(62, 10), TextAlign.Right, bold: true);
        Text(scene, status, "TimerUnit", texts.SecondsLeft, 20, TopLeft, new Vector2(140, 44), TopLeft, new Vector2(162, 18),
            TextAlign.Left, DimInk);
        var fuelIcon = Add<Image>(scene, status, "FuelIcon", TopLeft, new Vector2(34, 34), TopLeft, new Vector2(19, 68));
        fuelIcon.Picture = "fuel";
        fuelIcon.Color = Ink;
        fuelIcon.RespondsToTouch = false;
        gm.imgPetrol = Gauge(scene, status, "FuelGauge", TopLeft, new Vector2(214, 22), TopLeft, new Vector2(66, 74), Good,
            FillMethod.Horizontal, played.StartFuel);
        var warnings = status.AddComponent<HudWarnings>();
        warnings.TimeLabel = ui.Timer;
        warnings.FuelGauge = gm.imgPetrol;
        warnings.Calm = Ink;
        warnings.FuelCalm = Good;
        warnings.Urgent = Bad;
        gm.PetrolEnded = Add<Image>(scene, driving, "LowFuel", TopLeft, new Vector2(300, 44), TopLeft, new Vector2(20, 146));
        gm.PetrolEnded.Color = Bad;
        gm.PetrolEnded.RespondsToTouch = false;
        AsNotice(gm.PetrolEnded.Object);
        Text(scene, gm.PetrolEnded.Object, "LowFuelText", texts.LowFuel, 20, Centre,
            new Vector2(290, 40), Centre, bold: true);
        gm.PetrolEnded.Object.SetActive(false);

        // ---- minimap, top right ----------------------------------------------------------------
        var mapFrame = Card(scene, driving, "MinimapFrame", TopRight, new Vector2(236, 236), TopRight, new Vector2(-20, 20)).Object;
        var map = Add<Image>(scene, mapFrame, "Minimap", Centre, new Vector2(224, 224), Centre);
        map.ShowsMinimap = true;
        map.RespondsToTouch = false;
        Text(scene, mapFrame, "North", "N", 20, TopCentre, new Vector2(24, 22), TopCentre, new Vector2(0, 6), bold: true,
            color: Accent);

        // ---- buttons beside the minimap: each an icon over the key that presses it ---------------
        IconButton(scene, driving, "PauseButton", "pause", texts.PauseKey, 20, InputNames.Pause, ui.GamePause);
        IconButton(scene, driving, "HelpButton", "help", texts.HelpKey, 96, InputNames.Help, gm.HelpPannel);
        IconButton(scene, driving, "ResetButton", "reset", texts.ResetKey, 172, InputNames.Reset, gm.ResetPosition);

        // ---- speed and engine, bottom right ----------------------------------------------------
        var speedCard = Card(scene, driving, "SpeedCard", BottomRight, new Vector2(170, 96), BottomRight, new Vector2(-20, -20)).Object;
        var speed = Text(scene, speedCard, "Speed", "0", 44, TopCentre, new Vector2(160, 54), TopCentre, new Vector2(0, 8), bold: true);
        Text(scene, speedCard, "SpeedUnit", texts.SpeedUnit, 20, BottomCentre, new Vector2(160, 26), BottomCentre, new Vector2(0, -8),
            color: DimInk);
        speedCard.AddComponent<SpeedReadout>().Label = speed;

        Button start = null!;
        start = Button(scene, driving, "StartEngineButton", texts.StartEngine, BottomRight, new Vector2(230, 70), BottomRight,
            new Vector2(-20, -132), Good, InputNames.StartEngine, () =>
            {
                gm.CameraMiniMapSetCullingMask();
                start.Object.SetActive(false);
            }, 24);
        // Pulling away starts the engine too: a new player reaches for W before reading the button.
        start.Object.AddComponent<ThrottleStartsEngine>();

        // ---- parking gauge, above the rickshaw so it never hides it ----------------------------------
        ui.ParkingImage = Add<Image>(scene, driving, "ParkingGauge", Centre, new Vector2(96, 96), Centre, new Vector2(0, -170));
        ui.ParkingImage.Color = Accent.WithAlpha(230);
        ui.ParkingImage.Fill = FillMethod.Radial;
        ui.ParkingImage.FillAmount = 0;
        ui.ParkingImage.RespondsToTouch = false;
        Text(scene, ui.ParkingImage.Object, "ParkingLabel", "P", 46, Centre, new Vector2(80, 80), Centre, bold: true);
        Text(scene, ui.ParkingImage.Object, "ParkingHint", texts.ParkingHint, 20, BottomCentre, new Vector2(260, 30),
            TopCentre, new Vector2(0, 8));
        ui.ParkingImage.Object.SetActive(false);

        // ---- close to the bay but not in it: what is missing, where the gauge would show ----------
        var hintCard = AsNotice(Card(scene, driving, "KerbHint", Centre, new Vector2(420, 52), Centre, new Vector2(0, -170)).Object);
        var hint = driving.AddComponent<ParkingHint>();
        hint.Panel = hintCard;
        hint.Label = Text(scene, hintCard, "KerbHintText", ParkingHint.CloserToKerb, 24, Centre, new Vector2(400, 46), Centre);
        FitToText(hintCard, hint.Label, 10, 0.5f);
        hintCard.SetActive(false);

        // ---- while a passenger boards or leaves the rickshaw is held: say so, above it -------------
        var boarding = AsNotice(Card(scene, driving, "BoardingNotice", Centre, new Vector2(500, 56), Centre, new Vector2(0, -190)).Object);
        var notice = driving.AddComponent<BoardingNotice>();
        notice.Panel = boarding;
        notice.Label = Text(scene, boarding, "BoardingText", BoardingNotice.ClimbingIn, 24, Centre, new Vector2(480, 50), Centre);
        FitToText(boarding, notice.Label, 10, 0.5f);
        notice.Gauge = ui.ParkingImage.Object;
        boarding.SetActive(false);

        // ---- the next turn, top centre: over the sky and the roofs, never over the road where the
        // turn goes, and where the eye looks up from the road to read it ----------------------------
        var turnCard = Card(scene, driving, "TurnCue", TopCentre, new Vector2(380, 64), TopCentre, new Vector2(0, 20)).Object;
        var cue = driving.AddComponent<TurnCue>();
        cue.Panel = turnCard;
        cue.Arrow = Add<Image>(scene, turnCard, "TurnArrow", MiddleLeft, new Vector2(52, 52), MiddleLeft, new Vector2(14, 0));
        cue.Arrow.RespondsToTouch = false;
        cue.Label = Text(scene, turnCard, "TurnText", texts.TurnRight, 28, MiddleLeft, new Vector2(300, 56), MiddleLeft, new Vector2(76, 0),
            TextAlign.Left, bold: true);
        (cue.LeftText, cue.RightText, cue.RoundText, cue.InMetres, cue.NowText) =
            (texts.TurnLeft, texts.TurnRight, texts.TurnRound, texts.TurnInMetres, texts.TurnNow);
        (cue.Calm, cue.Urgent) = (Ink, Accent);
        turnCard.SetActive(false);

        // ---- driving hints, bottom left: the on-screen driving controls ----------------------------
        var controls = Card(scene, driving, "VehicleControls", BottomLeft, new Vector2(900, 62), BottomLeft, new Vector2(20, -20)).Object;
        controls.AddComponent<Animator>();
        Text(scene, controls, "Keys", texts.KeyHints, 20, Centre, new Vector2(890, 50), Centre, color: DimInk);

        // ---- a free-ride shift: its counters above the driving hints, and what a delivery brought
        // beside the clock, where the eye goes to see the time jump ----------------------------------
        var shiftCard = Card(scene, driving, "ShiftCard", BottomLeft, new Vector2(420, 50), BottomLeft, new Vector2(20, -92)).Object;
        Text(scene, shiftCard, "ShiftCaption", texts.ShiftCaption, 20, TopLeft, new Vector2(90, 50), TopLeft, new Vector2(16, 0),
            TextAlign.Left, Accent, bold: true);
        var shift = driving.AddComponent<ShiftReadout>();
        shift.Panel = shiftCard;
        shift.Counters = Text(scene, shiftCard, "ShiftCounters", "", 24, TopLeft, new Vector2(310, 50), TopLeft, new Vector2(100, 0), bold: true);
        shift.Bonus = scene.CreateObject("ShiftBonus", driving);
        shift.BonusTime = Text(scene, shift.Bonus, "BonusTime", "", 40, TopLeft, new Vector2(200, 48), TopLeft, new Vector2(332, 18),
            TextAlign.Left, Good, bold: true);
        shift.BonusPay = Text(scene, shift.Bonus, "BonusPay", "", 26, TopLeft, new Vector2(240, 36), TopLeft, new Vector2(334, 70),
            TextAlign.Left, Accent, bold: true);
        shiftCard.SetActive(false);
        shift.Bonus.SetActive(false);

        // ---- description panel, top centre under the turn card -----------------------------------------
        // Between the time card and the side buttons: the help texts run to three lines, and up there
        // they cover sky and rooftops rather than the road ahead of the rickshaw. The card is as deep
        // as its text: a one-line wish for the journey is a slim strip. It is a banner, as the tips
        // in the same place are: one shows at a time.
        var description = AsBanner(Card(scene, root, "DescriptionPanel", TopCentre, new Vector2(600, 124), TopCentre,
            new Vector2(-12, BannerTop), Dialog).Object);
        gm.DescriptionPannel = description;
        gm.Descriptiontext = Text(scene, description, "DescriptionText", "", 22, Centre, new Vector2(570, 112), Centre);
        FitToText(description, gm.Descriptiontext, 15, 0);
        description.SetActive(false);

        // Where a banner would sit; kept so pausing can clear the strip.
        ui.banner = scene.CreateObject("Banner", root);

        // ---- refuel overlay --------------------------------------------------------------------------
        gm.BlankPannel = scene.CreateObject("RefuelOverlay", root).AddComponent<Image>();
        gm.BlankPannel.Stretch();
        gm.BlankPannel.Color = Veil;
        // Refuelling asks nothing: the pause key and the side buttons work on through it.
        AsDialog(gm.BlankPannel.Object, RefuelRank, modal: false);
        var refuelCard = Card(scene, gm.BlankPannel.Object, "RefuelCard", Centre, new Vector2(420, 130), Centre, default, Dialog).Object;
        Text(scene, refuelCard, "RefuelText", texts.Refuelling, 30, TopCentre, new Vector2(400, 50), TopCentre,
            new Vector2(0, 14), bold: true);
        gm.ImagePetrolPannelFiller = Gauge(scene, refuelCard, "RefuelProgress", BottomCentre, new Vector2(360, 24),
            BottomCentre, new Vector2(0, -26), Accent, FillMethod.Horizontal, 0f);
        gm.BlankPannel.Object.SetActive(false);

        // ---- dialogs -------------------------------------------------------------------------------
        ui.Complete_Pannel = ResultDialog(scene, root, "CompletePanel", texts.Delivered, Good,
            $"+{Ui_Handler.LevelReward} coins earned", 3, out var complete, RewardRow);
        Reward(scene, complete);
        DialogButton(scene, complete, "NextButton", texts.NextLevel, 0, Good, InputNames.Confirm, () =>
        {
            ui.Next();
            Replay();
        }, RewardRow);
        var lastLevel = complete.AddComponent<LastLevelCaption>();
        lastLevel.Next = complete.FindChild("NextButton")!.GetComponent<Button>()!;
        lastLevel.Line = complete.FindChild("Subtitle")!.GetComponent<TextLabel>()!;
        lastLevel.FromTheStart = texts.FromTheStart;
        // The reward is the game's own number, so the line cannot promise what was not paid.
        lastLevel.StoryDone = $"+{Ui_Handler.LevelReward} coins - {texts.StoryDone}";
        // Playing it again or going to the menu from a finished level keeps what it earned, as moving
        // on does: the reward and the next level's lock are the player's either way, and paid once.
        DialogButton(scene, complete, "RestartButton", texts.Restart, 1, Neutral, null, () =>
        {
            ui.ReplayCompleted();
            Replay();
        }, RewardRow);
        DialogButton(scene, complete, "MenuButton", texts.MainMenu, 2, Neutral, null, () =>
        {
            ui.Next();
            ToMenu();
        }, RewardRow);
        var best = complete.AddComponent<BestTimeCaption>();
        best.Label = Text(scene, complete, "BestTime", "", 20, TopCentre, new Vector2(440, 26), TopCentre, new Vector2(0, 118 + RewardRow), color: Accent);

        ui.Fail_Pannel = ResultDialog(scene, root, "FailPanel", texts.Failed, Bad, "", 2, out var fail);
        FailLook(scene, ui.Fail_Pannel, fail);
        fail.FindChild("Subtitle")!.AddComponent<FailReason>();
        DialogButton(scene, fail, "RestartButton", texts.TryAgain, 0, Good, InputNames.Confirm, Replay);
        DialogButton(scene, fail, "MenuButton", texts.MainMenu, 1, Neutral, null, ToMenu);

        ui.Pause_Pannel = ResultDialog(scene, root, "PausePanel", texts.Paused, Accent, texts.PausedLine, 3, out var pause);
        // The pause key pauses, and pressed again on the pause panel it resumes, as players expect of Esc.
        var pauseDialog = ui.Pause_Pannel.GetComponent<DialogScreen>()!;
        pauseDialog.Rank = PauseRank;
        pauseDialog.CloseInput = InputNames.Pause;
        pauseDialog.OnClose.Add(ui.Resume);
        DialogButton(scene, pause, "ResumeButton", texts.Resume, 0, Good, InputNames.Confirm, ui.Resume);
        DialogButton(scene, pause, "RestartButton", texts.Restart, 1, Neutral, null, Replay);
        DialogButton(scene, pause, "MenuButton", texts.MainMenu, 2, Neutral, null, ToMenu);

        AdvertLayer.Mark(ui.Complete_Pannel, success: true);
        AdvertLayer.Mark(ui.Fail_Pannel, fail: true);
        AdvertLayer.Mark(ui.Pause_Pannel, pause: true, banner: true);

        ui.NextPannel = ResultDialog(scene, root, "NextPassengerPanel", texts.NextPassenger, Accent,
            texts.NextPassengerLine, 1, out var nextPassenger);
        DialogButton(scene, nextPassenger, "ContinueButton", texts.Continue, 0, Good, InputNames.Confirm, () =>
        {
            ui.NextPannel.SetActive(false);
            ui.Resume();
        });

        ui.Shift_Pannel = ShiftDialog(scene, root, texts, Replay, ToMenu);

        // ---- a first level's tips, under the help panel's place ------------------------------------
        if (tutorial is not null)
        {
            // A tip is one sentence; some run past the card's width onto a second line.
            var tipCard = AsBanner(Card(scene, driving, "TutorialTip", TopCentre, new Vector2(600, 76), TopCentre, new Vector2(-12, BannerTop), Dialog).Object);
            var tips = driving.AddComponent<TutorialTips>();
            tips.Drive = tutorial.Drive;
            tips.FollowToPick = tutorial.FollowToPick;
            tips.ParkAtPick = tutorial.ParkAtPick;
            tips.FollowToDrop = tutorial.FollowToDrop;
            tips.ParkAtDrop = tutorial.ParkAtDrop;
            tips.Panel = tipCard;
            tips.Label = Text(scene, tipCard, "TutorialTipText", "", 21, Centre, new Vector2(576, 68), Centre);
            FitToText(tipCard, tips.Label, 12, 0);
            // A dialog in front hides it as any notice; these are the other cards it makes way for.
            tips.Busy.AddRange([ui.ParkingImage.Object, hintCard, description]);
            tipCard.SetActive(false);
        }

        // ---- a shift's opening tip, in the same place: what a shift is about, until the first fare is aboard
        var shiftTipCard = AsBanner(Card(scene, driving, "ShiftTip", TopCentre, new Vector2(600, 76), TopCentre, new Vector2(-12, BannerTop), Dialog).Object);
        FitToText(shiftTipCard, Text(scene, shiftTipCard, "ShiftTipText", texts.ShiftTip, 21, Centre, new Vector2(576, 68), Centre), 12, 0);
        var shiftTip = driving.AddComponent<ShiftTip>();
        shiftTip.Panel = shiftTipCard;
        shiftTip.Busy.AddRange([ui.ParkingImage.Object, hintCard, boarding]);
        shiftTipCard.SetActive(false);

        return new Widgets(root, start.Object, controls);
    }

    /// <summary>The summary a shift ends on: why, then its fares, coins and distance in a row, the
    /// best shift under them, and a new shift or the menu.</summary>
    private static SceneObject ShiftDialog(Scene scene, SceneObject root, HudTexts texts, Action replay, Action toMenu)
    {
        var veil = ResultDialog(scene, root, "ShiftPanel", texts.ShiftOver, Accent, "", 2, out var card);
        card.GetComponent<Panel>()!.Place(Centre, new Vector2(560, 440), Centre);
        foreach (var name in new[] { "Title", "Subtitle" })
            card.FindChild(name)!.GetComponent<TextLabel>()!.Place(TopCentre, new Vector2(540, name == "Title" ? 50 : 36), TopCentre,
                new Vector2(0, name == "Title" ? 26 : 84));
        var summary = veil.AddComponent<ShiftSummary>();
        summary.Reason = card.FindChild("Subtitle")!.GetComponent<TextLabel>()!;
        TextLabel Figure(string name, string caption, int column)
        {
            var x = (column - 1) * 170f;
            Text(scene, card, name + "Caption", caption, 20, TopCentre, new Vector2(160, 24), TopCentre, new Vector2(x, 134), color: DimInk);
            return Text(scene, card, name, "0", 36, TopCentre, new Vector2(160, 44), TopCentre, new Vector2(x, 158), bold: true);
        }
        summary.Fares = Figure("Fares", texts.ShiftFares, 0);
        summary.Coins = Figure("Coins", texts.ShiftCoins, 1);
        summary.Distance = Figure("Distance", texts.ShiftDistance, 2);
        summary.Best = Text(scene, card, "Best", "", 22, TopCentre, new Vector2(540, 30), TopCentre, new Vector2(0, 220), color: Accent);
        foreach (var (name, label, row, color, shortcut, press) in new[]
        {
            ("NewShiftButton", texts.NewShift, 0, Good, InputNames.Confirm, replay),
            ("MenuButton", texts.MainMenu, 1, Neutral, (string?)null, toMenu),
        })
            Button(scene, card, name, label, TopCentre, new Vector2(300, 62), TopCentre, new Vector2(0, 272 + row * 76), color,
                shortcut, press, 24);
        return veil;
    }

    /// <summary>A square button beside the minimap at <paramref name="y"/>: <paramref name="picture"/>
    /// over the name of the key that presses it.</summary>
    private static void IconButton(Scene scene, SceneObject parent, string name, string picture, string key, float y,
        string shortcut, Action onPress)
    {
        var button = Button(scene, parent, name, "", TopRight, new Vector2(64, 68), TopRight, new Vector2(-272, y), Neutral,
            shortcut, onPress);
        var icon = Add<Image>(scene, button.Object, "Icon", TopCentre, new Vector2(32, 32), TopCentre, new Vector2(0, 7));
        icon.Picture = picture;
        icon.Color = Ink;
        icon.RespondsToTouch = false;
        Text(scene, button.Object, "Key", key, 20, BottomCentre, new Vector2(64, 24), BottomCentre, new Vector2(0, -4), color: Ink, bold: true);
    }

    /// <summary>How much deeper the complete card is for its reward row under the title.</summary>
    private const float RewardRow = 64;

    /// <summary>The complete card's reward: the coin and the coins counting up to what the level
    /// paid, with a burst of coins and sparks from it as the panel opens.</summary>
    private static void Reward(Scene scene, SceneObject card)
    {
        var row = Screen(scene, card, "Reward", Rgba.Clear);
        row.Place(TopCentre, new Vector2(440, 56), TopCentre, new Vector2(0, 80));
        var coin = Add<Image>(scene, row.Object, "RewardCoin", Centre, new Vector2(48, 48), Centre, new Vector2(-70, 0));
        coin.Picture = "coin";
        coin.Color = Accent;
        coin.RespondsToTouch = false;
        var count = Text(scene, row.Object, "RewardCount", "0", 44, Centre, new Vector2(160, 56), MiddleLeft, new Vector2(-36, 0),
            TextAlign.Left, Accent, bold: true);
        count.Object.AddComponent<CountUp>().To = Ui_Handler.LevelReward;
        var burst = scene.CreateObject("Burst", coin.Object);
        burst.AddComponent<ParticleBurst>();
        Rgba[] colors = [Accent, Good, Ink, new(255, 140, 60)];
        for (var i = 0; i < 24; i++)
        {
            var piece = Add<Image>(scene, burst, "Piece", Centre, new Vector2(i % 3 == 0 ? 14 : 9, i % 3 == 0 ? 14 : 9), Centre);
            piece.Picture = i % 3 == 0 ? "coin" : i % 3 == 1 ? "star" : null;
            piece.Color = colors[i % colors.Length];
            piece.RespondsToTouch = false;
        }
    }

    /// <summary>A failed level's own look: the town dims to red behind a card that shakes as it
    /// opens, with a cross over its title.</summary>
    private static void FailLook(Scene scene, SceneObject veil, SceneObject card)
    {
        veil.GetComponent<Panel>()!.Color = new Rgba(110, 12, 8, 110);
        card.AddComponent<Shake>().OnShow = true;
        var cross = Add<Image>(scene, card, "FailCross", TopLeft, new Vector2(40, 40), TopLeft, new Vector2(16, 30));
        cross.Picture = "cross";
        cross.Color = Bad;
        cross.RespondsToTouch = false;
    }

    private static SceneObject ResultDialog(Scene scene, SceneObject root, string name, string title, Rgba titleColor,
        string subtitle, int buttons, out SceneObject card, float extra = 0)
    {
        var veil = Screen(scene, root, name, Veil).Object;
        // Behind a result the level is over, and behind the pause panel it waits: the dialog in
        // front takes every key, so no pausing, help, reset, engine start or driving from behind it.
        AsDialog(veil, ResultRank);
        card = Card(scene, veil, "Card", Centre, new Vector2(460, 170 + extra + buttons * 76), Centre, default, Dialog).Object;
        Add<Panel>(scene, card, "Stripe", TopCentre, new Vector2(120, 6), TopCentre, new Vector2(0, 14)).Color = titleColor;
        Text(scene, card, "Title", title, 36, TopCentre, new Vector2(440, 50), TopCentre, new Vector2(0, 26), bold: true,
            color: titleColor);
        Text(scene, card, "Subtitle", subtitle, 24, TopCentre, new Vector2(440, 36), TopCentre, new Vector2(0, 84 + extra));
        veil.SetActive(false);
        return veil;
    }

    private static void DialogButton(Scene scene, SceneObject card, string name, string label, int row, Rgba color,
        string? shortcut, Action onPress, float extra = 0) =>
        Button(scene, card, name, label, TopCentre, new Vector2(300, 62), TopCentre, new Vector2(0, 150 + extra + row * 76), color,
            shortcut, onPress, 24);
}
