using System.Globalization;
using System.Text.Json;
using Rickshaw.Platform.Logging;

namespace Rickshaw.Platform.Storage;

/// <summary>One control as the settings panel lists it: its name for the player, what it is bound
/// to, and the input button a new key can be given to (null when it cannot be rebound here).</summary>
public sealed record BoundControl(string Label, string Keys, string? Button);

/// <summary>How much the 3D view spends on its look: <see cref="Low"/> draws the plain picture
/// (no contact shadows, a one-colour sky, no smoothing of edges), <see cref="High"/> all of it.</summary>
public enum GraphicsQuality { Low, High }

/// <summary>
/// The player's sound and display settings, kept in the "sound" and "display" sections of
/// <c>settings.json</c> (never in the progress store). The menu changes them; the host follows
/// <see cref="Version"/> to apply them, and <see cref="Save"/> writes them back. A value that is
/// missing or cannot be used reads as its default; a bad one is one warning naming it, and the
/// file is copied aside before the game first writes over it.
/// </summary>
public sealed class PlayerSettings
{
    public const string SoundSection = "sound", DisplaySection = "display";
    public static readonly string[] Sections = [SoundSection, DisplaySection];

    /// <summary>The window sizes the menu offers, smallest first.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes = [(960, 540), (1280, 720), (1600, 900), (1920, 1080)];

    /// <summary>The 3D resolution scales the menu offers (a share of the window's width and height), largest first.</summary>
    public static readonly IReadOnlyList<float> ResolutionScales = [1f, 0.85f, 0.7f, 0.5f];

    /// <summary>The frame caps the menu offers, in frames a second (0: none).</summary>
    public static readonly IReadOnlyList<int> FrameCaps = [60, 30, 120, 0];

    public const float DefaultMusicVolume = 0.7f;
    /// <summary>A slider's travel from full to one step above silence, in decibels: the ear hears
    /// loudness in ratios, so equal steps of the slider sound like equal steps.</summary>
    public const float SliderRangeDb = 40f;
    /// <summary>The smallest window the HUD is laid out for.</summary>
    public const int MinWidth = 480, MinHeight = 270;
    /// <summary>The longest side a window may have: larger buffers than this are more than any
    /// screen shows, and more than some graphics libraries can make.</summary>
    public const int MaxSide = 8192;

    private readonly SettingsFile? _file;
    private float _master = 1f, _music = DefaultMusicVolume, _effects = 1f;
    private bool _fullscreen, _muteInBackground = true;
    private int _width = 1280, _height = 720;
    private GraphicsQuality _quality = GraphicsQuality.High;
    private float _resolutionScale = 1f;
    private bool _vsync = true;
    private int _frameCap = 60;

    /// <summary>Settings that live in memory only (tests, headless runs).</summary>
    public PlayerSettings() { }

    private PlayerSettings(SettingsFile file) => _file = file;

    /// <summary>Moves on every change, so a host applies what changed once.</summary>
    public int Version { get; private set; }

    /// <summary>Changed since the last save.</summary>
    public bool Unsaved { get; private set; }

    public float MasterVolume { get => _master; set => Set(ref _master, Volume(value)); }
    public float MusicVolume { get => _music; set => Set(ref _music, Volume(value)); }
    public float EffectsVolume { get => _effects; set => Set(ref _effects, Volume(value)); }
    public bool Fullscreen { get => _fullscreen; set => Set(ref _fullscreen, value); }
    /// <summary>The game falls silent while its window is not the one in front.</summary>
    public bool MuteInBackground { get => _muteInBackground; set => Set(ref _muteInBackground, value); }
    public GraphicsQuality Quality { get => _quality; set => Set(ref _quality, value); }
    /// <summary>Wait for the screen's refresh before showing a frame.</summary>
    public bool VSync { get => _vsync; set => Set(ref _vsync, value); }
    /// <summary>The most of the window's resolution the 3D view is drawn at (one of <see cref="ResolutionScales"/>).</summary>
    public float ResolutionScale => _resolutionScale;
    /// <summary>The most frames a second the game draws (one of <see cref="FrameCaps"/>; 0: as many as it can).</summary>
    public int FrameCap => _frameCap;
    public int WindowWidth => _width;
    public int WindowHeight => _height;

