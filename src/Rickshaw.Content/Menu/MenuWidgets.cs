using System.Numerics;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;
using static Rickshaw.Content.Scenes.UiKit;

namespace Rickshaw.Content.Menu;

/// <summary>The pieces the menu and the garage share, so the two screens read as one.</summary>
internal static class MenuWidgets
{
    public static TextLabel Title(Scene scene, SceneObject parent, string title) =>
        Text(scene, parent, "Title", title, 52, TopLeft, new Vector2(700, 70), TopLeft, new Vector2(60, 34), TextAlign.Left, Accent, bold: true);

    /// <summary>The way back, bottom left; Escape, Backspace and the gamepad's B press it.</summary>
    public static Button BackButton(Scene scene, SceneObject parent, Action onPress) =>
        Button(scene, parent, "BackButton", "BACK", BottomLeft, new Vector2(180, 56), BottomLeft, new Vector2(40, -30), Neutral,
            InputNames.Cancel, onPress, 24);

    /// <summary>The coin balance, top right, with a coin before it; returns the number's label.</summary>
    public static TextLabel CoinCard(Scene scene, SceneObject parent, string text)
    {
        var card = Card(scene, parent, "CoinsCard", TopRight, new Vector2(250, 60), TopRight, new Vector2(-28, 24)).Object;
        var icon = Add<Image>(scene, card, "CoinIcon", new Vector2(0, 0.5f), new Vector2(36, 36), new Vector2(0, 0.5f), new Vector2(16, 0));
        icon.Picture = "coin";
        icon.Color = Accent;
        icon.RespondsToTouch = false;
        var label = Text(scene, card, "Coins", text, 30, new Vector2(1, 0.5f), new Vector2(180, 50), new Vector2(1, 0.5f), new Vector2(-18, 0),
            TextAlign.Right, bold: true);
        label.Object.AddComponent<TextPulse>();
        return label;
    }

    /// <summary>What every menu screen has besides its widgets: the keyboard and gamepad focus, the
    /// menu's tune, and a click on every button. Call it once the screen's buttons are all made;
    /// returns the source the screen's other sounds play on.</summary>
    public static AudioSource Finish(Scene scene)
    {
        scene.CreateObject("Focus").AddComponent<FocusNavigation>();
        var sound = scene.CreateObject("MenuSound");
        var music = sound.AddComponent<AudioSource>();
        music.Clip = new AudioClip("menu");
        music.Loop = true;
        music.Music = true;
        music.Volume = 0.45f;
        music.PlayOnActivate = true;
        return ClickOnEveryButton(scene, sound);
    }

    /// <summary>The foot of a 380-wide vehicle card, <paramref name="lift"/> pixels above its lower
    /// edge: BUY, which asks once more before it pays (see <see cref="Rickshaw.Game.Menu.PurchaseConfirm"/>),
    /// and in the same place DRIVE THIS ONE, for a vehicle already owned. Returns the two buttons' objects.</summary>
    public static (SceneObject Buy, SceneObject Drive) DealButtons(Scene scene, SceneObject card, float lift, Action buy,
        Func<int> onDisplay, Func<string?> priceToConfirm, Func<int?> outOfReach, Action drive)
    {
        var confirm = card.AddComponent<Rickshaw.Game.Menu.PurchaseConfirm>();
        confirm.Button = Button(scene, card, "BuyButton", "BUY", BottomLeft, new Vector2(340, 62), BottomLeft, new Vector2(20, -lift), Good,
            InputNames.Confirm, confirm.Press, 28);
        confirm.Buy = buy;
        confirm.OnDisplay = onDisplay;
        confirm.PriceToConfirm = priceToConfirm;
        confirm.OutOfReach = outOfReach;
        confirm.Ready = Good;
        var select = Button(scene, card, "SelectButton", "DRIVE THIS ONE", BottomLeft, new Vector2(340, 62), BottomLeft,
            new Vector2(20, -lift), Good, InputNames.Confirm, drive, 26);
        return (confirm.Button.Object, select.Object);
    }

    /// <summary>One stat bar with its name above it, at <paramref name="y"/> in a 380-wide card; returns the fill.</summary>
    public static Image StatBar(Scene scene, SceneObject card, string label, float y, float fill)
    {
        Text(scene, card, label + "Label", label, 20, TopLeft, new Vector2(340, 28), TopLeft, new Vector2(20, y), TextAlign.Left, DimInk);
        return Gauge(scene, card, label.Replace(" ", ""), TopLeft, new Vector2(340, 16), TopLeft, new Vector2(20, y + 32), Accent,
            FillMethod.Horizontal, fill);
    }

    /// <summary>The status line of the vehicle on display ("Your ride" with a tick, or "Owned").</summary>
    public static void DrivenBadge(Scene scene, SceneObject parent, Vector2 offset, Func<int> onDisplay)
    {
        var badge = Screen(scene, parent, "DrivenBadge", Rgba.Clear);
        badge.Place(TopLeft, new Vector2(340, 40), TopLeft, offset);
        var tick = Add<Image>(scene, badge.Object, "Tick", new Vector2(0, 0.5f), new Vector2(32, 32), new Vector2(0, 0.5f));
        tick.Picture = "check";
        tick.Color = Good;
        tick.RespondsToTouch = false;
        var text = Text(scene, badge.Object, "DrivenText", Rickshaw.Game.Menu.DrivenBadge.DrivenText, 26, new Vector2(0, 0.5f), new Vector2(290, 40),
            new Vector2(0, 0.5f), new Vector2(46, 0), TextAlign.Left, Good, bold: true);
        var driven = parent.Scene.CreateObject("DrivenWatch").AddComponent<Rickshaw.Game.Menu.DrivenBadge>();
        driven.Badge = badge.Object;
        driven.Tick = tick.Object;
        driven.Label = text;
        driven.DrivenColor = Good;
        driven.OwnedColor = DimInk;
        driven.TickRoom = 46;
        driven.OnDisplay = onDisplay;
    }

    /// <summary>The coin before a price, for a vehicle still for sale: coins look the same on every screen.</summary>
    public static SceneObject PriceCoin(Scene scene, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 pivot, Vector2 offset)
    {
        var image = Add<Image>(scene, parent, "PriceCoin", anchor, size, pivot, offset);
        image.Picture = "coin";
        image.Color = Accent;
        image.RespondsToTouch = false;
        return image.Object;
    }
}
