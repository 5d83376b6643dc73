using System.Globalization;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Storage;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Game.Menu;

/// <summary>
/// The menu's settings: the three volumes and silence while the window is in the background,
/// fullscreen, the window size, the graphics (quality, 3D resolution, vsync, frame cap) and the
/// controls as bound.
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
    public Button Quality = null!;
    public Button ResolutionScale = null!;
    public Button VSync = null!;
    public Button FrameCap = null!;
    public Button MuteInBackground = null!;
    /// <summary>One row per listed control: its name, and a button showing its keys that asks for a new one.</summary>
    public List<TextLabel> ControlNames = new();
    public List<Button> ControlKeys = new();
    /// <summary>Shown when the host lists no controls.</summary>
    public TextLabel NoControls = null!;

    public const string WaitingForKey = "Press a key...";

    private bool _showing;
    private int _controlsShown = -1;

    private PlayerSettings Settings => Engine.Settings;

    protected override void OnActivate()
    {
        _showing = true;
        MasterVolume.Value = Settings.MasterVolume;
        MusicVolume.Value = Settings.MusicVolume;
        EffectsVolume.Value = Settings.EffectsVolume;
        _showing = false;
        ShowDisplay();
        ShowControls();
    }

    protected override void EachFrame()
    {
        if (_controlsShown != Settings.BindingsVersion) ShowControls();
    }

    protected override void OnDeactivate()
    {
        // A key asked for and never given is called off with the panel.
        if (Settings.Rebinding is { } waiting) Settings.Rebind(waiting);
        Settings.Save();
    }

    /// <summary>The row's key button: asks for a new key for that control, or calls the asking off.</summary>
    public void ChooseKey(int row)
    {
        var bindings = Settings.Bindings;
        if (row < 0 || row >= bindings.Count || bindings[row].Button is not { } button) return;
        Settings.Rebind(button);
        ShowControls();
    }

    private void ShowControls()
    {
        _controlsShown = Settings.BindingsVersion;
        var bindings = Settings.Bindings;
        for (var i = 0; i < ControlKeys.Count; i++)
        {
            var listed = i < bindings.Count;
            ControlNames[i].Object.SetActive(listed);
            ControlKeys[i].Object.SetActive(listed);
            if (!listed) continue;
            var control = bindings[i];
            ControlNames[i].Text = control.Label;
            ControlKeys[i].Label = control.Button is not null && control.Button == Settings.Rebinding ? Settings.Refused ?? WaitingForKey : control.Keys;
            ControlKeys[i].Interactable = control.Button is not null;
        }
        NoControls.Object.SetActive(bindings.Count == 0);
    }

    /// <summary>Follows the sliders; the scene calls it when any of them moves.</summary>
    public void VolumesChanged()
    {
        // Filling the sliders from the settings is not the player moving them.
        if (_showing) return;
        Settings.MasterVolume = MasterVolume.Value;
        Settings.MusicVolume = MusicVolume.Value;
        Settings.EffectsVolume = EffectsVolume.Value;
    }

    public void ToggleMuteInBackground()
    {
        Settings.MuteInBackground = !Settings.MuteInBackground;
        ShowDisplay();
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

    public void NextQuality()
    {
        Settings.Quality = Settings.Quality == GraphicsQuality.High ? GraphicsQuality.Low : GraphicsQuality.High;
        ShowDisplay();
    }

    public void NextResolutionScale()
    {
        Settings.SetResolutionScale(Next(PlayerSettings.ResolutionScales, Settings.ResolutionScale));
        ShowDisplay();
    }

    public void ToggleVSync()
    {
        Settings.VSync = !Settings.VSync;
        ShowDisplay();
    }

    public void NextFrameCap()
    {
        Settings.SetFrameCap(Next(PlayerSettings.FrameCaps, Settings.FrameCap));
        ShowDisplay();
    }

    /// <summary>The offer after <paramref name="current"/>, round to the first after the last.</summary>
    private static T Next<T>(IReadOnlyList<T> offered, T current)
    {
        for (var i = 0; i < offered.Count; i++)
            if (EqualityComparer<T>.Default.Equals(offered[i], current)) return offered[(i + 1) % offered.Count];
        return offered[0];
    }

    private void ShowDisplay()
    {
        Quality.Label = Settings.Quality == GraphicsQuality.High ? "GRAPHICS: HIGH" : "GRAPHICS: LOW";
        ResolutionScale.Label = string.Create(CultureInfo.InvariantCulture, $"3D: {Settings.ResolutionScale * 100:0} %");
        VSync.Label = Settings.VSync ? "VSYNC: ON" : "VSYNC: OFF";
        FrameCap.Label = Settings.FrameCap > 0 ? string.Create(CultureInfo.InvariantCulture, $"CAP: {Settings.FrameCap} FPS") : "CAP: NONE";
        MuteInBackground.Label = Settings.MuteInBackground ? "SILENT IN BACKGROUND: ON" : "SILENT IN BACKGROUND: OFF";
        Fullscreen.Label = Settings.Fullscreen ? "FULLSCREEN: ON" : "FULLSCREEN: OFF";
        WindowSize.Label = string.Create(CultureInfo.InvariantCulture, $"WINDOW: {Settings.WindowWidth} × {Settings.WindowHeight}");
        // A window size means nothing while the game fills the screen.
        WindowSize.Interactable = !Settings.Fullscreen;
    }
}