    /// <summary>What each control is bound to, as the player reads it; the host fills it.</summary>
    public IReadOnlyList<BoundControl> Bindings => _bindings;
    private readonly List<BoundControl> _bindings = new();

    /// <summary>Moves whenever the bindings or the control waiting for a key change.</summary>
    public int BindingsVersion { get; private set; }

    /// <summary>The input button waiting for the player's next key, if any. The host takes the key,
    /// keeps it from the game meanwhile, binds it and calls <see cref="ShowBindings"/>.</summary>
    public string? Rebinding { get; private set; }

    /// <summary>Why the last key pressed for <see cref="Rebinding"/> was not taken ("In use: Horn");
    /// the control keeps waiting for another.</summary>
    public string? Refused { get; private set; }

    public void ShowBindings(IEnumerable<BoundControl> bindings)
    {
        _bindings.Clear();
        _bindings.AddRange(bindings);
        Rebinding = null;
        Refused = null;
        BindingsVersion++;
    }

    /// <summary>Asks for a new key for <paramref name="button"/>; asking again for the same one calls it off.</summary>
    public void Rebind(string? button)
    {
        Rebinding = Rebinding == button ? null : button;
        Refused = null;
        BindingsVersion++;
    }

    /// <summary>The host turned the key pressed for <see cref="Rebinding"/> down, for <paramref name="why"/>.</summary>
    public void RefuseKey(string why)
    {
        Refused = why;
        BindingsVersion++;
    }

    /// <summary>How loud a source plays: its own volume under the master and its kind's volume.</summary>
    public float Loudness(float sourceVolume, bool music) => sourceVolume * SliderGain(_master) * SliderGain(music ? _music : _effects);

    /// <summary>The gain a volume slider at <paramref name="slider"/> (0..1) stands for: full at 1,
    /// <see cref="SliderRangeDb"/> down just above 0, and silent at 0.</summary>
    public static float SliderGain(float slider) => slider <= 0 ? 0 : MathF.Pow(10, (Math.Min(slider, 1) - 1) * SliderRangeDb / 20);

    public void SetWindowSize(int width, int height)
    {
        if (!SizeIsUsable(width, height)) throw new ArgumentOutOfRangeException(nameof(width), $"{width}×{height} is not a window size");
        if (width == _width && height == _height) return;
        _width = width;
        _height = height;
        Changed();
    }

    public void SetResolutionScale(float scale)
    {
        if (!ResolutionScales.Contains(scale)) throw new ArgumentOutOfRangeException(nameof(scale), $"{scale} is not an offered 3D resolution");
        Set(ref _resolutionScale, scale);
    }

    public void SetFrameCap(int framesPerSecond)
    {
        if (!FrameCaps.Contains(framesPerSecond)) throw new ArgumentOutOfRangeException(nameof(framesPerSecond), $"{framesPerSecond} is not an offered frame cap");
        Set(ref _frameCap, framesPerSecond);
    }

