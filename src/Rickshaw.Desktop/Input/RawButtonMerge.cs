namespace Rickshaw.Desktop.Input;

/// <summary>
/// Joins one mouse button's raw press and release events, taken in the order they came, with the
/// window library's polled state of that button, into whether the button counts as held this
/// frame. The polled state keeps only where the button was at the last poll, so a press and its
/// release that both land between two polls (a quick click, a touchpad tap) leave no trace in it;
/// the raw events still tell of the press, and the button then counts as held for this one frame
/// and up on the next, which the game reads as one click.
/// </summary>
internal sealed class RawButtonMerge
{
    private bool _pressedSinceLastFrame;
    private bool _rawDown;
    // Held because of a raw press the polled state has not shown yet: lasts while the raw events
    // say the button is still down, so a late poll cannot break one press into two.
    private bool _heldOnRawAlone;

    public void Press()
    {
        _pressedSinceLastFrame = true;
        _rawDown = true;
    }

    public void Release() => _rawDown = false;

    /// <summary>Whether the button counts as held this frame; call once a frame, after the
    /// frame's raw events.</summary>
    public bool Held(bool polledDown)
    {
        var pressed = _pressedSinceLastFrame;
        _pressedSinceLastFrame = false;
        if (polledDown)
        {
            _heldOnRawAlone = false;
            return true;
        }
        // Several clicks within one frame count as one, as several taps of one key do: a click
        // held back for a later frame could land on whatever screen that frame shows.
        if (pressed || (_heldOnRawAlone && _rawDown))
        {
            _heldOnRawAlone = _rawDown;
            return true;
        }
        _heldOnRawAlone = false;
        return false;
    }
}
