/*
 * Checks how the player's settings are read from settings.json, changed and written back, and how
 * the menu's settings panel and the desktop's key binding use them. Most tests write a text into a
 * folder of their own, load it, compare values and log lines, then change something, save and load
 * again to see what reached the disk. The rule behind many of them is that a file the game could
 * not fully use costs one warning and is kept aside, unchanged, before the first write over it.
 * The panel tests press buttons in a headless menu, and the binding tests go through
 * DesktopSettings and KeyCapture.
 */
using System.Text.Json;
using Rickshaw.Game.Menu;
using Rickshaw.Platform.Logging;
using Rickshaw.Platform.Storage;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Tests.Menu;

/// <summary>The player's sound and display settings in settings.json, and the menu's settings panel.</summary>
public class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each case gets its own folder and
    /// cases cannot see one another's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"rickshaw-settings-{Guid.NewGuid():N}");
    private readonly MemoryLogSink _sink = new();
    private readonly GameLog _log;

    public SettingsTests()
    {
        // The folder is made here because most tests write their file into it before anything is
        // loaded.
        Directory.CreateDirectory(_folder);
        _log = new GameLog();
        _log.AddSink(_sink);
    }

    /// <summary>
    /// Recursive, since the tests leave settings files, kept copies and a subfolder behind.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string FilePath => Path.Combine(_folder, SettingsFile.FileName);

    /// <summary>
    /// Reads the disk anew at each call, so a Load after a Save shows what was written and not what
    /// the first object still holds.
    /// </summary>
    private PlayerSettings Load() => PlayerSettings.Load(SettingsFile.Load(_folder, _log), _log);

    /// <summary>
    /// Counts warnings alone; the tests that use Assert.Single on the sink are stricter and allow
    /// no other line either.
    /// </summary>
    private int Warnings => _sink.Lines.Count(l => l.Level == LogLevel.Warning);

    [Fact]
    public void Settings_are_read_from_their_sections_and_saved_beside_the_others()
    {
        // The values differ from the defaults wherever a default is not the thing meant, so a
        // setting that was not read would show. The buttons section is there to see whether a save
        // leaves it alone.
        File.WriteAllText(FilePath, """
            { "buttons": { "Horn": ["B"] },
              "sound": { "master": 0.5, "music": 0.25, "effects": 0, "muteInBackground": false },
              "display": { "fullscreen": true, "width": 1600, "height": 900, "quality": "Low", "resolution": 0.7, "vsync": false, "frameCap": 0 } }
            """);
        var settings = Load();
        Assert.Equal((0.5f, 0.25f, 0f, false, true, 1600, 900),
            (settings.MasterVolume, settings.MusicVolume, settings.EffectsVolume, settings.MuteInBackground, settings.Fullscreen, settings.WindowWidth, settings.WindowHeight));
        Assert.Equal((GraphicsQuality.Low, 0.7f, false, 0), (settings.Quality, settings.ResolutionScale, settings.VSync, settings.FrameCap));
        Assert.Equal(0, Warnings);
        // Master at half is 20 dB down, music at a quarter 30 dB: together 50 dB under the source's own 0.8.
        Assert.Equal(0.8f * MathF.Pow(10, -50 / 20f), settings.Loudness(0.8f, music: true), 5);
        // Effects at 0 are silence whatever the master volume is, as a gain of 0 makes the product
        // 0.
        Assert.Equal(0f, settings.Loudness(0.8f, music: false));

        settings.MusicVolume = 0.75f;
        settings.Fullscreen = false;
        settings.Quality = GraphicsQuality.High;
        settings.SetResolutionScale(0.85f);
        settings.SetFrameCap(120);
        Assert.True(settings.Save());
        var text = File.ReadAllText(FilePath);
        Assert.Contains("\n  \"sound\": {\n", text); // laid out for a player to read and edit
        using var saved = JsonDocument.Parse(text);
        // PlayerSettings does not change key bindings here, yet its save must carry that section
        // over as it found it.
        Assert.Equal("B", saved.RootElement.GetProperty("buttons").GetProperty("Horn")[0].GetString());
        var again = Load();
        // Changed and untouched settings are checked together: the width of 1600 and the
        // background setting were never set again and must survive the save.
        Assert.Equal((0.75f, false, false, 1600), (again.MusicVolume, again.Fullscreen, again.MuteInBackground, again.WindowWidth));
        Assert.Equal((GraphicsQuality.High, 0.85f, false, 120), (again.Quality, again.ResolutionScale, again.VSync, again.FrameCap));
        // One file only: a text without faults is written over with no copy kept, and no temporary
        // file stays behind.
        Assert.Single(Directory.GetFiles(_folder));
    }

    /// <summary>
    /// The slider runs evenly in decibels, 40 × (slider - 1): 0.75 gives -10 dB and 0.25 gives -30
    /// dB. At 0 that line would end at -40 dB, still faintly heard, so 0 is made true silence
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(0f, float.NegativeInfinity)]
    [InlineData(0.01f, -39.6f)]
    [InlineData(0.25f, -30f)]
    [InlineData(0.5f, -20f)]
    [InlineData(0.75f, -10f)]
    [InlineData(1f, 0f)]
    public void A_volume_slider_moves_in_even_steps_of_loudness_and_is_silent_at_zero(float slider, float decibels)
    {
        var gain = PlayerSettings.SliderGain(slider);
        // 20 × log10 turns the gain back into decibels: at slider 0.5 the gain is 0.1, which is
        // -20 dB. Silence has no finite decibel figure and is compared as a gain.
        if (float.IsNegativeInfinity(decibels)) Assert.Equal(0f, gain);
        else Assert.Equal(decibels, 20 * MathF.Log10(gain), 2);
    }

    [Theory]
    // The warning names what to mend.
    [InlineData("""{ "sound": { "master": 3 } }""", "sound.master is not a volume from 0 to 1")]
    [InlineData("""{ "sound": { "music": "loud" } }""", "sound.music is not a volume from 0 to 1")]
    [InlineData("""{ "sound": { "bass": 0.5 } }""", "sound has no setting \"bass\"")]
    [InlineData("""{ "sound": [1, 2] }""", "sound is not an object")]
    [InlineData("""{ "sound": { "muteInBackground": "yes" } }""", "sound.muteInBackground is not true or false")]
    [InlineData("""{ "display": { "width": 100, "height": 50 } }""", "display size 100×50 is smaller than 480×270")]
    [InlineData("""{ "display": { "width": 1600, "height": 100 } }""", "display size 1600×100 is smaller than 480×270")] // one side too small is enough
    [InlineData("""{ "display": { "width": 8193 } }""", "display.width cannot be used")]
    [InlineData("""{ "display": { "fullscreen": "yes" } }""", "display.fullscreen cannot be used")]
    [InlineData("""{ "display": { "colour": 3 } }""", "display.colour cannot be used")]
    [InlineData("""{ "display": { "quality": "ultra" } }""", "display.quality cannot be used")]
    [InlineData("""{ "display": { "quality": 0 } }""", "display.quality cannot be used")]
    [InlineData("""{ "display": { "resolution": 0.01 } }""", "display.resolution cannot be used")]
    [InlineData("""{ "display": { "vsync": 1 } }""", "display.vsync cannot be used")]
    [InlineData("""{ "display": { "frameCap": 45 } }""", "display.frameCap cannot be used")]
    public void A_bad_setting_is_one_warning_reads_as_its_default_and_the_file_is_kept_before_it_is_written_over(string text, string why)
    {
        File.WriteAllText(FilePath, text);
        var settings = Load();
        // Single over the whole sink: a fault gives one line, even where width and height are both
        // too small.
        Assert.Equal($"{FilePath}: {why}; using its default", Assert.Single(_sink.Lines).Line);
        // The defaults are compared as a whole, since a size is judged as a pair: 1600 × 100 falls
        // back to 1280 × 720 and does not keep its usable width.
        Assert.Equal((1f, PlayerSettings.DefaultMusicVolume, true, false, 1280, 720),
            (settings.MasterVolume, settings.MusicVolume, settings.MuteInBackground, settings.Fullscreen, settings.WindowWidth, settings.WindowHeight));
        Assert.Equal((GraphicsQuality.High, 1f, true, 60), (settings.Quality, settings.ResolutionScale, settings.VSync, settings.FrameCap));

        // The effects volume is set in none of the texts above, so this is a plain change that
        // gives the save something to write.
        settings.EffectsVolume = 0.5f;
        Assert.True(settings.Save());
        // A second save, in the same second as likely as not, leaves the player's own text in the copy.
        settings.MusicVolume = 0.25f;
        Assert.True(settings.Save());
        // Still a single copy after two saves: by the second one the file is the game's own text,
        // and copying that too could lose or bury the player's.
        var copy = Assert.Single(Directory.GetFiles(_folder, SettingsFile.FileName + ".before-*"));
        Assert.Equal(text, File.ReadAllText(copy));
        // After the warning there is exactly one more line, so the second save reports nothing.
        Assert.Equal($"kept {FilePath} as it was in {copy} before writing the settings over it", Assert.Single(_sink.Lines.Skip(1)).Line);
        Assert.Equal((0.5f, 0.25f), (Load().EffectsVolume, Load().MusicVolume));
    }

    // The file and the menu's setter keep one rule for a window: 480 × 270 up to 8192 a side.
    [Theory]
    [InlineData(480, 270, true)]
    [InlineData(1280, 270, true)] // only the height changes
    [InlineData(8192, 8192, true)]
    [InlineData(479, 720, false)]
    [InlineData(1280, 269, false)]
    [InlineData(8193, 720, false)]
    [InlineData(1280, 8193, false)]
    [InlineData(1600, 100, false)]
    [InlineData(100, 900, false)]
    public void A_window_size_is_usable_from_480_by_270_to_8192_a_side_in_the_file_and_the_menu(int width, int height, bool usable)
    {
        // The doubled dollar sign makes double braces the places to fill in and leaves the single
        // ones as JSON.
        File.WriteAllText(FilePath, $$"""{ "display": { "width": {{width}}, "height": {{height}} } }""");
        var settings = Load();
        // One warning covers the pair, and both sides then return to the default: 479 × 720 is
        // read as 1280 × 720.
        Assert.Equal(usable ? 0 : 1, Warnings);
        Assert.Equal(usable ? (width, height) : (1280, 720), (settings.WindowWidth, settings.WindowHeight));

        // The same sizes go to the setter of an object that has no file, where a refusal is an
        // exception and must leave the size as it was.
        var fresh = new PlayerSettings();
        if (usable) fresh.SetWindowSize(width, height);
        else Assert.Throws<ArgumentOutOfRangeException>(() => fresh.SetWindowSize(width, height));
        Assert.Equal(usable ? (width, height) : (1280, 720), (fresh.WindowWidth, fresh.WindowHeight));
    }

    [Fact]
    public void The_menu_cannot_set_a_3D_resolution_frame_cap_or_volume_it_does_not_offer()
    {
        var settings = new PlayerSettings();
        // 0.6 and 45 are sensible numbers within the range of the offers but not among them; the
        // setters take offered values only.
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.SetResolutionScale(0.6f));
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.SetFrameCap(45));
        // A refused value is no change, so the version stays at 0 and nobody is told to apply
        // anything.
        Assert.Equal((1f, 60, 0), (settings.ResolutionScale, settings.FrameCap, settings.Version));
        // A slider past its ends, or one giving no number at all, is held to 0..1.
        settings.MasterVolume = float.NaN;
        settings.MusicVolume = 2;
        settings.EffectsVolume = -1;
        Assert.Equal((0f, 1f, 0f), (settings.MasterVolume, settings.MusicVolume, settings.EffectsVolume));
    }

    // A player who edits one side keeps the other; volumes at the ends of the slider are volumes.
    [Theory]
    [InlineData("""{ "display": { "width": 1600 } }""", 1600, 720, 1f, PlayerSettings.DefaultMusicVolume)]
    [InlineData("""{ "display": { "height": 1080 } }""", 1280, 1080, 1f, PlayerSettings.DefaultMusicVolume)]
    [InlineData("""{ "sound": { "master": 0, "music": 1, }, /* a hand edit's comma and note */ }""", 1280, 720, 0f, 1f)]
    public void One_side_of_the_window_or_a_volume_at_either_end_is_read_without_a_warning(string text, int width, int height, float master, float music)
    {
        File.WriteAllText(FilePath, text);
        var settings = Load();
        // Besides the values, the last text shows that a trailing comma and a comment are accepted
        // as JSON here.
        Assert.Equal(0, Warnings);
        // A side left out takes its default and is then judged with the one given: 1600 alone
        // makes 1600 × 720.
        Assert.Equal((width, height, master, music), (settings.WindowWidth, settings.WindowHeight, settings.MasterVolume, settings.MusicVolume));
    }

    // The host applies what changed when the version moves, and the panel saves what is unsaved.
    [Theory]
    [InlineData("master")]
    [InlineData("music")]
    [InlineData("effects")]
    [InlineData("muteInBackground")]
    [InlineData("fullscreen")]
    [InlineData("windowSize")]
    [InlineData("quality")]
    [InlineData("resolution")]
    [InlineData("vsync")]
    [InlineData("frameCap")]
    public void Each_change_moves_the_version_once_and_is_unsaved_and_setting_it_again_moves_nothing(string setting)
    {
        var settings = new PlayerSettings();
        // Each arm sets a value other than the default, or the first call would be no change. The
        // last arm takes any other name, so a new setting added to the rows needs an arm of its
        // own or it would test the frame cap.
        Action change = setting switch
        {
            "master" => () => settings.MasterVolume = 0.5f,
            "music" => () => settings.MusicVolume = 0.5f,
            "effects" => () => settings.EffectsVolume = 0.5f,
            "muteInBackground" => () => settings.MuteInBackground = false,
            "fullscreen" => () => settings.Fullscreen = true,
            "windowSize" => () => settings.SetWindowSize(1600, 900),
            "quality" => () => settings.Quality = GraphicsQuality.Low,
            "resolution" => () => settings.SetResolutionScale(0.7f),
            "vsync" => () => settings.VSync = false,
            _ => () => settings.SetFrameCap(30),
        };
        Assert.Equal((0, false), (settings.Version, settings.Unsaved));
        change();
        // One step even for the window size, which changes two numbers in one call.
        Assert.Equal((1, true), (settings.Version, settings.Unsaved));
        // The same value a second time: if the version moved, the host would apply settings that
        // had not changed.
        change();
        Assert.Equal(1, settings.Version);
    }

    // Text .NET cannot read (half of a surrogate pair, escaped) anywhere in a section, or a
    // section given twice: the section's readers take their defaults, and the file is kept.
    [Theory]
    [InlineData("""{ "sound": { "master": 0.5 }, "buttons": { "Horn": ["\ud800"] } }""", "\"buttons\" holds text that is not valid")]
    [InlineData("""{ "sound": { "master": 0.5 }, "display": { "\udc00": 1 } }""", "\"display\" holds text that is not valid")]
    [InlineData("""{ "sound": { "master": 0.5 }, "\ud800": {} }""", "a section's name is not valid text")]
    [InlineData("""{ "sound": { "master": 0.2 }, "sound": { "master": 0.5 } }""", "\"sound\" is given twice (the last is used)")]
    [InlineData("""{ "\ud800": {}, "sound": { "master": 0.2 }, "sound": { "master": 0.5 } }""", "a section's name is not valid text; \"sound\" is given twice (the last is used)")]
    public void Unreadable_text_or_a_repeated_section_is_one_warning_and_the_file_is_kept_before_it_is_written_over(string text, string why)
    {
        File.WriteAllText(FilePath, text);
        // The desktop's loader reads the buttons as well as the player's sections, and together
        // they must still give one warning.
        var desktop = Rickshaw.Desktop.DesktopSettings.Load(_folder, _log);
        // Several reasons share the one line, joined by a semicolon, as the last row shows.
        Assert.Equal($"{FilePath}: {why}; using the defaults in their place", Assert.Single(_sink.Lines).Line);
        // Each row expects 0.5 for the master volume: a fault in another section does not cost the
        // sound section its values, and of two sound sections the later one counts over the 0.2 of
        // the first.
        Assert.Equal((0.5f, 1280), (desktop.Player.MasterVolume, desktop.Player.WindowWidth));

        desktop.Player.EffectsVolume = 0.25f;
        Assert.True(desktop.Player.Save());
        // The copy has to equal the text exactly, for the rewritten file no longer holds the parts
        // that could not be read.
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(_folder, SettingsFile.FileName + ".before-*"))));
        Assert.Equal(0.25f, Load().EffectsVolume);
    }

    // The window's saves: a stuck disk holds no change up, the player's own file is still kept
    // aside once before the first write over it, and the newest settings are on the disk when
    // the file is let go.
    [Theory]
    [InlineData("""{ "display": { "vsync": 1 } }""", ".before-*")]
    [InlineData("{ not json", ".unreadable-*")]
    public async Task Settings_saved_in_the_background_never_wait_for_the_disk_and_keep_the_players_file_first(string text, string aside)
    {
        File.WriteAllText(FilePath, text);
        // With no permits to start with, the first write waits in BeforeWrite until the test
        // releases it, which acts as a disk that does not answer.
        using var disk = new SemaphoreSlim(0);
        var file = SettingsFile.Load(_folder, _log, inBackground: true);
        var settings = PlayerSettings.Load(file, _log);
        // Set after loading and before the first save, so that no write can get past it.
        file.BeforeWrite = () => disk.Wait();
        // The saves run in a task of their own so that one which waited for the disk ends in a
        // timeout and does not hang the test.
        var changes = Task.Run(() =>
        {
            for (var step = 1; step <= 50; step++)
            {
                settings.MasterVolume = step / 100f;
                // In the background, true means that the save was taken on, not that it is on the
                // disk: nothing can be written yet.
                Assert.True(settings.Save());
            }
        });
        await changes.WaitAsync(TimeSpan.FromSeconds(30)); // a TimeoutException says a save waited for the disk
        // Fifty saves later the player's text is still in place, as the writer is held before its
        // first write.
        Assert.Equal(text, File.ReadAllText(FilePath));
        // More permits than the fifty saves could use, since the number of writes they lead to is
        // not fixed.
        disk.Release(1000);
        // Letting the file go must see the newest settings written, so the disk has to be released
        // first.
        file.Dispose();

        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(_folder, SettingsFile.FileName + aside))));
        // The last step was 50 / 100; an older value here would mean that a late save was dropped
        // or overtaken.
        Assert.Equal(0.5f, Load().MasterVolume);
        // The settings and the one kept copy, with no temporary file left over.
        Assert.Equal(2, Directory.GetFiles(_folder).Length);
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_save_is_removed()
    {
        // A save cut short leaves its half-written text under a temporary name; it must be neither
        // read as settings nor left lying.
        File.WriteAllText(FilePath + ".tmp-4242", "{ \"sound\": ");
        Assert.Equal(1f, Load().MasterVolume);
        // Loading alone creates no settings file, so once the leftover is gone the folder is
        // empty.
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Fact]
    public void A_save_folder_not_made_yet_is_no_warning_and_the_first_save_makes_it()
    {
        // A subfolder that does not exist, placed inside the test's own so that Dispose removes it
        // as well.
        var folder = Path.Combine(_folder, "new");
        var settings = PlayerSettings.Load(SettingsFile.Load(folder, _log), _log);
        settings.MasterVolume = 0.3f;
        Assert.True(settings.Save());
        // Counted after both the load and the save: a first start is an ordinary case and not
        // worth a warning.
        Assert.Equal(0, Warnings);
        Assert.Equal(0.3f, PlayerSettings.Load(SettingsFile.Load(folder, _log), _log).MasterVolume);
    }

    [Fact]
    public void A_section_no_part_of_the_game_reads_is_one_warning_naming_it()
    {
        // Two misspelt names around a known section: the warning must name both, in the file's
        // order, and leave "display" out.
        File.WriteAllText(FilePath, """{ "sonud": { "master": 0.5 }, "display": {}, "buttns": {} }""");
        Rickshaw.Desktop.DesktopSettings.Load(_folder, _log);
        Assert.Equal($"{FilePath}: no setting is called \"sonud\", \"buttns\"; ignored", Assert.Single(_sink.Lines).Line);
    }

    [Theory]
    [InlineData("{ not json", "")]
    [InlineData("", "")]
    [InlineData("""[{ "sound": { "master": 0.5 } }]""", "(the top level is not an object)")]
    [InlineData("null", "(the top level is not an object)")]
    [InlineData("\"sound\"", "(the top level is not an object)")]
    public void A_settings_file_that_cannot_be_read_is_kept_aside_before_the_settings_are_saved(string text, string why)
    {
        File.WriteAllText(FilePath, text);
        // Text that is not JSON at all and JSON whose top level is no object are treated alike:
        // defaults are used, one warning is given and the file is put aside at the first save.
        var settings = Load();
        var warning = Assert.Single(_sink.Lines).Line;
        Assert.StartsWith($"{FilePath} could not be read (", warning);
        // For the first two rows the reason is left open, as it comes from reading the JSON; the
        // others must say that the top level is at fault.
        Assert.Contains(why, warning);
        Assert.Equal((1f, 1280), (settings.MasterVolume, settings.WindowWidth));
        // Loading only reads. The file is moved aside at the first save, so a player who changes
        // nothing still finds it where it was.
        Assert.Equal(text, File.ReadAllText(FilePath));
        settings.MasterVolume = 0.3f;
        Assert.True(settings.Save());
        var aside = Assert.Single(Directory.GetFiles(_folder, SettingsFile.FileName + ".unreadable-*"));
        // The last line names the kept file, so that the player can find it again.
        Assert.Equal($"kept the unreadable {FilePath} as {aside}", _sink.Lines[^1].Line);
        // The file written in its place is the game's own: a second save writes over it.
        settings.MusicVolume = 0.4f;
        Assert.True(settings.Save());
        // Still one file aside, holding the player's text, although two saves have been made.
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(_folder, SettingsFile.FileName + ".unreadable-*"))));
        Assert.Equal((0.3f, 0.4f), (Load().MasterVolume, Load().MusicVolume));
    }

    [Fact]
    public void A_save_that_fails_is_one_warning_leaves_nothing_behind_and_the_next_save_writes_it()
    {
        var settings = Load();
        Assert.True(settings.Save()); // nothing changed: nothing to write, nothing failed
        Assert.Empty(Directory.GetFileSystemEntries(_folder));
        // A folder under the file's name makes the write fail on any system, without touching
        // permissions.
        Directory.CreateDirectory(FilePath); // something in the file's way after the start
        settings.MasterVolume = 0.3f;
        Assert.False(settings.Save());
        Assert.StartsWith($"could not save settings to {FilePath}: ", Assert.Single(_sink.Lines).Line);
        // The change stays marked as unsaved, which is what lets the next save try again.
        Assert.True(settings.Unsaved);
        // Only the folder in the way is left: the failed save has cleared up its own temporary
        // file.
        Assert.Equal([FilePath], Directory.GetFileSystemEntries(_folder));

        Directory.Delete(FilePath);
        // No setting has changed since the failure; the save writes because the earlier change is
        // still waiting.
        Assert.True(settings.Save());
        Assert.False(settings.Unsaved);
        Assert.Equal(0.3f, Load().MasterVolume);
    }

    [Fact]
    public void The_settings_panel_changes_the_players_settings_and_saves_them_when_it_closes()
    {
        var run = new MenuRun();
        // The settings are put in place before the menu loads, so that the panel shows and changes
        // these, which have a file behind them.
        run.Engine.Settings = Load();
        run.InMenu();
        Assert.True(run.Press("SettingsButton"));
        var panel = run.Scene.FindComponent<SettingsPanel>()!;
        Assert.Equal(1f, panel.MasterVolume.Value);

        panel.MusicVolume.Value = 0.2f;
        // Pressed before fullscreen is turned on, because in fullscreen the size button takes no
        // press, as checked just below.
        Assert.True(run.Press("WindowSizeButton"));
        Assert.Equal("WINDOW: 1600 × 900", run.Find("WindowSizeButton").GetComponent<Button>()!.Label);
        Assert.True(run.Press("FullscreenButton"));
        Assert.False(run.Find("WindowSizeButton").GetComponent<Button>()!.Interactable);
        Assert.True(run.Press("QualityButton"));
        Assert.Equal("GRAPHICS: LOW", run.Find("QualityButton").GetComponent<Button>()!.Label);
        Assert.True(run.Press("ResolutionScaleButton"));
        Assert.Equal("3D: 85 %", run.Find("ResolutionScaleButton").GetComponent<Button>()!.Label);
        Assert.True(run.Press("VSyncButton"));
        Assert.Equal("SILENT IN BACKGROUND: ON", run.Find("MuteInBackgroundButton").GetComponent<Button>()!.Label);
        Assert.True(run.Press("MuteInBackgroundButton"));
        Assert.Equal("SILENT IN BACKGROUND: OFF", run.Find("MuteInBackgroundButton").GetComponent<Button>()!.Label);
        // The frame cap goes round its offers back to where it was, then one step on.
        foreach (var _ in PlayerSettings.FrameCaps) Assert.True(run.Press("FrameCapButton"));
        // A full round ends at the default of 60, and the step after 60 is 30.
        Assert.True(run.Press("FrameCapButton"));
        Assert.Equal("CAP: 30 FPS", run.Find("FrameCapButton").GetComponent<Button>()!.Label);
        // The presses change the settings in memory at once, but the file is first written when
        // the panel closes.
        Assert.False(File.Exists(FilePath));

        Assert.True(run.Press("BackButton", "SettingsPanel"));
        // Loaded from the disk again, so these values have gone the whole way from the buttons
        // into the file.
        var saved = Load();
        Assert.Equal((0.2f, true, 1600, 900), (saved.MusicVolume, saved.Fullscreen, saved.WindowWidth, saved.WindowHeight));
        Assert.Equal((GraphicsQuality.Low, 0.85f, false, 30), (saved.Quality, saved.ResolutionScale, saved.VSync, saved.FrameCap));
        Assert.False(saved.MuteInBackground);
    }

    [Fact]
    public void The_controls_list_shows_the_bindings_and_a_key_button_asks_for_a_new_key_until_given_or_called_off()
    {
        var run = new MenuRun();
        var settings = run.Engine.Settings;
        // The third value is the button that can be given a new key. Driving has none, so its row
        // is shown but its key button takes no press.
        settings.ShowBindings([new BoundControl("Drive / reverse", "W / S", null), new BoundControl("Horn", "H", "Horn")]);
        run.InMenu();
        run.Press("SettingsButton");
        var panel = run.Scene.FindComponent<SettingsPanel>()!;
        // Rows beyond the bindings listed are hidden, which is why the names are filtered by the
        // active ones.
        Assert.Equal(["Drive / reverse", "Horn"], panel.ControlNames.Where(l => l.Object.ActiveSelf).Select(l => l.Text));
        Assert.Equal("H", panel.ControlKeys[1].Label);
        Assert.False(panel.ControlKeys[0].Interactable);
        Assert.False(panel.ControlKeys[2].Object.ActiveSelf);
        Assert.False(panel.NoControls.Object.ActiveSelf);

        Assert.True(run.Press("ControlKeys1"));
        // The panel only records which control waits for a key; catching the key is the host's
        // work, which this test does by hand.
        Assert.Equal("Horn", settings.Rebinding);
        Assert.Equal(SettingsPanel.WaitingForKey, panel.ControlKeys[1].Label);
        // A key the host turns down is told on the waiting control, which keeps waiting.
        settings.RefuseKey("In use: Drive / reverse");
        // The panel picks up changes from the host's side in its frame update, so each of them
        // needs a frame before the label is read.
        run.Host.RunFrames(1);
        Assert.Equal("In use: Drive / reverse", panel.ControlKeys[1].Label);
        // A second press on the waiting control calls the asking off, and the old key shows again.
        Assert.True(run.Press("ControlKeys1"));
        Assert.Null(settings.Rebinding);
        Assert.Equal("H", panel.ControlKeys[1].Label);
        // Escape calls it off from the host's side; the panel follows.
        run.Press("ControlKeys1");
        // Asking again for the control that is already waiting ends the waiting, just as the
        // second press does.
        settings.Rebind("Horn");
        run.Host.RunFrames(1);
        Assert.Equal("H", panel.ControlKeys[1].Label);

        // The host binds the key and lists the bindings again; the panel follows.
        run.Press("ControlKeys1");
        settings.ShowBindings([new BoundControl("Drive / reverse", "W / S", null), new BoundControl("Horn", "B", "Horn")]);
        run.Host.RunFrames(1);
        Assert.Equal("B", panel.ControlKeys[1].Label);
        // Leaving the panel calls off a key still asked for.
        run.Press("ControlKeys1");
        run.Press("BackButton", "SettingsPanel");
        // Otherwise the next key pressed in the menu would be taken for the horn.
        Assert.Null(settings.Rebinding);
    }

    [Fact]
    public void A_key_given_to_a_control_is_kept_in_settings_json_beside_the_other_settings()
    {
        File.WriteAllText(FilePath, """{ "sound": { "music": 0.4 }, "buttons": { "Help": ["F2"] } }""");
        var desktop = Rickshaw.Desktop.DesktopSettings.Load(_folder, _log);
        Assert.Contains(desktop.Player.Bindings, c => c is { Label: "Help", Keys: "F2", Button: "Help" });
        // The order matters: the control is asked for first, then the desktop gives it the key,
        // which also ends the asking.
        desktop.Player.Rebind("Horn");
        desktop.Rebind("Horn", Raylib_cs.KeyboardKey.B);
        Assert.Null(desktop.Player.Rebinding);
        Assert.Contains(desktop.Player.Bindings, c => c is { Label: "Horn", Keys: "B" });

        // There was no call to Save, so finding the key here shows that binding it writes the file
        // by itself.
        var again = Rickshaw.Desktop.DesktopSettings.Load(_folder, _log);
        Assert.Equal(["B"], again.Bindings.Buttons["Horn"]);
        // The other button's key and the sound section come through the rewrite unchanged.
        Assert.Equal(["F2"], again.Bindings.Buttons["Help"]);
        Assert.Equal(0.4f, again.Player.MusicVolume);
    }

    /// <summary>
    /// Follows one key through KeyCapture: asked for, pressed, held for three frames and let go. It
    /// is judged on release, and ends as bound, called off or refused, in which case the asking
    /// goes on.
    /// </summary>
    [Theory]
    [InlineData(Raylib_cs.KeyboardKey.B, "B", null)]
    [InlineData(Raylib_cs.KeyboardKey.H, "H", null)] // its own key again
    [InlineData(Raylib_cs.KeyboardKey.Escape, "H", null)] // Escape calls the asking off
    // A key another control works is turned down: the horn keeps its key and waits for another.
    [InlineData(Raylib_cs.KeyboardKey.W, "H", "In use: Drive / reverse")]
    [InlineData(Raylib_cs.KeyboardKey.Left, "H", "In use: Steer left / right")]
    [InlineData(Raylib_cs.KeyboardKey.Space, "H", "In use: Handbrake")]
    public void The_key_pressed_for_a_control_is_kept_from_the_game_and_bound_once_let_go(Raylib_cs.KeyboardKey key, string horn, string? refused)
    {
        var pressed = new Queue<Raylib_cs.KeyboardKey>();
        var down = new HashSet<Raylib_cs.KeyboardKey>();
        // The queue hands over each key press once and then Null, and the set holds the keys still
        // down; the second function answers whether a key is up.
        var capture = new Rickshaw.Desktop.Input.KeyCapture(() => pressed.TryDequeue(out var k) ? k : Raylib_cs.KeyboardKey.Null, k => !down.Contains(k));
        // The folder has no settings file, so the horn starts on its default key, H.
        var desktop = Rickshaw.Desktop.DesktopSettings.Load(_folder, _log);
        var input = new Rickshaw.Desktop.Input.DesktopInput(desktop.Bindings, new Rickshaw.Platform.Input.GameInput());

        Assert.False(capture.Poll(desktop, input));
        // With nothing asked for, the capture leaves the keyboard to the game.
        Assert.False(input.KeysMuted);
        desktop.Player.Rebind("Horn");
        Assert.False(capture.Poll(desktop, input));
        Assert.True(input.KeysMuted);

        pressed.Enqueue(key);
        down.Add(key);
        for (var frame = 0; frame < 3; frame++)
        {
            // While the key is down nothing is bound and the keys stay muted, so the press that
            // picks the horn's key does not also act in the game.
            Assert.False(capture.Poll(desktop, input));
            Assert.True(input.KeysMuted);
        }
        down.Remove(key);
        // Poll answers true only when a key was bound, its own old key H included; Escape and a
        // key in use answer false.
        Assert.Equal(key != Raylib_cs.KeyboardKey.Escape && refused is null, capture.Poll(desktop, input));
        Assert.Equal([horn], desktop.Bindings.Buttons["Horn"]);
        // The reason names the control that holds the key; it is null where nothing was refused.
        Assert.Equal(refused, desktop.Player.Refused);
        if (refused is not null)
        {
            Assert.Equal("Horn", desktop.Player.Rebinding);
            Assert.False(capture.Poll(desktop, input));
            Assert.True(input.KeysMuted); // still waiting for a key, kept from the game
            return;
        }
        Assert.Null(desktop.Player.Rebinding);
        // The keys are checked after one more poll, when nothing is asked for any longer, and are
        // the game's again.
        Assert.False(capture.Poll(desktop, input));
        Assert.False(input.KeysMuted);
    }

    [Fact]
    public void The_window_sizes_cycle_from_the_current_one_to_the_next_larger_and_round()
    {
        var settings = new PlayerSettings();
        var panelSizes = new List<(int, int)>();
        var run = new MenuRun();
        run.Engine.Settings = settings;
        run.InMenu();
        run.Press("SettingsButton");
        // Four presses from 1280 × 720 go once round the offers: up to 1920 × 1080, then to the
        // smallest, 960 × 540, and back to the start.
        for (var i = 0; i < 4; i++)
        {
            run.Press("WindowSizeButton");
            panelSizes.Add((settings.WindowWidth, settings.WindowHeight));
        }
        Assert.Equal([(1600, 900), (1920, 1080), (960, 540), (1280, 720)], panelSizes);
    }
}
