using System.Numerics;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;
using static Rickshaw.Content.Scenes.UiKit;

namespace Rickshaw.Content.Scenes;

/// <summary>The gameplay screen's dialogs: a level completed (with its reward), failed, paused,
/// the next passenger, and a free-ride shift's summary. Each takes every key while it shows.</summary>
internal static class HudDialogs
{
    /// <summary>Builds the dialogs under <paramref name="root"/>, hidden, into the HUD controller's
    /// panels; <paramref name="replay"/> and <paramref name="toMenu"/> leave the level.</summary>
    public static void Build(Scene scene, SceneObject root, Ui_Handler ui, HudTexts texts, Action replay, Action toMenu)
    {
        ui.Complete_Pannel = ResultDialog(scene, root, "CompletePanel", texts.Delivered, Good,
            $"+{Ui_Handler.LevelReward} coins earned", 3, out var complete, RewardRow);
        Reward(scene, complete);
        DialogButton(scene, complete, "NextButton", texts.NextLevel, 0, Good, InputNames.Confirm, () =>
        {
            ui.Next();
            replay();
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
            replay();
        }, RewardRow);
        DialogButton(scene, complete, "MenuButton", texts.MainMenu, 2, Neutral, null, () =>
        {
            ui.Next();
            toMenu();
        }, RewardRow);
        var best = complete.AddComponent<BestTimeCaption>();
        best.Label = Text(scene, complete, "BestTime", "", 20, TopCentre, new Vector2(440, 26), TopCentre, new Vector2(0, 118 + RewardRow), color: Accent);

        ui.Fail_Pannel = ResultDialog(scene, root, "FailPanel", texts.Failed, Bad, "", 2, out var fail);
        FailLook(scene, ui.Fail_Pannel, fail);
        fail.FindChild("Subtitle")!.AddComponent<FailReason>();
        DialogButton(scene, fail, "RestartButton", texts.TryAgain, 0, Good, InputNames.Confirm, replay);
        DialogButton(scene, fail, "MenuButton", texts.MainMenu, 1, Neutral, null, toMenu);

        ui.Pause_Pannel = ResultDialog(scene, root, "PausePanel", texts.Paused, Accent, texts.PausedLine, 3, out var pause);
        // The pause key pauses, and pressed again on the pause panel it resumes, as players expect of Esc.
        var pauseDialog = ui.Pause_Pannel.GetComponent<DialogScreen>()!;
        pauseDialog.Rank = PauseRank;
        pauseDialog.CloseInput = InputNames.Pause;
        pauseDialog.OnClose.Add(ui.Resume);
        DialogButton(scene, pause, "ResumeButton", texts.Resume, 0, Good, InputNames.Confirm, ui.Resume);
        DialogButton(scene, pause, "RestartButton", texts.Restart, 1, Neutral, null, replay);
        DialogButton(scene, pause, "MenuButton", texts.MainMenu, 2, Neutral, null, toMenu);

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

        ui.Shift_Pannel = ShiftDialog(scene, root, texts, replay, toMenu);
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
