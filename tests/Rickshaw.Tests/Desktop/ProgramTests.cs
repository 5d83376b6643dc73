/*
 * Starts the built game as a separate process through ProgramRun and judges it from outside: exit
 * code, the lines on standard error, the screenshot and the save folder. Runs that should succeed
 * must exit with 0, and refusals must print exactly one line and exit with 2, or with 1 for a
 * screenshot path that cannot be written. Tests that need changed data work on a copy of the
 * program, never on the build itself. Each test case has a temporary folder of its own, which
 * several tests expect to be still missing after a refusal.
 */
namespace Rickshaw.Tests.Desktop;

/// <summary>The game program as a whole: its window, its command line and its headless runs.</summary>
public class ProgramTests : IDisposable
{
    /// <summary>
    /// Only the name is made here, not the folder: tests that assert the game wrote nothing rely on
    /// it not existing. xUnit builds a new instance for each test case, so the cases never share
    /// it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"rickshaw-program-{Guid.NewGuid():N}");

    /// <summary>
    /// xUnit calls this after each case, passed or failed; the folder may never have been created,
    /// hence the check.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [DisplayFact]
    public void Showcase_window_leaves_a_screenshot_of_the_window_size_with_a_real_picture()
    {
        // A path in a folder that does not exist yet: the picture must land exactly there.
        var shot = Path.Combine(_folder, "shots", "showcase.png");
        var run = ProgramRun.Start(["--scene", "Showcase", "--frames", "120", "--screenshot", shot, "--save-dir", _folder]);

        // Error lines serve as the failure message, so a failed run shows its own reason instead
        // of just a number.
        Assert.True(run.ExitCode == 0, string.Join('\n', ProgramRun.ErrorLines(run)));
        Assert.True(File.Exists(shot));
        var (width, height, rgba) = ProgramRun.ReadPng(shot);
        Assert.Equal((1280, 720), (width, height));
        var colours = new HashSet<int>();
        // Takes every 97th pixel, about 9,500 of the 921,600, and packs red, green and blue into
        // one int without alpha. As 1280 is no multiple of 97, the sampled columns shift from row
        // to row.
        for (var i = 0; i < rgba.Length; i += 4 * 97) colours.Add(rgba[i] | (rgba[i + 1] << 8) | (rgba[i + 2] << 16));
        Assert.True(colours.Count > 50, $"only {colours.Count} colours in the screenshot");
        // The camera looks down on the square from above the roofs: the top edge is sky, drawn, not left black.
        var sky = (4 * width + 200) * 4;
        // The byte offset points at row 4, column 200; red is at +0 and blue at +2. Blue must be
        // both bright and stronger than red, so neither black nor a grey passes.
        Assert.True(rgba[sky + 2] > 150 && rgba[sky + 2] > rgba[sky], $"the top of the picture is not sky ({rgba[sky]}, {rgba[sky + 1]}, {rgba[sky + 2]})");
    }

    /// <summary>
    /// Headless and windowed starts share one helper, so both are held to the same message, exit
    /// code and untouched save.
    /// </summary>
    [Fact]
    public void A_slip_in_a_data_file_stops_the_start_with_one_line_and_leaves_the_save_as_it_was() => SlipInADataFileStopsTheStart(["--headless"]);

    // The window opens while the data is checked on another core: the save must still wait for the check.
    [DisplayFact]
    public void A_slip_in_a_data_file_stops_the_window_start_too_before_the_save_is_touched() => SlipInADataFileStopsTheStart([]);

