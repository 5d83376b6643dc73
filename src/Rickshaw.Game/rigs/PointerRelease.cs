using Rickshaw.Platform.Input;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.Rigs;

/// <summary>
/// Lets the player have the pointer back: the pause key frees it and stops the look, a click in
/// the window takes it again. While it is free, moving the pointer to another window must not
/// spin the view.
/// </summary>
public sealed class PointerRelease : Component
{
    public MouseClaming look = null!;

    public bool Free => !look.Enabled;

    protected override void EachFrame()
    {
        var input = Engine.Input;
        if (!Free && input.GetButtonDown(InputNames.Pause))
        {
            look.Enabled = false;
            input.PointerLocked = false;
        }
        else if (Free && input.PointerPressed)
        {
            look.Enabled = true;
            input.PointerLocked = true;
        }
    }
}
