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
        HudDialogs.Build(scene, root, ui, texts, Replay, ToMenu);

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
}
