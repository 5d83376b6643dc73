namespace Rickshaw.Desktop.Input;

/// <summary>
/// Joins one mouse button's raw press and release events, taken in the order they came, with the
/// window library's polled state of that button, into whether the button counts as held this
/// frame. The polled state keeps only where the button was at the last poll, so a press and its
/// release that both land between two polls (a quick click, a touchpad tap) leave no trace in it;
/// the raw events still tell of the press, and the button then counts as held for one frame and
/// up on the next, which the game reads as one click.
/// </summary>
/// <remarks>
/// Raw events are read at the start of a frame, the window library polls at its end: a raw press
/// can be a frame ahead of the poll, never behind it (but for a moment's race). A raw press the
/// poll does not show is therefore given one frame to turn up there; only then is it reported,
/// and by then the pointer position has caught up with the press as well (a pointer moved and
/// clicked at once would otherwise click where it was before the move).
/// </remarks>
internal sealed class RawButtonMerge
{
    private bool _rawDown;
    private bool _pressedSinceLastFrame;
    // A raw press from the last frame the poll had not shown: reported this frame unless the poll shows it now.
    private bool _pressDue;
    private bool _polledWasDown;
    private bool _polledPressedLastFrame;
    // Held because of a raw press the poll never showed: lasts while the raw events say the
    // button is still down, so a poll that falls behind cannot break one press into two.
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
        var polledPress = polledDown && !_polledWasDown;
        var due = _pressDue;
        // Several clicks within a frame or so count as one, as several taps of one key do: a
        // click held back for a later frame could land on whatever screen that frame shows. A raw
        // press just after the poll showed one is that same press, late in the race.
        _pressDue = _pressedSinceLastFrame && !polledDown && !_polledPressedLastFrame;
        _pressedSinceLastFrame = false;
        _polledWasDown = polledDown;
        _polledPressedLastFrame = polledPress;
        if (polledDown)
        {
            _heldOnRawAlone = false;
            return true;
        }
        if (due || (_heldOnRawAlone && _rawDown))
        {
            _heldOnRawAlone = _rawDown;
            return true;
        }
        _heldOnRawAlone = false;
        return false;
    }
}
