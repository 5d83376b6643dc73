using System.Numerics;
using Rickshaw.Content.World;
using Rickshaw.Game.Cutscenes;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;
using static Rickshaw.Content.Scenes.UiKit;

namespace Rickshaw.Content.Scenes;

/// <summary>
/// The screen of one phone call, the same in level 0's opening and in the story: the caption
/// card, the ringing phone with its answer button, the two lines of the conversation (typed out
/// as they appear) and the fade at the end, all under the call's own object.
/// </summary>
internal static class CallUi
{
    /// <summary>The answer key as the default bindings have it.</summary>
    public const string AnswerLabel = "ANSWER  [Enter]";
    // Game seconds a letter waits: with the call's double speed, about thirty letters a real
    // second, so the longest line is typed well before the next one comes.
    private const float LetterPause = 0.05f;
    // Typing clicks sit well under the voices of the scene: a tick, not a drum.
    private const float ClickVolume = 0.25f;
    // However small the window, the call's card and lines are laid out at least this large (a
    // 480-pixel window would otherwise set them in 8-pixel letters).
    private const float ReadableScale = 0.6f;
    private const float LineHeight = 88;
    private static readonly Rgba CallerInk = new(120, 200, 255);

    /// <summary>What the call's scene builder wires: <see cref="Ringing"/> holds the call card
    /// <see cref="CallButton"/>, which the ring shows; <see cref="Dialogue"/> holds the two lines.</summary>
    public sealed record Parts(SceneObject Ringing, SceneObject CallButton, Button Answer, SceneObject Dialogue,
        SceneObject PassangerText, SceneObject DriverText, SceneObject Fade, SceneObject Caption, callpannel CaptionCard,
        AudioSource Ring, SceneObject Controls, SceneObject Views);

    public static Parts Build(Scene scene, SceneObject owner, CallScripts scripts, int call, bool ringLoops)
    {
        var script = scripts.Calls[call];
        var root = Screen(scene, owner, "CallScreen", Rgba.Clear).Object;

        // ---- caption: a time and place, then a line that sets the scene ------------------------------
        var caption = Card(scene, root, "CaptionCard", TopLeft, new Vector2(560, 96), TopLeft, new Vector2(24, 24)).Object;
        var captionCard = caption.AddComponent<callpannel>();
        captionCard.texts =
        [
            Text(scene, caption, "Place", script.Place, 26, TopLeft, new Vector2(520, 36), TopLeft, new Vector2(20, 10),
                TextAlign.Left, Accent, bold: true).Object,
            Text(scene, caption, "Scene", script.Scene, 20, TopLeft, new Vector2(520, 44), TopLeft, new Vector2(20, 46),
                TextAlign.Left, DimInk).Object,
        ];
        foreach (var text in captionCard.texts) text.SetActive(false);

        // ---- the ringing phone -------------------------------------------------------------------------
        var ringing = Screen(scene, root, "IncomingCall", Rgba.Clear).Object;
        // The ringing phone waits behind a dialog of the level's (the pause panel) and lets the
        // scene's own keys work beside it: the intro's skip still skips while it rings.
        var ringingDialog = AsDialog(ringing, CallRank, modal: false);
        // Right of centre: the caller in the middle of the shot stays in view.
        var card = Card(scene, ringing, "CallButton", new Vector2(1, 0.5f), new Vector2(400, 236), new Vector2(1, 0.5f), new Vector2(-40, -20), Dialog).Object;
        Text(scene, card, "Title", "INCOMING CALL", 30, TopCentre, new Vector2(380, 44), TopCentre, new Vector2(0, 18),
            bold: true, color: Accent);
        Text(scene, card, "Caller", script.Caller, 26, TopCentre, new Vector2(380, 36), TopCentre, new Vector2(0, 70));
        // What answering does is the call's own business: its builder adds the presses.
        var answer = Add<Button>(scene, card, "AnswerButton", BottomCentre, new Vector2(270, 66), BottomCentre, new Vector2(0, -26));
        answer.Label = AnswerLabel;
        answer.Color = Good;
        answer.Shortcut = InputNames.Confirm;
        answer.Object.AddComponent<Pulse>();
        card.GetComponent<Panel>()!.MinimumScale = ReadableScale;
        card.SetActive(false);

        // Second views of the call's scene go here, under the conversation's lines.
        var views = Screen(scene, root, "CallViews", Rgba.Clear).Object;

        // ---- the conversation, at the foot of the screen -----------------------------------------------
        var strip = Screen(scene, root, "CallDialogue", Rgba.Clear);
        strip.MinimumScale = ReadableScale;
        var dialogue = strip.Object;
        var passanger = Line(scene, dialogue, "PassangerText", script.Caller, script.CallerLine, CallerInk, -136);
        var driver = Line(scene, dialogue, "DriverText", scripts.Driver, script.DriverLine, Good, -40);

        var ring = owner.AddComponent<AudioSource>();
        ring.Clip = new AudioClip("ring");
        ring.Loop = ringLoops;
        ring.Volume = 0.7f;
        ringingDialog.Sound = ring;

        // Whatever else the call's builder puts on screen goes here, under the fade.
        var controls = Screen(scene, root, "CallControls", Rgba.Clear).Object;

        // ---- the fade covers everything of the call, so it is made last ----------------------------------
        var fade = Screen(scene, root, "FadeInOut", Rgba.Black).Object;
        fade.AddComponent<FadeIn>();
        fade.SetActive(false);
        return new Parts(ringing, card, answer, dialogue, passanger, driver, fade, caption, captionCard, ring, controls, views);
    }

    /// <summary>Moves the ringing card to the foot of the screen, where the lines will come once it is
    /// answered: for a shot with the driver to one side and his rickshaw to the other.</summary>
    public static void RingAtFoot(Parts ui)
    {
        var card = ui.CallButton.GetComponent<Panel>()!;
        card.Place(BottomCentre, card.OffsetMax - card.OffsetMin, BottomCentre, new Vector2(0, -30));
    }

    /// <summary>One side of the call: the speaker's name over their line, which types out when shown.</summary>
    private static SceneObject Line(Scene scene, SceneObject parent, string name, string speaker, string line, Rgba ink,
        float fromBottom)
    {
        // Across most of the window's width, like subtitles: a line wraps to two at the most.
        var panel = Card(scene, parent, name, BottomCentre, new Vector2(0, LineHeight), BottomCentre, new Vector2(0, fromBottom), Dialog);
        (panel.AnchorMin, panel.AnchorMax) = (new Vector2(0.06f, 1), new Vector2(0.94f, 1));
        (panel.OffsetMin, panel.OffsetMax) = (new Vector2(0, fromBottom - LineHeight), new Vector2(0, fromBottom));
        var card = panel.Object;
        Text(scene, card, "Speaker", speaker.ToUpperInvariant(), 20, TopLeft, new Vector2(300, 26), TopLeft, new Vector2(22, 6),
            TextAlign.Left, ink, bold: true);
        var label = Text(scene, card, "Line", line, 22, TopLeft, default, TopLeft, align: TextAlign.Left);
        (label.AnchorMin, label.AnchorMax) = (Vector2.Zero, new Vector2(1, 0));
        (label.OffsetMin, label.OffsetMax) = (new Vector2(22, 32), new Vector2(-22, LineHeight - 4));
        var typer = label.Object.AddComponent<AutoTypeCutScene>();
        typer.letterPause = LetterPause;
        typer.sound = new AudioClip("type");
        label.Object.AddComponent<AudioSource>().Volume = ClickVolume;
        card.SetActive(false);
        return card;
    }
}
