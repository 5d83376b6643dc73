/*
 * Checks three desktop parts: key and pad bindings read from the settings file, the service that
 * opens web addresses and remembers a quit, and the lookup of the font files. The bindings tests
 * put text in a temporary folder, load it through DesktopSettings.Load, and compare both the
 * bindings and the lines caught by a MemoryLogSink. The service tests pass in a delegate in place
 * of the real process launch, so no browser opens. The font tests look in the program's own font
 * folder and in one that does not exist.
 */
using System.Diagnostics;
using Rickshaw.Desktop;
using Rickshaw.Desktop.Input;
using Rickshaw.Desktop.Rendering;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Logging;

namespace Rickshaw.Tests.Desktop;

/// <summary>
/// Each test gets its own instance, and so an empty log and a folder name not yet on disk. Tests
/// that need a file create the folder themselves; the missing-file test relies on its absence.
/// </summary>
public class InputBindingsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"rickshaw-bindings-{Guid.NewGuid():N}");
    private readonly MemoryLogSink _sink = new();
    private readonly GameLog _log = new();

    public InputBindingsTests() => _log.AddSink(_sink);

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Built from the loader's own file name, so the tests write exactly where Load reads.
    /// </summary>
    private string SettingsFile => Path.Combine(_folder, InputBindings.FileName);

    /// <summary>
    /// Goes to the disk on each call, so a second Load sees what the first one wrote.
    /// </summary>
    private InputBindings Load() => DesktopSettings.Load(_folder, _log).Bindings;

    [Fact]
    public void Defaults_bind_every_named_button_and_both_movement_axes_to_keys_and_the_pad()
    {
        var defaults = InputBindings.Defaults();
        // Listed by hand, so an action dropped from the defaults fails here instead of going
        // unchecked.
        string[] buttons = [InputNames.Jump, InputNames.Brake, InputNames.Horn, InputNames.Pause, InputNames.StartEngine, InputNames.Confirm, InputNames.Reset, InputNames.Help, InputNames.View];
        foreach (var b in buttons)
        {
            Assert.NotEmpty(defaults.Buttons[b]);
            Assert.NotEmpty(defaults.GamepadButtons[b]);
        }
        foreach (var axis in new[] { InputNames.Horizontal, InputNames.Vertical })
            Assert.True(defaults.Axes[axis] is { Positive.Count: > 0, Negative.Count: > 0, Gamepad.Count: > 0 });
    }

    [Fact]
    public void A_missing_file_is_written_with_the_defaults_and_read_back_the_same()
    {
        // The folder does not exist yet either, so loading has to create it before it can write
        // the file.
        var first = Load();
        // A first start is no fault: nothing at warning, which the terminal shows.
        Assert.Empty(_sink.Lines);
        Assert.True(File.Exists(SettingsFile));

        var second = Load();

        // Still empty after the second load: the file the loader writes must pass its own checks
        // without complaint.
        Assert.Empty(_sink.Lines);
        Assert.Equal(first.Buttons[InputNames.Horn], second.Buttons[InputNames.Horn]);
        Assert.Equal(first.Axes[InputNames.Vertical].Gamepad, second.Axes[InputNames.Vertical].Gamepad);
    }

    /// <summary>
    /// Each text has one fault. "7" is there because .NET's enum parsing takes digits as a value,
    /// yet a number must not pass for a key name; the misspelt mouseSensitivty shows that an
    /// unknown setting is reported, not ignored.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "")]
    [InlineData("""{ "buttons": { "Horn": ["Hoot"] } }""", "\"Hoot\" is not a key name")]
    [InlineData("""{ "gamepadButtons": { "Jump": ["Z"] } }""", "\"Z\" is not a gamepad button name")]
    [InlineData("""{ "axes": { "Vertical": { "gamepad": ["Up"] } } }""", "\"Up\" is not a gamepad axis name")]
    [InlineData("""{ "buttons": { "Horn": ["7"] } }""", "\"7\" is not a key name")]
    [InlineData("""{ "mouseSensitivity": -1 }""", "mouseSensitivity")]
    [InlineData("""{ "mouseSensitivty": 0.2 }""", "mouseSensitivty")]
    public void A_broken_file_gives_the_defaults_one_warning_and_is_left_for_the_player_to_mend(string text, string named)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(SettingsFile, text);

        var bindings = Load();

        // Horn is compared even where the fault lies in another setting, so one bad entry must not
        // disturb the rest.
        Assert.Equal(InputBindings.Defaults().Buttons[InputNames.Horn], bindings.Buttons[InputNames.Horn]);
        var warning = Assert.Single(_sink.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(named, warning.Line);
        // The loader writes defaults only when no file exists; writing them here would wipe out
        // what the player typed.
        Assert.Equal(text, File.ReadAllText(SettingsFile));
    }

    // Every action can still be worked from the keyboard or the pad, and the input source builds.
    private static void AssertControllable(InputBindings bindings)
    {
        var defaults = InputBindings.Defaults();
        foreach (var (name, axis) in defaults.Axes)
        {
            // The indexer throws when an axis is absent, so every default axis must survive
            // loading.
            var read = bindings.Axes[name];
            // One pad axis covers both directions, but keys need a list for each: a positive key
            // with no negative one and no pad axis fails.
            Assert.True(read.Gamepad.Count > 0 || (read.Positive.Count > 0 && read.Negative.Count > 0), $"axis {name} cannot be pushed both ways");
        }
        // An action missing from a dictionary counts as no bindings, and one binding on either
        // device is enough.
        foreach (var name in defaults.Buttons.Keys)
            Assert.True(bindings.Buttons.GetValueOrDefault(name, []).Count + bindings.GamepadButtons.GetValueOrDefault(name, []).Count > 0, $"{name} is unbound");
        // Building the input source is a check in itself: an exception over a name it cannot use
        // would fail the test.
        _ = new DesktopInput(bindings, new GameInput());
    }

    /// <summary>
    /// Comments, trailing commas and partial files are accepted silently, while each faulty setting
    /// costs one warning, so the last case with four bad settings expects four. 1e39 is valid JSON
    /// but beyond the largest float, about 3.4e38, and must be warned about like any other bad
    /// number.
    /// </summary>
    [Theory]
    // file contents -> warnings expected, and what each names
    [InlineData("{}", 0, "")]
    [InlineData("""{ "mouseSensitivity": 0.2 }""", 0, "")]
    [InlineData("""{ "buttons": { "Horn": ["B"] }, "buttons": { "Horn": ["N"] } }""", 1, "\"buttons\" is given twice")] // the last repeat wins, and the file is kept before it is written over
    [InlineData("""/* mine */ { "buttons": { "Horn": ["B"], }, }""", 0, "")]
    [InlineData("""{ "axes": { "Vertical": { "positive": ["I"] } } }""", 0, "")]
    [InlineData("""{ "axes": null }""", 1, "\"axes\"")]
    [InlineData("""{ "buttons": null }""", 1, "\"buttons\"")]
    [InlineData("""{ "gamepadButtons": [] }""", 1, "\"gamepadButtons\"")]
    [InlineData("""{ "buttons": { "Horn": [null] } }""", 1, "null")]
    [InlineData("""{ "buttons": { "Horn": ["B", "Hoot"] } }""", 1, "\"Hoot\"")]
    [InlineData("""{ "buttons": { "Hoot": ["H"] } }""", 1, "\"Hoot\"")]
    [InlineData("""{ "gamepadButtons": { "Pause": "MiddleRight" } }""", 1, "\"Pause\"")]
    [InlineData("""{ "axes": { "Vertical": null } }""", 1, "\"Vertical\"")]
    [InlineData("""{ "axes": { "Vertical": { "positive": null } } }""", 1, "\"Vertical\"")]
    [InlineData("""{ "axes": { "Vertical": { "forward": ["I"] } } }""", 1, "\"forward\"")]
    [InlineData("""{ "axes": { "Horizontal": { "positive": [], "negative": [], "gamepad": [] } } }""", 1, "\"Horizontal\"")]
    [InlineData("""{ "buttons": { "Pause": [] }, "gamepadButtons": { "Pause": [] } }""", 1, "\"Pause\"")]
    [InlineData("""{ "mouseSensitivity": null }""", 1, "mouseSensitivity")]
    [InlineData("""{ "mouseSensitivity": 1e39 }""", 1, "mouseSensitivity")]
    [InlineData("""{ "axes": null, "buttons": null, "gamepadButtons": null, "mouseSensitivity": "x" }""", 4, "")]
    public void No_shape_of_the_file_leaves_the_game_uncontrollable(string text, int warnings, string named)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(SettingsFile, text);

        var bindings = Load();

        AssertControllable(bindings);
        // Counts all log lines, not just warnings. The check after it passes on an empty list, so
        // the cases expecting none rest on this count.
        Assert.Equal(warnings, _sink.Lines.Count);
        Assert.All(_sink.Lines, l => Assert.Contains(named, l.Line));
        Assert.Equal(text, File.ReadAllText(SettingsFile));
    }

    [Fact]
    public void Missing_entries_fill_from_the_defaults_and_a_partly_bad_list_keeps_its_good_names()
    {
        Directory.CreateDirectory(_folder);
        // Three cases in one file: an axis with only one of its lists, a key list with one bad
        // name, and a list emptied on purpose.
        File.WriteAllText(SettingsFile, """{ "axes": { "Vertical": { "positive": ["I"] } }, "buttons": { "Horn": ["B", "Hoot"], "Help": [] } }""");

        var bindings = Load();
        var defaults = InputBindings.Defaults();

        // Filling in works list by list, not axis by axis: Vertical keeps the player's positive
        // key and takes its negative keys from the defaults.
        Assert.Equal(["I"], bindings.Axes[InputNames.Vertical].Positive);
        Assert.Equal(defaults.Axes[InputNames.Vertical].Negative, bindings.Axes[InputNames.Vertical].Negative);
        Assert.Equal(defaults.Axes[InputNames.Horizontal].Positive, bindings.Axes[InputNames.Horizontal].Positive);
        Assert.Equal(["B"], bindings.Buttons[InputNames.Horn]);
        // Unbinding a key on purpose is allowed while the pad still works the action.
        Assert.Empty(bindings.Buttons[InputNames.Help]);
        Assert.Equal(defaults.GamepadButtons[InputNames.Help], bindings.GamepadButtons[InputNames.Help]);
        Assert.Equal(defaults.Buttons[InputNames.Pause], bindings.Buttons[InputNames.Pause]);
        Assert.Equal(defaults.MouseSensitivity, bindings.MouseSensitivity);
    }

    [Fact]
    public void A_players_own_bindings_are_used()
    {
        Directory.CreateDirectory(_folder);
        // The lower-case "space" is accepted without a warning and kept as the player spelt it.
        File.WriteAllText(SettingsFile, """{ "buttons": { "Horn": ["B", "space"] }, "mouseSensitivity": 0.5 }""");

        var bindings = Load();

        Assert.Empty(_sink.Lines);
        Assert.Equal(["B", "space"], bindings.Buttons[InputNames.Horn]);
        Assert.Equal(0.5f, bindings.MouseSensitivity);
    }
}

