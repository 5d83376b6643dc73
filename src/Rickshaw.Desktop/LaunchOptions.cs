/*
 * Turns the command line into a LaunchOptions object, driven by one table of options. Parse finds
 * each argument's row by name, works out its value and passes it to the row's action, which checks
 * and stores it. Usage walks the same table, so a new row is both parsed and listed in the help.
 * Mistakes are thrown as LaunchError, which Program prints before returning 2. Rules about which
 * options go together are checked once, after all arguments are read, so their order on the
 * command line does not matter.
 */
using System.Globalization;
using System.Text;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>A command-line mistake: the one line the program prints before it exits with status 2.</summary>
public sealed class LaunchError(string message) : Exception(message);

/// <summary>One option of the command line: its name, the name of its value (null for a flag), its help line, and what it sets.</summary>
public sealed record LaunchOption(string Name, string? Value, string Help, Action<LaunchOptions, string> Apply);

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    public const string Program = "rickshaw-rounds";
    /// <summary>
    /// Levels count from 0, so the highest that --level accepts is 11; its help line and its range
    /// check both follow this number.
    /// </summary>
    public const int LevelCount = 12;

    public bool ShowHelp { get; set; }
    public bool ShowVersion { get; set; }
    public bool Headless { get; set; }
    public string? Scene { get; set; }
    /// <summary>
    /// Null means the option was not given. Zero could not say that for the numbers, as 0 is a
    /// valid seed, level and mode.
    /// </summary>
    public int? Frames { get; set; }
    public double? Seconds { get; set; }
    public string? SaveDir { get; set; }
    public string? Screenshot { get; set; }
    public int? Seed { get; set; }
    public int? Level { get; set; }
    public int? Mode { get; set; }

    /// <summary>Run after every scene load, the first one included, in the order added: a launch
    /// option attaches its helpers (an autopilot, a level counter) to each new scene here.</summary>
    public List<Action<Engine>> AfterSceneLoad { get; } = new();

    /// <summary>The autopilot and the level quota asked for, and how the run ended.</summary>
    public Rickshaw.Game.Autopilot.AutoplayRun Autoplay { get; } = new();

    /// <summary>
    /// The options, one line each; the help text is made from this table. An option's action
    /// throws <see cref="LaunchError"/> for a bad value.
    /// </summary>
    public static readonly List<LaunchOption> Table =
    [
        new("--help", null, "print this help and exit", (o, _) => o.ShowHelp = true),
        new("--version", null, "print the game's version and exit", (o, _) => o.ShowVersion = true),
        new("--headless", null, "run without a window or sound, 1/60 s per frame, as fast as possible", (o, _) => o.Headless = true),
        new("--scene", "NAME|INDEX", "start in this scene instead of the start-up scene", (o, v) => o.Scene = v),
        new("--frames", "N", "stop after N frames", (o, v) => o.Frames = Whole("--frames", v, 1, int.MaxValue)),
        new("--seconds", "S", "stop after S seconds of game time", (o, v) => o.Seconds = Positive("--seconds", v)),
        new("--save-dir", "DIR", "keep progress, settings and the log in DIR", (o, v) => o.SaveDir = NonEmpty("--save-dir", v)),
        new("--screenshot", "FILE", "write the last frame drawn to FILE as a PNG before exiting (needs a window)", (o, v) => o.Screenshot = NonEmpty("--screenshot", v)),
        new("--seed", "N", "seed the game's random numbers with N, for runs that repeat", (o, v) => o.Seed = Whole("--seed", v, int.MinValue, int.MaxValue)),
        new("--level", "N", $"play level N (0 to {LevelCount - 1}): saves it as the current level and opens GamePlay", (o, v) => o.Level = Whole("--level", v, 0, LevelCount - 1)),
        new("--mode", "N", "play mode N (0 the story, 1 free ride): saves it as the chosen mode and opens GamePlay", (o, v) => o.Mode = Whole("--mode", v, 0, 1)),
        new("--autoplay", null, "let the autopilot play: it drives the roads, parks and presses the controls", (o, _) => o.Autoplay.Drive = true),
        new("--quit-after-levels", "N", "end once next was pressed on the N-th complete panel (status 0), or a level fails (status 1)", (o, v) => o.Autoplay.QuitAfterLevels = Whole("--quit-after-levels", v, 1, int.MaxValue)),
    ];

    /// <summary>Reads <paramref name="args"/>; "--name value" and "--name=value" both work.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Only the first '=' splits, so "--save-dir=a=b" gives the name "--save-dir" and the
            // value "a=b".
            var equals = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=') : -1;
            var name = equals > 0 ? arg[..equals] : arg;
            // The match is exact and case-sensitive: "-seed" is reported as an unknown option,
            // "seed" as an unexpected argument.
            var option = Table.Find(o => o.Name == name)
                         ?? throw new LaunchError(arg.StartsWith('-') ? $"unknown option '{name}' (see --help)" : $"unexpected argument '{arg}' (see --help)");
            // The next argument serves as the value unless it starts with "--": "--seed -5" works,
            // while "--frames --headless" reports a missing value. A value that does start with
            // "--" has to be written after '='. Taking the next argument also advances i, or the
            // loop would read it again as an option.
            string value;
            if (option.Value is null)
            {
                if (equals > 0) throw new LaunchError($"{name} takes no value");
                value = "";
            }
            else if (equals > 0) value = arg[(equals + 1)..];
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            else throw new LaunchError($"{name} needs a value ({option.Value})");
            // Applied at once, so a repeated option keeps its last value, and a bad value throws
            // even when --help follows it.
            option.Apply(options, value);
        }
        // Help and version return before the checks below, so a conflicting pair does not hide
        // them.
        if (options.ShowHelp || options.ShowVersion) return options;
        if (options.Headless && options.Screenshot is not null)
            throw new LaunchError("--screenshot needs a window and cannot be used with --headless");
        // Compared with null, so level 0 counts as given. --level and --mode may be used together.
        if (options.Level is not null && options.Scene is not null)
            throw new LaunchError("--level opens GamePlay and cannot be used with --scene");
        if (options.Mode is not null && options.Scene is not null)
            throw new LaunchError("--mode opens GamePlay and cannot be used with --scene");
        return options;
    }

    public static string Usage()
    {
        var text = new StringBuilder();
        text.AppendLine($"usage: {Program} [options]");
        text.AppendLine();
        text.AppendLine("Rickshaw Rounds: drive the rickshaw, carry passengers, beat the clock.");
        text.AppendLine();
        foreach (var o in Table)
        {
            var left = o.Value is null ? o.Name : $"{o.Name} {o.Value}";
            // The left column is padded to 22 characters; the longest entry, "--quit-after-levels
            // N", takes 21. A longer one would not be cut but would push its help text right.
            text.AppendLine($"  {left,-22} {o.Help}");
        }
        text.AppendLine();
        text.AppendLine("Without a display, use --headless or run under xvfb-run.");
        return text.ToString();
    }

    /// <summary>
    /// Both bounds are inclusive. Only digits and a leading sign parse, so "3.0", " 3" and a number
    /// too big for an int all end in the same error.
    /// </summary>
    public static int Whole(string name, string value, int min, int max)
    {
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max) return n;
        // The full range must come first, as the second arm would match it too. Bounds 0 and 11
        // give "a whole number from 0 to 11".
        var range = (min, max) switch
        {
            (int.MinValue, int.MaxValue) => "a whole number",
            (_, int.MaxValue) => $"a whole number of {min} or more",
            _ => $"a whole number from {min} to {max}",
        };
        throw new LaunchError($"{name}: '{value}' is not {range}");
    }

    /// <summary>
    /// The decimal mark is a point whatever the system's language. NaN fails the test against 0,
    /// but infinity passes it and needs the IsFinite check.
    /// </summary>
    private static double Positive(string name, string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && double.IsFinite(s)
            ? s
            : throw new LaunchError($"{name}: '{value}' is not a number of seconds above 0");

    /// <summary>
    /// Refuses a blank value; any other is returned as typed, untrimmed.
    /// </summary>
    private static string NonEmpty(string name, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new LaunchError($"{name} needs a value that is not empty") : value;
}