    // A pipe would hold the start for ever, a device be read until memory runs out.
    [Theory]
    [InlineData("named pipe", "is not a regular file")]
    [InlineData("link to /dev/zero", "is not a regular file")]
    [InlineData("huge file", "is larger than")]
    public void A_data_file_that_is_not_a_small_regular_file_stops_the_start_with_one_line(string kind, string said)
    {
        var copy = Path.Combine(_folder, "program");
        var menu = Path.Combine(ProgramRun.CopyProgram(copy), "menu.json");
        // The name must be free first: neither mkfifo nor CreateSymbolicLink replaces an existing
        // file.
        File.Delete(menu);
        switch (kind)
        {
            case "named pipe":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", menu)) mkfifo.WaitForExit();
                break;
            case "link to /dev/zero": File.CreateSymbolicLink(menu, "/dev/zero"); break;
            // Two braces around MaxBytes spaces make MaxBytes + 2 bytes, just over the limit. The
            // text is still well-formed JSON, so a syntax error cannot be the reason for the
            // refusal.
            default: File.WriteAllText(menu, "{" + new string(' ', Rickshaw.Content.DataFiles.DataFile.MaxBytes) + "}"); break;
        }

        // If the program did block on the pipe, ProgramRun would kill it after 60 s and throw, so
        // the test fails instead of hanging.
        var run = ProgramRun.Start(["--headless", "--frames", "5"], program: Path.Combine(copy, "rickshaw-rounds.dll"), timeoutSeconds: 60);

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(ProgramRun.ErrorLines(run));
        Assert.StartsWith("rickshaw-rounds: data file menu.json: cannot be read: it ", line);
        Assert.Contains(said, line);
    }