public class DesktopServicesTests
{
    private readonly MemoryLogSink _sink = new();
    /// <summary>
    /// Collects what would have been launched, so a test can inspect the command or show that there
    /// was none.
    /// </summary>
    private readonly List<ProcessStartInfo> _launched = new();
    private readonly DesktopServices _services;

    public DesktopServicesTests()
    {
        var log = new GameLog();
        log.AddSink(_sink);
        // Returning true stands for a process that started; OpenUrl passes that result on to its
        // caller.
        _services = new DesktopServices(log, start => { _launched.Add(start); return true; });
    }

    [Theory]
    [InlineData("https://play.example.com/store?id=rickshaw&lang=en")]
    [InlineData("http://example.com/privacy")]
    public void A_web_address_goes_to_the_opener_as_one_argument_without_a_shell(string url)
    {
        Assert.True(_services.OpenUrl(url));

        var start = Assert.Single(_launched);
        // The first address contains an ampersand, which a shell could take as the end of the
        // command. With no shell and the address as a single list entry, it arrives whole.
        Assert.False(start.UseShellExecute);
        Assert.Equal(DesktopServices.Opener(), start.FileName);
        Assert.Equal([url], start.ArgumentList);
        Assert.Empty(_sink.Lines);
    }

    /// <summary>
    /// The rooted path is a case of its own: on Unix .NET parses it as an absolute file address, so
    /// testing for absolute alone would let it through. "--version" could be read by the opener as
    /// an option.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("example.com/page")]
    [InlineData("/home/player/notes.txt")]
    [InlineData("")]
    [InlineData("--version")]
    [InlineData("mailto:dev@example.com")]
    public void Anything_but_an_absolute_http_or_https_address_is_refused_with_a_warning(string url)
    {
        Assert.False(_services.OpenUrl(url));

        // The refusal has to come before the launch, so the delegate must not have been called.
        Assert.Empty(_launched);
        var line = Assert.Single(_sink.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
    }

    [Fact]
    public void An_opener_that_does_not_start_is_reported_to_the_caller_and_the_log()
    {
        // The shared service's delegate reports success, so this test builds its own with one that
        // reports failure, logging to the same sink.
        var log = new GameLog();
        log.AddSink(_sink);
        var services = new DesktopServices(log, _ => false);

        Assert.False(services.OpenUrl("https://example.com/store"));
        Assert.Equal(LogLevel.Warning, Assert.Single(_sink.Lines).Level);
    }

    [Fact]
    public void Quit_is_remembered_for_the_end_of_the_frame()
    {
        // Quit only raises a flag for the caller to read; it does not end the process itself.
        Assert.False(_services.QuitRequested);
        _services.Quit();
        Assert.True(_services.QuitRequested);
    }
}

public class GameFontTests
{
    [Fact]
    public void The_regular_and_bold_faces_load_from_the_fonts_beside_the_program_with_their_licence()
    {
        Assert.True(File.Exists(Path.Combine(Fonts.Folder, "LICENSE")));
        // The located files hold something that has to be released, so Free sits in a finally and
        // runs even when an assertion fails.
        var files = Fonts.Locate(Fonts.Folder);
        try
        {
            Assert.NotNull(files.Regular);
            Assert.NotNull(files.Bold);
        }
        finally
        {
            files.Free();
        }
    }

    [Fact]
    public void A_folder_without_the_font_files_leaves_both_faces_to_the_built_in_font()
    {
        // The folder is never created: Locate must answer with nulls, not throw, when there is
        // nothing to read.
        var files = Fonts.Locate(Path.Combine(Path.GetTempPath(), $"rickshaw-no-fonts-{Guid.NewGuid():N}"));

        Assert.Null(files.Regular);
        Assert.Null(files.Bold);
    }
}
