using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Ui;

/// <summary>
/// Marks an object as a dialog: a screen that wants the player's attention (a pause panel, a
/// result, a ringing phone). Of all the dialogs open at once only one is in front: it is laid out
/// last, so drawn over everything else, and the others wait unseen, still open, until it closes.
/// While a dialog is in front, <see cref="Notice"/> cards keep out of sight too.
/// </summary>
public sealed class DialogScreen : Component
{
    /// <summary>Which of the open dialogs is in front: the highest; of equal ones, the one opened last.</summary>
    public int Rank;

    /// <summary>In front, a modal dialog keeps every key, gamepad button and click to itself:
    /// nothing behind it takes a shortcut or the pointer, and the game reads no input, so a key
    /// meant for the dialog never also drives. A dialog that leaves the screen behind it working
    /// (a phone ringing while the player may still skip the scene) is not modal.</summary>
    public bool Modal = true;

    /// <summary>The named input that closes the dialog while it is in front (the pause key on the
    /// pause panel), which fires <see cref="OnClose"/>.</summary>
    public string? CloseInput;

    public SceneEvent OnClose { get; } = new();

    /// <summary>The sound the dialog makes while open (a phone's ring): silenced while the dialog
    /// waits behind another, which must not be talked over, and started again, if it loops, once
    /// the dialog is back in front.</summary>
    public AudioSource? Sound;
    private bool _soundHeld;

    private OpeningOrder _opening;
    internal long OpenedAt => _opening.OpenedAt;
    internal bool WasOpen => _opening.WasOpen;
    internal void Observe() => _opening.Observe(IsActive);

    /// <summary>Told after each layout whether it is the dialog in front.</summary>
    internal void HoldSound(bool inFront)
    {
        if (Sound is null) return;
        if (inFront)
        {
            if (!_soundHeld) return;
            _soundHeld = false;
            if (Sound.Loop) Sound.Play();
        }
        else if (WasOpen && !_soundHeld && Sound.IsPlaying)
        {
            Sound.Stop();
            _soundHeld = true;
        }
    }

    internal bool IsAhead(DialogScreen other) => Rank != other.Rank ? Rank > other.Rank : OpenedAt > other.OpenedAt;

    internal void Close()
    {
        try { OnClose.Invoke(); }
        catch (Exception e) { Engine.ReportFailure(this, "on close", e); }
    }
}

/// <summary>Marks a card that tells without asking (a hint, the help text, a warning): it is
/// shown beside the HUD, and kept out of sight while any dialog is in front.</summary>
public sealed class Notice : Component
{
    /// <summary>Open but kept out of sight by a dialog in front, or by another banner, as of the
    /// last layout: a notice with a time to show holds it meanwhile, so it is not used up unseen.</summary>
    public bool HeldBack { get; internal set; }

    /// <summary>A banner shares one place on screen with the scene's other banners: of those open,
    /// only the one opened last shows, and the others wait behind it, their time held, until it
    /// goes. So messages never stack over the view, and an older one comes back when a newer one
    /// has had its say.</summary>
    public bool Banner;

    private OpeningOrder _opening;
    internal long OpenedAt => _opening.OpenedAt;
    internal bool WasOpen => _opening.WasOpen;
    internal void Observe() => _opening.Observe(IsActive);
}

/// <summary>When a dialog or banner was last seen opening, as of the last layout: the one opened
/// last wins among equals, so the order is raised each time one is seen opening.</summary>
internal struct OpeningOrder
{
    private static long s_openings;

    public long OpenedAt { get; private set; }
    public bool WasOpen { get; private set; }

    public void Observe(bool open)
    {
        if (open && !WasOpen) OpenedAt = Interlocked.Increment(ref s_openings);
        WasOpen = open;
    }
}
