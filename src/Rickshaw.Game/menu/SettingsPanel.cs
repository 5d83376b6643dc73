using System.Globalization;
using System.Text;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Storage;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Game.Menu;

/// <summary>
/// The menu's settings: the three volumes, fullscreen, the window size and the controls as bound.
/// It shows the player's settings whenever it opens, changes them as the player does, and saves
/// them once the panel closes (a slider dragged end to end is one write, not a hundred).
/// </summary>
public sealed class SettingsPanel : Component
{
    public Slider MasterVolume = null!;
    public Slider MusicVolume = null!;
    public Slider EffectsVolume = null!;
    public Button Fullscreen = null!;
    public Button WindowSize = null!;
    public TextLabel Actions = null!;
    public TextLabel Keys = null!;

    private bool _showing;

    private PlayerSettings Settings => Engine.Settings;

    protected override void OnActivate()
    {
        _showing = true;
        MasterVolume.Value = Settings.MasterVolume;
        MusicVolume.Value = Settings.MusicVolume;
        EffectsVolume.Value = Settings.EffectsVolume;
        _showing = false;
        ShowDisplay();
        var actions = new StringBuilder();
        var keys = new StringBuilder();
        foreach (var (action, bound) in Settings.Bindings)
        {
            actions.Append(action).Append('\n');
            keys.Append(bound).Append('\n');
        }
        Actions.Text = actions.Length > 0 ? actions.ToString().TrimEnd() : "Controls are set in settings.json";
        Keys.Text = keys.ToString().TrimEnd();
    }

    protected override void OnDeactivate() => Settings.Save();

    /// <summary>Follows the sliders; the scene calls it when any of them moves.</summary>
    public void VolumesChanged()
    {
        // Filling the sliders from the settings is not the player moving them.
        if (_showing) return;
        Settings.MasterVolume = MasterVolume.Value;
        Settings.MusicVolume = MusicVolume.Value;
        Settings.EffectsVolume = EffectsVolume.Value;
    }

    public void ToggleFullscreen()
    {
        Settings.Fullscreen = !Settings.Fullscreen;
        ShowDisplay();
    }

    /// <summary>Steps to the next of the offered window sizes, round to the smallest after the largest.</summary>
    public void NextWindowSize()
    {
        var sizes = PlayerSettings.WindowSizes;
        var next = 0;
        for (var i = 0; i < sizes.Count; i++)
            if (sizes[i].Width > Settings.WindowWidth || (sizes[i].Width == Settings.WindowWidth && sizes[i].Height > Settings.WindowHeight))
            {
                next = i;
                break;
            }
        Settings.SetWindowSize(sizes[next].Width, sizes[next].Height);
        ShowDisplay();
    }

    private void ShowDisplay()
    {
        Fullscreen.Label = Settings.Fullscreen ? "FULLSCREEN: ON" : "FULLSCREEN: OFF";
        WindowSize.Label = string.Create(CultureInfo.InvariantCulture, $"WINDOW: {Settings.WindowWidth} × {Settings.WindowHeight}");
        // A window size means nothing while the game fills the screen.
        WindowSize.Interactable = !Settings.Fullscreen;
    }
}
