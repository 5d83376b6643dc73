/*
 * Checks a game log that writes to a file in a save folder and copies some lines to a terminal
 * writer. The tests go through the log front end, which filters by level, or straight to the file
 * sink, which is also given paths it cannot or must not write to. A log or sink on a file is
 * disposed before its output is read. The test class makes a temporary folder per instance and
 * deletes it on disposal.
 */
using Rickshaw.Platform.Logging;

namespace Rickshaw.Tests.Platform;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, so no case finds another's log file.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("rickshaw-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// No setting means warning. Case and surrounding spaces are ignored, and an unknown word such
    /// as "loud" falls back to warning and adds a warning line of its own, hence the doubled word.
    /// </summary>
    [Theory]
    [InlineData(null, "warning error")]
    [InlineData("info", "info warning error")]
    [InlineData(" Warning ", "warning error")]
    [InlineData("ERROR", "error")]
    [InlineData("loud", "warning warning error")]
    public void The_save_folder_log_takes_its_level_from_the_variable_and_copies_warnings_to_stderr(string? setting, string inFile)
    {
        var stderr = new StringWriter();
        // The lookup is passed in as a function, so the test picks the setting without touching
        // the process environment.
        using (var log = GameLog.ForSaveFolder(_folder, name => name == GameLog.LevelVariable ? setting : null, stderr))
        {
            log.Info("Level Count 3");
            log.Warning($"fuel {12}");
            log.Error("no scene");
        }
        var lines = File.ReadAllLines(Path.Combine(_folder, "rickshaw-rounds.log"));
        // Each line: a UTC time stamp, the level, the text.
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (info|warning|error) ", l));
        // The level is the second space-separated field, so joining those fields shows which lines
        // got through and in which order.
        Assert.Equal(inFile, string.Join(' ', lines.Select(l => l.Split(' ')[1])));
        var echoed = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // What the file holds above info must equal what was echoed: three lines for "loud", one
        // for "ERROR".
        Assert.Equal(lines.Count(l => !l.Contains(" info ")), echoed.Length);
        Assert.Contains("error: no scene", echoed);
        Assert.DoesNotContain(echoed, l => l.StartsWith("info"));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("error", false)]
    [InlineData("info", true)]
    public void A_components_diagnostic_lines_go_to_the_file_and_reach_the_terminal_only_at_info(string? setting, bool echoed)
    {
        var stderr = new StringWriter();
        using (var log = GameLog.ForSaveFolder(_folder, name => name == GameLog.LevelVariable ? setting : null, stderr))
        {
            // Logged at error level, so it passes the file's threshold under each of the three
            // settings; the setting decides only whether the terminal sees it.
            log.Diagnostic(LogLevel.Error, "new gm ply 3");
            log.Error("could not save progress");
        }
        var lines = File.ReadAllLines(Path.Combine(_folder, "rickshaw-rounds.log"));
        Assert.Contains(lines, l => l.EndsWith(" error new gm ply 3"));
        Assert.Equal(echoed, stderr.ToString().Contains("new gm ply 3"));
        // On the terminal a diagnostic is never dressed up as a fault.
        Assert.DoesNotContain("error: new gm ply 3", stderr.ToString());
        // When it is echoed, it carries the prefix "debug:" whatever level it was logged at.
        Assert.Equal(echoed, stderr.ToString().Contains("debug: new gm ply 3"));
        // A real fault still reaches the terminal.
        Assert.Contains("error: could not save progress", stderr.ToString());
    }

    [Fact]
    public void A_line_below_the_level_is_not_even_formatted()
    {
        var sink = new MemoryLogSink();
        var log = new GameLog { MinimumLevel = LogLevel.Error };
        log.AddSink(sink);
        var level = 3;
        var fuel = 0.5f;
        // A first call outside the measured stretch keeps one-time costs of this path out of the
        // count.
        log.Info($"Level Count {level}Fuel {fuel}");
        // The counter belongs to this thread, so work on other threads does not disturb it. Zero
        // growth requires the level check to come before the text is built, since an ordinary
        // interpolated string would allocate on each pass.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            log.Info($"Level Count {level}Fuel {fuel}");
            log.Warning($"Passengercount {i}");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        log.Error($"Level Count {level}");
        // A single line also proves that the suppressed calls left nothing in the sink.
        Assert.Equal("Level Count 3", Assert.Single(sink.Lines).Line);
    }

    [Fact]
    public void An_oversized_log_is_kept_as_one_old_copy_and_started_afresh()
    {
        var path = Path.Combine(_folder, GameLog.FileName);
        // One byte per character makes the file exactly one byte over the limit.
        File.WriteAllText(path, new string('x', (int)FileLogSink.MaxBytes + 1));
        using (var sink = new FileLogSink(path, TextWriter.Null)) sink.Write(LogLevel.Info, "fresh");
        Assert.EndsWith(" info fresh", Assert.Single(File.ReadAllLines(path)));
        Assert.Equal(FileLogSink.MaxBytes + 1, new FileInfo(path + ".old").Length);
    }

    [Fact]
    public void A_full_disk_loses_the_log_file_not_the_game()
    {
        // /dev/full takes the open and fails every write with "no space left", as a full disk does.
        const string path = "/dev/full";
        var stderr = new StringWriter();
        using (var sink = new FileLogSink(path, stderr))
        {
            sink.Write(LogLevel.Info, "Level Count 3");
            sink.Write(LogLevel.Warning, "fuel low");
            sink.Write(LogLevel.Error, "no scene");
        }
        var echoed = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Three writes fail, yet the complaint appears once.
        Assert.Single(echoed, l => l.StartsWith($"warning: cannot write log file {path}"));
        // Warnings and errors still reach the terminal without a file; the info line does not.
        Assert.Equal(["warning: fuel low", "error: no scene"], echoed.Where(l => !l.Contains("log file")));
    }

    [Fact]
    public async Task A_named_pipe_in_the_logs_place_is_passed_over_not_waited_on()
    {
        var path = Path.Combine(_folder, GameLog.FileName);
        // The pipe must exist before the sink opens the path, so the command is awaited first.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)) await mkfifo.WaitForExitAsync();
        var stderr = new StringWriter();
        // Opening a pipe that has no reader can block, so the sink runs on another thread and the
        // test can time out instead of hanging.
        var open = Task.Run(() =>
        {
            using var sink = new FileLogSink(path, stderr);
            sink.Write(LogLevel.Warning, "fuel low");
        });
        await open.WaitAsync(TimeSpan.FromSeconds(10)); // a TimeoutException says the log waits on the pipe
        var echoed = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal([$"warning: cannot open log file {path}: it is a folder, a named pipe or a socket", "warning: fuel low"], echoed);
    }

    [Fact]
    public void A_link_in_the_logs_place_is_not_followed()
    {
        var target = Path.Combine(_folder, "someone-elses-file");
        File.WriteAllText(target, "theirs\n");
        var path = Path.Combine(_folder, GameLog.FileName);
        File.CreateSymbolicLink(path, target);
        var stderr = new StringWriter();
        using (var sink = new FileLogSink(path, stderr)) sink.Write(LogLevel.Warning, "fuel low");
        // The target's content must be unchanged, while the refusal is the first thing on the
        // terminal.
        Assert.Equal("theirs\n", File.ReadAllText(target));
        Assert.StartsWith($"warning: cannot open log file {path}: it is a symbolic link", stderr.ToString());
    }
}
