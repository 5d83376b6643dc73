using System.Diagnostics;
using Rickshaw.Desktop;
using Rickshaw.Desktop.Audio;
using Rickshaw.Desktop.Input;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Logging;

namespace Rickshaw.Tests.Desktop;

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

    private string SettingsFile => Path.Combine(_folder, InputBindings.FileName);

    [Fact]
    public void Defaults_bind_every_named_button_and_both_movement_axes_to_keys_and_the_pad()
    {
        var defaults = InputBindings.Defaults();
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
        var first = InputBindings.Load(_folder, _log);
        var warning = Assert.Single(_sink.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.True(File.Exists(SettingsFile));

        var second = InputBindings.Load(_folder, _log);

        Assert.Single(_sink.Lines);
        Assert.Equal(first.Buttons[InputNames.Horn], second.Buttons[InputNames.Horn]);
        Assert.Equal(first.Axes[InputNames.Vertical].Gamepad, second.Axes[InputNames.Vertical].Gamepad);
    }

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

        var bindings = InputBindings.Load(_folder, _log);

        Assert.Equal(InputBindings.Defaults().Buttons[InputNames.Horn], bindings.Buttons[InputNames.Horn]);
        var warning = Assert.Single(_sink.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(named, warning.Line);
        Assert.Equal(text, File.ReadAllText(SettingsFile));
    }

    [Fact]
    public void A_players_own_bindings_are_used()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(SettingsFile, """{ "buttons": { "Horn": ["B", "space"] }, "mouseSensitivity": 0.5 }""");

        var bindings = InputBindings.Load(_folder, _log);

        Assert.Empty(_sink.Lines);
        Assert.Equal(["B", "space"], bindings.Buttons[InputNames.Horn]);
        Assert.Equal(0.5f, bindings.MouseSensitivity);
        // Controls the file does not name (added to the game since it was written) keep their keys.
        Assert.Equal(InputBindings.Defaults().Buttons[InputNames.View], bindings.Buttons[InputNames.View]);
        Assert.Equal(InputBindings.Defaults().Axes[InputNames.Vertical].Positive, bindings.Axes[InputNames.Vertical].Positive);
    }
}

public class ClipSynthTests
{
    public static TheoryData<string> Names => new(ClipSynth.KnownNames);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_audible_unclipped_and_shorter_than_a_few_seconds(string name)
    {
        var samples = ClipSynth.Generate(name);

        Assert.InRange(samples.Length, ClipSynth.SampleRate / 100, ClipSynth.SampleRate * 3);
        var peak = samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, short.MaxValue / 20, short.MaxValue - 1);
    }

    [Fact]
    public void The_engine_loop_joins_without_a_click_and_an_unknown_name_still_makes_a_sound()
    {
        var engine = ClipSynth.Generate("engine");
        Assert.True(Math.Abs(engine[0] - engine[^1]) < short.MaxValue / 50, "the loop jumps where it joins");

        var blip = ClipSynth.Generate("no-such-clip");
        Assert.NotEmpty(blip);
        Assert.Contains(blip, s => s != 0);
    }
}

public class DesktopServicesTests
{
    private readonly MemoryLogSink _sink = new();
    private readonly List<ProcessStartInfo> _launched = new();
    private readonly DesktopServices _services;

    public DesktopServicesTests()
    {
        var log = new GameLog();
        log.AddSink(_sink);
        _services = new DesktopServices(log, start => { _launched.Add(start); return true; });
    }

    [Theory]
    [InlineData("https://play.example.com/store?id=rickshaw&lang=en")]
    [InlineData("http://example.com/privacy")]
    public void A_web_address_goes_to_the_opener_as_one_argument_without_a_shell(string url)
    {
        _services.OpenUrl(url);

        var start = Assert.Single(_launched);
        Assert.False(start.UseShellExecute);
        Assert.Equal(DesktopServices.Opener(), start.FileName);
        Assert.Equal([url], start.ArgumentList);
        Assert.Empty(_sink.Lines);
    }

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
        _services.OpenUrl(url);

        Assert.Empty(_launched);
        var line = Assert.Single(_sink.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
    }

    [Fact]
    public void Quit_is_remembered_for_the_end_of_the_frame()
    {
        Assert.False(_services.QuitRequested);
        _services.Quit();
        Assert.True(_services.QuitRequested);
    }
}
