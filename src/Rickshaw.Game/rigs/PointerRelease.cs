using Rickshaw.Platform.Input;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Game.Rigs;

/// <summary>
/// Lets the player have the pointer back, and a way out: the pause key frees the pointer, stops
/// the look and shows <see cref="shownWhileFree"/>, the card whose button (pause key again, as Esc
/// works twice in most games) calls <see cref="Leave"/>. A click in the window takes the pointer
/// again. While it is free, moving the pointer to another window must not spin the view.
/// </summary>
public sealed class PointerRelease : Component
{
    public MouseClaming look = null!;
    /// <summary>Shown while the pointer is free, hidden while it looks around.</summary>
    public SceneObject? shownWhileFree;
    public SceneEvent onLeave { get; } = new();

    private bool _clicking;
    private bool _clickEnded;
    private bool _leaving;
    private bool _cardDue;

    public bool Free => !look.Enabled;

    protected override void OnStart() => shownWhileFree?.SetActive(false);

    protected override void EachFrame()
    {
        var input = Engine.Input;
        if (_leaving) return;
        if (!Free)
        {
            if (input.GetButtonDown(InputNames.Pause)) SetFree(true);
            return;
        }
        // The card comes a frame after the press that freed the pointer: shown at once, its
        // button would take that same press as its shortcut and leave straight away.
        if (_cardDue)
        {
            _cardDue = false;
            shownWhileFree?.SetActive(true);
        }
        // A click on a button of the free pointer's card (the way back) must not take the pointer
        // first: buttons fire as the click ends, after this frame's moments, so the click counts
        // as one into the view only on the frame after it ended with nothing pressed.
        if (_clickEnded)
        {
            _clickEnded = false;
            SetFree(false);
        }
        else if (_clicking && !input.PointerHeld)
        {
            _clicking = false;
            _clickEnded = true;
        }
        else if (input.PointerPressed)
        {
            _clicking = true;
        }
    }

    /// <summary>Leaves the walk (the card's button): the pointer stays free for whatever comes next.</summary>
    public void Leave()
    {
        if (_leaving) return;
        _leaving = true;
        Engine.Input.PointerLocked = false;
        onLeave.Invoke();
    }

    private void SetFree(bool free)
    {
        look.Enabled = !free;
        Engine.Input.PointerLocked = !free;
        if (!free) shownWhileFree?.SetActive(false);
        _cardDue = free;
        _clicking = false;
        _clickEnded = false;
    }
}
