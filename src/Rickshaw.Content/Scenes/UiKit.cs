using System.Numerics;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Content.Scenes;

/// <summary>
/// The game's look on screen in one place: its colours and the few widget shapes every screen is
/// made of, so the HUD, the dialogs and the menus read as one game.
/// </summary>
internal static class UiKit
{
    public static readonly Rgba Ink = new(245, 245, 240);
    public static readonly Rgba DimInk = new(190, 196, 205);
    // Cards and dialogs are opaque: nothing of the town or the stand shows through their text.
    public static readonly Rgba CardColor = new(18, 26, 38);
    public static readonly Rgba Dialog = new(26, 38, 56);
    // At most 120 alpha: a full-screen layer above that also gets a drop shadow, a second full-screen blend.
    public static readonly Rgba Veil = new(0, 0, 0, 120);
    public static readonly Rgba Accent = new(255, 196, 0);
    public static readonly Rgba Good = new(70, 190, 90);
    public static readonly Rgba Bad = new(226, 64, 56);
    public static readonly Rgba Neutral = new(70, 86, 110);
    public static readonly Rgba Track = new(255, 255, 255, 40);

    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 TopCentre = new(0.5f, 0);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 MiddleLeft = new(0, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 BottomRight = new(1, 1);
    public static readonly Vector2 BottomCentre = new(0.5f, 1);

    // Which dialog comes to the front when several are open, the highest first: the pause panel
    // over everything, since the player asked for it (a call that rings meanwhile waits for the
    // resume); a level's result over whatever was going on in it; a ringing phone over refuelling.
    public const int RefuelRank = 0;
    public const int CallRank = 1;
    public const int ResultRank = 2;
    public const int PauseRank = 3;

    /// <summary>Makes <paramref name="screen"/> a dialog: one at a time in front, the others waiting.</summary>
    public static DialogScreen AsDialog(SceneObject screen, int rank, bool modal = true)
    {
        var dialog = screen.AddComponent<DialogScreen>();
        dialog.Rank = rank;
        dialog.Modal = modal;
        return dialog;
    }

    /// <summary>Makes <paramref name="card"/> a notice, out of sight while a dialog is in front.</summary>
    public static SceneObject AsNotice(SceneObject card)
    {
        card.AddComponent<Notice>();
        return card;
    }

    /// <summary>Makes <paramref name="card"/> a banner: a notice that shares its place with the
    /// scene's other banners, one at a time.</summary>
    public static SceneObject AsBanner(SceneObject card)
    {
        card.AddComponent<Notice>().Banner = true;
        return card;
    }

    /// <summary>Keeps <paramref name="card"/> as tall as <paramref name="label"/>'s lines need: the label
    /// spans the card less <paramref name="inset"/> each side, and the card grows or shrinks about
    /// <paramref name="pivotY"/> of its height (0 its top edge stays put, 0.5 its middle).</summary>
    public static void FitToText(SceneObject card, TextLabel label, float inset, float pivotY)
    {
        label.AnchorMin = Vector2.Zero;
        label.AnchorMax = Vector2.One;
        label.OffsetMin = new Vector2(inset, 0);
        label.OffsetMax = new Vector2(-inset, 0);
        var fits = card.AddComponent<FitsText>();
        fits.Label = label;
        fits.Inset = 2 * inset;
        fits.PivotY = pivotY;
    }

    /// <summary>An object carrying one widget, placed at <paramref name="anchor"/> of its parent.</summary>
    public static T Add<T>(Scene scene, SceneObject? parent, string name, Vector2 anchor, Vector2 size, Vector2 pivot,
        Vector2 offset = default) where T : Widget, new()
    {
        var widget = scene.CreateObject(name, parent).AddComponent<T>();
        widget.Place(anchor, size, pivot, offset);
        return widget;
    }

    /// <summary>A rounded card that groups other widgets.</summary>
    public static Panel Card(Scene scene, SceneObject? parent, string name, Vector2 anchor, Vector2 size, Vector2 pivot,
        Vector2 offset = default, Rgba? color = null)
    {
        var panel = Add<Panel>(scene, parent, name, anchor, size, pivot, offset);
        panel.Color = color ?? CardColor;
        return panel;
    }

    /// <summary>A full-screen layer: a dimming veil behind a dialog, or an invisible group.</summary>
    public static Panel Screen(Scene scene, SceneObject? parent, string name, Rgba color)
    {
        var panel = scene.CreateObject(name, parent).AddComponent<Panel>();
        panel.Stretch();
        panel.Color = color;
        panel.CornerRadius = 0;
        return panel;
    }

    public static TextLabel Text(Scene scene, SceneObject? parent, string name, string text, float fontSize,
        Vector2 anchor, Vector2 size, Vector2 pivot, Vector2 offset = default, TextAlign align = TextAlign.Center,
        Rgba? color = null, bool bold = false)
    {
        var label = Add<TextLabel>(scene, parent, name, anchor, size, pivot, offset);
        label.Text = text;
        label.FontSize = fontSize;
        label.Align = align;
        label.Color = color ?? Ink;
        label.Bold = bold;
        return label;
    }

    /// <summary>A click heard on every button of the screen: call it once the screen's buttons are
    /// all made. Returns the source the clicks play on.</summary>
    public static AudioSource ClickOnEveryButton(Scene scene, SceneObject holder)
    {
        var clicks = holder.AddComponent<AudioSource>();
        clicks.Volume = 0.6f;
        var click = new AudioClip("click");
        foreach (var component in scene.Components)
            if (component is Button button) button.OnPress.Add(() => clicks.PlayOneShot(click));
        return clicks;
    }

    public static Button Button(Scene scene, SceneObject? parent, string name, string label, Vector2 anchor, Vector2 size,
        Vector2 pivot, Vector2 offset, Rgba color, string? shortcut, Action onPress, float fontSize = 26)
    {
        var button = Add<Button>(scene, parent, name, anchor, size, pivot, offset);
        button.Label = label;
        button.Color = color;
        button.FontSize = fontSize;
        button.Shortcut = shortcut;
        button.OnPress.Add(onPress);
        return button;
    }

    /// <summary>A gauge: a dim track with a fill image over it; returns the fill.</summary>
    public static Image Gauge(Scene scene, SceneObject? parent, string name, Vector2 anchor, Vector2 size, Vector2 pivot,
        Vector2 offset, Rgba color, FillMethod method, float fill)
    {
        var track = Add<Image>(scene, parent, name + "Track", anchor, size, pivot, offset);
        track.Color = Track;
        track.RespondsToTouch = false;
        var image = scene.CreateObject(name, track.Object).AddComponent<Image>();
        image.Stretch();
        image.Color = color;
        image.Fill = method;
        image.FillAmount = fill;
        image.RespondsToTouch = false;
        return image;
    }
}