    /// <summary>Reads the two sections of <paramref name="file"/>; the file keeps the other sections.</summary>
    public static PlayerSettings Load(SettingsFile file, GameLog log)
    {
        var settings = new PlayerSettings(file);
        var damaged = false;
        void Bad(string what)
        {
            log.Warning($"{file.FilePath}: {what}; using its default");
            damaged = true;
        }
        foreach (var (name, value) in Entries(file.Section(SoundSection), SoundSection, Bad))
        {
            if (name == "muteInBackground")
            {
                if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) settings._muteInBackground = value.GetBoolean();
                else Bad($"{SoundSection}.{name} is not true or false");
                continue;
            }
            var read = value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var v) && v is >= 0 and <= 1 ? v : (float?)null;
            if (read is null || name is not ("master" or "music" or "effects"))
            {
                Bad(read is null ? $"{SoundSection}.{name} is not a volume from 0 to 1" : $"{SoundSection} has no setting \"{name}\"");
                continue;
            }
            if (name == "master") settings._master = read.Value;
            else if (name == "music") settings._music = read.Value;
            else settings._effects = read.Value;
        }
        int? width = null, height = null;
        foreach (var (name, value) in Entries(file.Section(DisplaySection), DisplaySection, Bad))
        {
            switch (name)
            {
                case "fullscreen" when value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                    settings._fullscreen = value.GetBoolean();
                    break;
                case "quality" when QualityNamed(value) is { } quality:
                    settings._quality = quality;
                    break;
                case "resolution" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var scale) && ResolutionScales.Contains(scale):
                    settings._resolutionScale = scale;
                    break;
                case "vsync" when value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                    settings._vsync = value.GetBoolean();
                    break;
                case "frameCap" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var cap) && FrameCaps.Contains(cap):
                    settings._frameCap = cap;
                    break;
                case "width" or "height" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var side) && side is > 0 and <= MaxSide:
                    if (name == "width") width = side; else height = side;
                    break;
                default:
                    Bad($"{DisplaySection}.{name} cannot be used");
                    break;
            }
        }
        if (width is not null || height is not null)
        {
            var (w, h) = (width ?? settings._width, height ?? settings._height);
            if (SizeIsUsable(w, h)) (settings._width, settings._height) = (w, h);
            else Bad($"{DisplaySection} size {w}×{h} is smaller than {MinWidth}×{MinHeight}");
        }
        if (damaged) file.KeepCopyBeforeNextSave();
        return settings;
    }

    /// <summary>Writes the settings into their sections and saves the file, when anything changed.
    /// Returns false when the file could not be written.</summary>
    public bool Save()
    {
        if (!Unsaved || _file is null) return true;
        _file.Put(SoundSection, JsonSerializer.SerializeToElement(new Dictionary<string, object>
        {
            ["master"] = Round(_master), ["music"] = Round(_music), ["effects"] = Round(_effects), ["muteInBackground"] = _muteInBackground,
        }));
        _file.Put(DisplaySection, JsonSerializer.SerializeToElement(new Dictionary<string, object>
        {
            ["fullscreen"] = _fullscreen, ["width"] = _width, ["height"] = _height,
            ["quality"] = _quality.ToString().ToLowerInvariant(), ["resolution"] = _resolutionScale, ["vsync"] = _vsync, ["frameCap"] = _frameCap,
        }));
        if (!_file.Save()) return false;
        Unsaved = false;
        return true;
    }

    private static IEnumerable<(string Name, JsonElement Value)> Entries(JsonElement? section, string name, Action<string> bad)
    {
        if (section is not { } value) yield break;
        if (value.ValueKind != JsonValueKind.Object)
        {
            bad($"{name} is not an object");
            yield break;
        }
        foreach (var p in value.EnumerateObject()) yield return (p.Name, p.Value);
    }

    /// <summary>The quality the file names ("low", "high"); null for anything else, a number included.</summary>
    private static GraphicsQuality? QualityNamed(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.String) return null;
        foreach (var quality in Enum.GetValues<GraphicsQuality>())
            if (string.Equals(value.GetString(), quality.ToString(), StringComparison.OrdinalIgnoreCase)) return quality;
        return null;
    }

    private static bool SizeIsUsable(int width, int height) => width is >= MinWidth and <= MaxSide && height is >= MinHeight and <= MaxSide;

    private static float Volume(float value) => float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);

    // Two decimals are all a slider shows; the file stays readable.
    private static float Round(float value) => MathF.Round(value, 2);

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed();
    }

    private void Changed()
    {
        Version++;
        Unsaved = true;
    }
}
