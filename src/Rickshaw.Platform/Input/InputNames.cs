namespace Rickshaw.Platform.Input;

/// <summary>The names of the input axes and buttons, shared by the hosts that feed them and the
/// components that read them. Keys and gamepad bindings for each live in the desktop settings.</summary>
public static class InputNames
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    public const string Jump = "Jump";
    /// <summary>Handbrake while driving.</summary>
    public const string Brake = "Brake";
    public const string Horn = "Horn";
    public const string Pause = "Pause";
    public const string StartEngine = "StartEngine";
    /// <summary>Accepts what the screen offers: answers a call, presses a panel's main button.</summary>
    public const string Confirm = "Confirm";
    /// <summary>Puts the vehicle back on the road.</summary>
    public const string Reset = "Reset";
    public const string Help = "Help";
    /// <summary>Leaves a menu screen for the one before it.</summary>
    public const string Cancel = "Cancel";
    // Move the menus' keyboard and gamepad focus.
    public const string MenuUp = "MenuUp";
    public const string MenuDown = "MenuDown";
    public const string MenuLeft = "MenuLeft";
    public const string MenuRight = "MenuRight";
    /// <summary>Steps the driving camera to its next view.</summary>
    public const string View = "View";
}