    private void SlipInADataFileStopsTheStart(string[] mode)
    {
        var copy = Path.Combine(_folder, "program");
        var data = ProgramRun.CopyProgram(copy);
        var levels = Path.Combine(data, "levels.json");
        // The count of 1 changes only the first "Drop", which is why the expected message names
        // Levels[0]. The pattern runs to the first closing brace, so it needs that object to hold
        // no nested one. The file remains well-formed JSON; only its content is wrong.
        File.WriteAllText(levels, new System.Text.RegularExpressions.Regex("\"Drop\": \\{[^}]*\\}").Replace(File.ReadAllText(levels), "\"Drop\": null", 1));
        var saves = Path.Combine(_folder, "saves");
        Directory.CreateDirectory(saves);
        var progress = Path.Combine(saves, "progress.json");
        // The save says level 2 while the run asks for level 7, so a save written before the data
        // check would show up as changed text.
        File.WriteAllText(progress, """{ "CurrentLevel": 2, "Coins": 900 }""");

        var run = ProgramRun.Start([.. mode, "--level", "7", "--frames", "5", "--save-dir", saves], program: Path.Combine(copy, "rickshaw-rounds.dll"));

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(ProgramRun.ErrorLines(run));
        Assert.Equal("rickshaw-rounds: data file levels.json: Levels[0]: Drop: is null", line);
        Assert.Equal("""{ "CurrentLevel": 2, "Coins": 900 }""", File.ReadAllText(progress));
        // The folder must hold nothing new either, such as a lock or temporary file.
        Assert.Equal(["progress.json"], Directory.GetFiles(saves).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("a-file/shot.png")] // part of the path is a file
    [InlineData("/proc/rickshaw-shot.png")] // a folder nobody may write in, not even root
    [InlineData(".")] // a folder, not a file
    public void A_screenshot_path_that_cannot_be_written_is_refused_before_the_run(string shot)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "a-file"), "");
        var saves = Path.Combine(_folder, "saves");
        // Path.Combine drops _folder when the second part is rooted, so the /proc case is passed
        // on as it stands, while "." leads to _folder itself. The test is a plain Theory, so the
        // refusal must also come where there is no display.
        var run = ProgramRun.Start(["--scene", "Showcase", "--frames", "5", "--screenshot", Path.Combine(_folder, shot), "--save-dir", saves]);

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(ProgramRun.ErrorLines(run));
        Assert.StartsWith("rickshaw-rounds: cannot write the screenshot to ", line);
        // The save folder does not exist beforehand, so finding it would show that the run had got
        // as far as the save.
        Assert.False(Directory.Exists(saves), "the run started before the path was checked");
    }

    [DisplayFact]
    public void The_autopilot_sent_straight_into_a_level_drives_it_to_the_end_in_a_window()
    {
        // The first scene is loaded while the window opens; the window's own keyboard controls,
        // made after it, must not take the wheel from the autopilot (it then stood still until
        // "Time is up").
        var run = ProgramRun.Start(["--level", "3", "--autoplay", "--quit-after-levels", "1", "--save-dir", _folder], timeoutSeconds: 240);

        Assert.True(run.ExitCode == 0, string.Join('\n', ProgramRun.ErrorLines(run)));
        // The save folder starts out empty, so this 4, one past the level driven, was written by
        // this run. Exit code 0 alone would not show that the level was completed.
        Assert.Contains("\"LevelLock\": 4", File.ReadAllText(Path.Combine(_folder, "progress.json")));
    }

    [SoundServerFact]
    public void With_a_sound_server_a_level_plays_through_the_mixer_and_ends_cleanly()
    {
        // Long enough for the music, the engine loop and the passenger's call to be mixed.
        var run = ProgramRun.Start(["--level", "3", "--autoplay", "--frames", "900", "--save-dir", _folder]);

        Assert.True(run.ExitCode == 0, string.Join('\n', ProgramRun.ErrorLines(run)));
        // A clean exit does not prove that sound was played, so the message about a missing device
        // must be absent too.
        Assert.DoesNotContain(ProgramRun.ErrorLines(run), l => l.Contains("no audio device"));
    }

    /// <summary>
    /// Pairs of arguments and the part of the error line that must appear. Rows cover both ways to
    /// give a value, "--seconds -1" and "--seconds=NaN", and sit just past a range where there is
    /// one: 12 for levels 0 to 11, 9 for scenes 0 to 7.
    /// </summary>
    public static TheoryData<string[], string> BadArguments => new()
    {
        { ["--bogus"], "unknown option '--bogus'" },
        { ["stray"], "unexpected argument 'stray'" },
        { ["--frames"], "--frames needs a value (N)" },
        { ["--frames", "0"], "--frames: '0' is not a whole number of 1 or more" },
        { ["--frames", "many"], "--frames: 'many' is not a whole number of 1 or more" },
        { ["--seconds", "-1"], "--seconds: '-1' is not a number of seconds above 0" },
        { ["--seconds=NaN"], "--seconds: 'NaN' is not a number of seconds above 0" },
        { ["--seed", "1.5"], "--seed: '1.5' is not a whole number" },
        { ["--level", "12"], "--level: '12' is not a whole number from 0 to 11" },
        { ["--level", "-1"], "--level: '-1' is not a whole number from 0 to 11" },
        { ["--headless=yes"], "--headless takes no value" },
        { ["--save-dir", ""], "--save-dir needs a value that is not empty" },
        { ["--headless", "--screenshot", "x.png"], "--screenshot needs a window and cannot be used with --headless" },
        { ["--level", "2", "--scene", "Showcase"], "--level opens GamePlay and cannot be used with --scene" },
        { ["--mode", "2"], "--mode: '2' is not a whole number from 0 to 1" },
        { ["--mode", "1", "--scene", "Showcase"], "--mode opens GamePlay and cannot be used with --scene" },
        { ["--headless", "--scene", "Nowhere"], "--scene: there is no scene named 'Nowhere'" },
        { ["--headless", "--scene", "9"], "--scene: there is no scene 9 (0 to 7)" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void A_bad_command_line_prints_one_line_naming_the_fault_and_exits_with_2(string[] args, string message)
    {
        var run = ProgramRun.Start(args);

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(ProgramRun.ErrorLines(run));
        Assert.StartsWith("rickshaw-rounds: ", line);
        Assert.Contains(message, line);
    }

    [Theory]
    [InlineData(null, "no display")]
    [InlineData(":987", "cannot be reached")] // named but not there: the window library would crash on it
    [InlineData("localhost:73", "cannot be reached")]
    [InlineData("this display, screen 7", "cannot be reached")] // a screen the server does not have
    // What a dead remote session leaves behind: forms the window library cannot parse.
    [InlineData("garbage", "DISPLAY 'garbage' is not an X display name")]
    [InlineData(":", "is not an X display name")]
    [InlineData(":-1", "is not an X display name")]
    [InlineData(":73:", "is not an X display name")]
    [InlineData(":73.0x", "is not an X display name")]
    [InlineData("garbage::", "is not an X display name")]
    public void Without_a_display_the_window_run_says_so_and_exits_with_2(string? display, string said)
    {
        // The text is a marker, not a display name: the real value depends on the machine and
        // cannot stand in an attribute.
        if (display == "this display, screen 7")
        {
            // Without a DISPLAY this case returns early, which xUnit counts as passed.
            if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 } here) return; // needs a display to name a screen of
            // Swaps the screen number and keeps the server: ":0" and ":0.0" both become ":0.7".
            display = here.Split('.')[0] + ".7";
        }
        // A null value makes ProgramRun remove the variable from the child's environment.
        // WAYLAND_DISPLAY goes in every case, so the outcome hangs on DISPLAY alone.
        var run = ProgramRun.Start(["--scene", "Showcase", "--frames", "5", "--save-dir", _folder],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(ProgramRun.ErrorLines(run));
        Assert.Contains(said, line);
        Assert.Contains("--headless", line);
        Assert.Contains("xvfb-run", line);
        Assert.False(Directory.Exists(_folder), "nothing is written when the game cannot start");
    }

    [Fact]
    public void Help_lists_every_option_and_exits_with_0()
    {
        var run = ProgramRun.Start(["--help"]);

        Assert.Equal(0, run.ExitCode);
        // The names come from the program's own option table, so a newly added option is checked
        // without a change here.
        foreach (var option in Rickshaw.Desktop.LaunchOptions.Table) Assert.Contains(option.Name, run.Output);
    }

    [Fact]
    public void Version_prints_the_version_the_build_was_stamped_with_and_starts_nothing()
    {
        // The save folder is named only so that its absence can be checked afterwards.
        var run = ProgramRun.Start(["--version", "--save-dir", _folder]);

        Assert.Equal(0, run.ExitCode);
        Assert.Matches(@"^rickshaw-rounds \d+\.\d+\.\d+\s*$", run.Output);
        // The pattern above checks the form; this takes the second word and compares it with the
        // version compiled into the assembly.
        Assert.Equal(Rickshaw.Platform.GameVersion.Text, run.Output.Trim().Split(' ')[1]);
        Assert.False(Directory.Exists(_folder), "asking for the version touches no save");
    }

    [Fact]
    public void A_headless_level_run_saves_the_level_and_ends_with_0()
    {
        var run = ProgramRun.Start(["--headless", "--level", "5", "--frames", "10", "--save-dir", _folder]);

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains("\"CurrentLevel\": 5", File.ReadAllText(Path.Combine(_folder, "progress.json")));
    }

    [Fact]
    public void A_second_copy_on_a_save_folder_in_use_says_so_and_exits_with_2_and_a_killed_copy_blocks_nothing()
    {
        var progress = Path.Combine(_folder, "progress.json");
        // Started by hand because ProgramRun.Start waits for the end, and this copy has to keep
        // running while the second one tries the folder.
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { typeof(Rickshaw.Desktop.Program).Assembly.Location, "--headless", "--level", "3", "--seconds", "100000", "--save-dir", _folder })
            start.ArgumentList.Add(a);
        using var first = System.Diagnostics.Process.Start(start)!;
        try
        {
            // The level it was sent to is saved once it owns the folder.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (!File.Exists(progress) && waited.Elapsed < TimeSpan.FromSeconds(60) && !first.HasExited) Thread.Sleep(50);
            // The wait ends when the file appears, after 60 s, or when the first copy exits; only
            // the first of these lets the test go on.
            Assert.True(File.Exists(progress), "the first copy never saved");

            var second = ProgramRun.Start(["--headless", "--level", "7", "--frames", "5", "--save-dir", _folder]);
            Assert.Equal(2, second.ExitCode);
            Assert.Equal($"rickshaw-rounds: another copy of the game is using the save folder {_folder}; close it first, or give this one its own --save-dir",
                Assert.Single(ProgramRun.ErrorLines(second)));
            // The refused copy was sent to level 7, so a 3 here shows that it left the owner's
            // save alone.
            Assert.Contains("\"CurrentLevel\": 3", File.ReadAllText(progress));
        }
        finally
        {
            // Kill gives the program no chance to tidy up, which is the case under test.
            // WaitForExit makes sure the process is gone before the third run, and the finally
            // block keeps a failed assertion from leaving it running.
            first.Kill();
            first.WaitForExit();
        }

        // The same arguments that were refused before must now succeed, whatever the killed copy
        // left in the folder.
        var after = ProgramRun.Start(["--headless", "--level", "7", "--frames", "5", "--save-dir", _folder]);
        Assert.True(after.ExitCode == 0, after.Error);
        Assert.Contains("\"CurrentLevel\": 7", File.ReadAllText(progress));
    }
}
