/*
 * Exercises ProgressStore against real files in a temporary folder, and the rules
 * SaveFolder.Resolve uses to pick a save folder against made-up environments. Most store tests put
 * a file in place or save through one store, then call Open again on the same folder, which stands
 * for the next start of the game, and compare values, folder contents and log lines. The stores
 * made in one test write to the same log sink, so a check on the log covers each of them up to
 * that point. Saving is made to fail or stall through the BeforeSaveStep hook, and a fixed clock
 * makes the name of a kept-aside file predictable.
 */
using System.Text.Json;
using Rickshaw.Platform.Logging;
using Rickshaw.Platform.Storage;

namespace Rickshaw.Tests.Platform;

public sealed class ProgressStoreTests : IDisposable
{
    /// <summary>
    /// Open passes this as the clock, and AsideSuffix is the same moment written out with padded
    /// fields: hour 1 becomes 01 and 4 milliseconds become 004. Change one and the other must
    /// follow.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 23, 1, 2, 3, 4, DateTimeKind.Utc);
    private const string AsideSuffix = ".corrupt-20261223T010203004Z";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every row of a theory starts
    /// with an empty folder and an empty sink.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("rickshaw-store-").FullName;
    private readonly MemoryLogSink _log = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string FilePath => Path.Combine(_folder, ProgressStore.FileName);

    /// <summary>
    /// Opens the folder as a fresh start would, reading whatever is on disk at that moment. It does
    /// not ask for background saving, and the tests read the file straight after a SetInt, so they
    /// rely on the save being finished when the call returns.
    /// </summary>
    private ProgressStore Open()
    {
        // Lines from Info upwards reach the sink, so a test that finds it empty has ruled out more
        // than warnings and errors.
        var log = new GameLog { MinimumLevel = LogLevel.Info };
        log.AddSink(_log);
        return new ProgressStore(_folder, log, () => Now);
    }

    /// <summary>
    /// Names only, folders included. They are sorted because the file system promises no order, so
    /// an expected list of several names must be written in sorted order too.
    /// </summary>
    private string[] FolderContents() => Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName).Order().ToArray()!;

    [Fact]
    public void Values_survive_a_reopen_in_a_flat_readable_file()
    {
        var store = Open();
        store.SetInt("Coins", 1500);
        // Differs from the key above only in case and must stay a separate entry. With the second
        // write to "Coins" below, five calls leave four keys, the count checked in the JSON.
        store.SetInt("coins", -7);
        store.SetInt("Weapons2", int.MaxValue);
        store.SetInt("LevelLock", int.MinValue);
        store.SetInt("Coins", 2000);

        var reopened = Open();
        Assert.Equal(2000, reopened.GetInt("Coins"));
        Assert.Equal(-7, reopened.GetInt("coins"));
        Assert.Equal(int.MaxValue, reopened.GetInt("Weapons2"));
        Assert.Equal(int.MinValue, reopened.GetInt("LevelLock"));
        Assert.Equal(0, reopened.GetInt("Bike"));
        // The fallback is returned only for a key that is missing: "Weapons3" was never set and
        // gives 8000, while "Coins" on the next line keeps its stored 2000.
        Assert.Equal(8000, reopened.GetInt("Weapons3", 8000));
        Assert.Equal(2000, reopened.GetInt("Coins", 8000));

        var text = File.ReadAllText(FilePath);
        // Pins the line ending to a bare \n and the indent to two spaces. It also shows that
        // setting "Coins" again, last of all, leaves it first in the file.
        Assert.Contains("{\n  \"Coins\": 2000,\n", text); // one key a line, for a player to read
        using var json = JsonDocument.Parse(text);
        Assert.Equal(JsonValueKind.Object, json.RootElement.ValueKind);
        Assert.Equal(4, json.RootElement.EnumerateObject().Count());
        Assert.Equal(2000, json.RootElement.GetProperty("Coins").GetInt32());
        Assert.Equal([ProgressStore.FileName], FolderContents());
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Runs both kinds of failure at both steps: before the temporary file exists and after it has
    /// been written but has not yet replaced the real one.
    /// </summary>
    [Theory]
    [InlineData(ProgressStore.SaveStep.CreatingTemporary, false)]
    [InlineData(ProgressStore.SaveStep.CreatingTemporary, true)]
    [InlineData(ProgressStore.SaveStep.TemporaryWritten, false)]
    [InlineData(ProgressStore.SaveStep.TemporaryWritten, true)]
    internal void A_save_cut_short_leaves_the_old_file_whole(ProgressStore.SaveStep step, bool refused)
    {
        var store = Open();
        store.SetInt("Coins", 500);
        store.SetInt("LevelLock", 2);
        var before = File.ReadAllText(FilePath);

        store.BeforeSaveStep = s =>
        {
            if (s != step) return;
            if (refused) throw new UnauthorizedAccessException("the folder is read-only");
            throw new IOException("the disk went away");
        };
        // These changes fail to reach the disk but stay in memory, so the store answers 1200 while
        // the file still says 500.
        store.SetInts(("Coins", 1000), ("LevelLock", 3));
        store.SetInt("Coins", 1200);
        store.SetInt("Coins", 1200);
        Assert.Equal(1200, store.GetInt("Coins"));
        Assert.Equal(before, File.ReadAllText(FilePath));
        // Checked before the next Open, because opening a store clears away leftover temporary
        // files and could hide one that the failed save had left.
        Assert.Equal([ProgressStore.FileName], FolderContents()); // no temporary file left behind
        var old = Open();
        Assert.Equal((500, 2), (old.GetInt("Coins"), old.GetInt("LevelLock")));
        // One line for the failure however often the game tries again, not one per attempt.
        var failure = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith($"could not save progress to {FilePath}", failure.Line);

        // Once the disk takes writes again, the next save carries everything kept meanwhile.
        store.BeforeSaveStep = null;
        store.SetInt("Bike", 1);
        // The recovery is logged as well, as the newest line. LevelLock 3 was set only while
        // saving failed, so finding it after the reopen shows that a save writes the whole state
        // and not just the latest change.
        Assert.Equal($"progress saved to {FilePath} again", _log.Lines[^1].Line);
        var reopened = Open();
        Assert.Equal((1200, 3, 1), (reopened.GetInt("Coins"), reopened.GetInt("LevelLock"), reopened.GetInt("Bike")));

        // A later failure is news again.
        store.BeforeSaveStep = s => throw new IOException("the disk went away again");
        store.SetInt("Bike", 2);
        // The sink still holds the first failure, so two errors in total means exactly one new
        // one: the successful save in between re-armed the message.
        Assert.Equal(2, _log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public async Task A_store_saving_in_the_background_never_waits_for_the_disk_and_writes_whole_files_in_order()
    {
        // Starts with no permits, so the first save to reach the hook blocks there until the test
        // releases some.
        using var disk = new SemaphoreSlim(0);
        var written = new List<int>();
        var store = new ProgressStore(_folder, inBackground: true);
        store.BeforeSaveStep = step =>
        {
            if (step != ProgressStore.SaveStep.TemporaryWritten) return;
            disk.Wait(); // the disk is stuck until the test lets it go
            // Reads the temporary file, not the real one, because at this step the new state has
            // not taken its place yet. The name must match the one the store builds from the
            // process id.
            using var json = JsonDocument.Parse(File.ReadAllText(FilePath + $".tmp-{Environment.ProcessId}"));
            written.Add(json.RootElement.GetProperty("Coins").GetInt32());
        };
        // Every change returns while the disk holds the first write.
        var changes = Task.Run(() =>
        {
            for (var coins = 1; coins <= 200; coins++) store.SetInts(("Coins", coins), ("LevelLock", coins));
        });
        await changes.WaitAsync(TimeSpan.FromSeconds(30)); // a TimeoutException says a change waited for the disk
        // Far more permits than the 200 changes could need, so no later save gets stuck in the
        // hook.
        disk.Release(1000);
        // Waits for the background saves to finish. The list is filled from inside the hook, so
        // the test must not read it before this returns.
        store.Flush();

        Assert.Equal(written.Order(), written); // never an older state after a newer one
        Assert.Equal(200, written[^1]);
        // Changes made while a write is held up are merged. If the first write caught Coins at 1,
        // for example, a single further write can carry 200, giving the list 1, 200.
        Assert.True(written.Count < 200, "the writes waiting behind a slow one are one write");
        var reopened = Open();
        Assert.Equal((200, 200), (reopened.GetInt("Coins"), reopened.GetInt("LevelLock")));
        store.Dispose();
        Assert.Equal([ProgressStore.FileName], FolderContents());
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_save_is_ignored_and_removed()
    {
        File.WriteAllText(FilePath, """{ "Coins": 300 }""");
        // Carries a process number in its name, as a save in progress would, and stops in the
        // middle of the JSON. Neither its 9 nor its broken text may affect the 300 in the real
        // file.
        File.WriteAllText(FilePath + ".tmp-4242", """{ "Coins": 9""");
        var store = Open();
        Assert.Equal(300, store.GetInt("Coins"));
        Assert.Equal([ProgressStore.FileName], FolderContents());
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Covers text that is not complete JSON and text that is valid JSON but no object. For the
    /// first kind the reason is left empty, which every line contains, so the parser's own wording
    /// is not pinned.
    /// </summary>
    [Theory]
    [InlineData("{ \"Coins\": 12", "")]
    [InlineData("", "")]
    [InlineData("[1, 2]", "(the top level is not an object)")]
    [InlineData("null", "(the top level is not an object)")]
    [InlineData("\"Coins\"", "(the top level is not an object)")]
    public void An_unreadable_file_is_kept_aside_and_play_starts_from_defaults(string contents, string why)
    {
        File.WriteAllText(FilePath, contents);
        var store = Open();
        Assert.Equal(0, store.GetInt("Coins"));
        Assert.Equal(0, store.GetInt("LevelLock"));
        var aside = FilePath + AsideSuffix;
        Assert.Equal(contents, File.ReadAllText(aside));
        var warning = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        // The trailing space matters: the kept-aside path begins with the same characters, so the
        // bare path would be found even if the warning named only the copy.
        Assert.Contains(FilePath + " ", warning.Line);
        Assert.Contains(why, warning.Line);
        Assert.Contains(aside, warning.Line);

        // This message gives the file name without its folder, unlike the log line, which holds
        // full paths.
        Assert.Equal($"The saved progress could not be read; the file is kept as {ProgressStore.FileName}{AsideSuffix}", store.ReadProblem);

        store.SetInt("Coins", 40);
        Assert.Equal(40, Open().GetInt("Coins"));
        // Saving and reopening must leave the kept copy alone. The clock is fixed, so a second
        // move aside would aim at this very name.
        Assert.Equal(contents, File.ReadAllText(aside));
    }

    // Each file holds "LevelLock": 3 and "Bike": 2 beside what cannot be used; the warning
    // counts what was dropped and names the first.
    [Theory]
    [InlineData("""{ "LevelLock": 3, "Coins": 1.5, "Bike": 2 }""", "1 entries could not be used (\"Coins\" is not a 32-bit whole number)")]
    [InlineData("""{ "LevelLock": 3, "note": "my save", "Bike": 2 }""", "(\"note\" is not a 32-bit whole number)")]
    [InlineData("""{ "LevelLock": 3, "Coins": true, "Bike": 2, "x": null, "y": [1], "z": {} }""", "4 entries could not be used (\"Coins\"")]
    [InlineData("""{ "LevelLock": 3, "Coins": 2147483648, "Bike": 2 }""", "(\"Coins\" is not a 32-bit whole number)")]
    [InlineData("""{ "LevelLock": 3, "Coins": -2147483649, "Bike": 2 }""", "(\"Coins\" is not a 32-bit whole number)")]
    [InlineData("""{ "LevelLock": 3, "Coins": 1e300, "Bike": 2 }""", "(\"Coins\" is not a 32-bit whole number)")]
    [InlineData("""{ "LevelLock": 3, "\udc00": 1, "Bike": 2 }""", "(a key that is not valid text)")]
    [InlineData("""{ "LevelLock": 3, "\ud800x": 1, "Bike": 2 }""", "(a key that is not valid text)")]
    [InlineData("""{ "LevelLock": 3, "Coins": "\ud800", "Bike": 2 }""", "(\"Coins\" is not a 32-bit whole number)")]
    [InlineData("""{ "LevelLock": 3, "LONG": 1, "Bike": 2 }""", "(a key longer than 100 characters)")] // LONG: a key of 101 letters
    public void A_file_with_unusable_entries_keeps_every_usable_one_and_a_copy_of_itself(string contents, string why)
    {
        // Makes a key one character over the limit; rows without the placeholder pass through
        // unchanged. A key of exactly the limit is accepted, as the largest-file test shows.
        contents = contents.Replace("LONG", new string('k', ProgressStore.MaxKeyLength + 1));
        File.WriteAllText(FilePath, contents);
        var store = Open();
        Assert.Equal(new Dictionary<string, int> { ["LevelLock"] = 3, ["Bike"] = 2 }, store.Values);
        Assert.Equal(contents, File.ReadAllText(FilePath + AsideSuffix));
        var warning = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(FilePath + AsideSuffix, warning.Line);
        // The count covers all dropped entries, but only the first in file order is named: with
        // "Coins", "x", "y" and "z" unusable the line says 4 and names "Coins".
        Assert.Contains(why, warning.Line);
        Assert.Equal($"Part of the saved progress could not be read; the file is kept as {ProgressStore.FileName}{AsideSuffix}", store.ReadProblem);

        // The next save writes what was kept, and it reads back whole and without a word.
        store.SetInt("Coins", 40);
        // Drops the warning from the first open, so the empty log below speaks for the second open
        // alone.
        _log.Lines.Clear();
        var reopened = Open();
        Assert.Equal(new Dictionary<string, int> { ["LevelLock"] = 3, ["Bike"] = 2, ["Coins"] = 40 }, reopened.Values);
        Assert.Null(reopened.ReadProblem);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// What counts is the value, not the spelling: 1.5e3 is 1500 and is accepted, whereas the plain
    /// 1.5 of the test above is dropped. The two extremes with .0 must land exactly on the ends of
    /// the int range.
    /// </summary>
    [Theory]
    [InlineData("""{ "Coins": 1.5e3 }""", 1500)] // a hand edit: the whole numbers a player writes in other ways
    [InlineData("""{ "Coins": 1500.0 }""", 1500)]
    [InlineData("""{ "Coins": 2147483647.0 }""", int.MaxValue)]
    [InlineData("""{ "Coins": -2147483648.0 }""", int.MinValue)]
    [InlineData("\uFEFF{ \"Coins\": 1500 }", 1500)] // an editor's byte-order mark
    public void Whole_numbers_in_other_spellings_are_read_as_they_are_meant(string contents, int coins)
    {
        File.WriteAllText(FilePath, contents);
        var store = Open();
        Assert.Equal(coins, store.GetInt("Coins"));
        Assert.Null(store.ReadProblem);
        Assert.Equal([ProgressStore.FileName], FolderContents());
    }

    [Fact]
    public void The_most_the_store_can_write_it_reads_back()
    {
        var store = Open();
        // Keys at their longest, of characters the file holds as six-byte escapes, numbers at their longest.
        var changes = Enumerable.Range(0, ProgressStore.MaxKeys)
            .Select(i => ($"{i:D5}" + new string('<', ProgressStore.MaxKeyLength - 5), int.MinValue)).ToArray();
        // Passed as one batch, so the store saves once instead of once per key.
        store.SetInts(changes);
        // Each key is 5 digits and 95 escaped characters, 5 + 95 * 6 = 575 bytes, plus 11 for the
        // number. The check proves the file really is that bulky, so the reopen tests the store's
        // limit on file size against its own largest output.
        Assert.True(new FileInfo(FilePath).Length > 5_000_000);
        var reopened = Open();
        Assert.Equal(ProgressStore.MaxKeys, reopened.Values.Count);
        Assert.Null(reopened.ReadProblem);
        Assert.Throws<ArgumentOutOfRangeException>(() => store.SetInt(new string('k', ProgressStore.MaxKeyLength + 1), 1));
        // The valid pair comes first on purpose: if pairs were applied one at a time, "Coins"
        // would already be 1 when the null key was refused.
        Assert.Throws<ArgumentNullException>(() => store.SetInts(("Coins", 1), (null!, 1)));
        Assert.Equal(0, store.GetInt("Coins")); // a refused change changes nothing
    }

    [Fact]
    public void A_value_set_to_what_the_file_holds_already_costs_no_write()
    {
        File.WriteAllText(FilePath, """{ "Coins": 5 }""");
        var store = Open();
        var writes = 0;
        // Counts saves by their first step, which each save passes once.
        store.BeforeSaveStep = step => writes += step == ProgressStore.SaveStep.CreatingTemporary ? 1 : 0;
        store.SetInt("Coins", 5);
        Assert.Equal(0, writes);
        // One pair is unchanged and one is new, which makes one save. Repeating "Bike" afterwards
        // adds none, so the count stays at 1.
        store.SetInts(("Coins", 5), ("Bike", 1));
        store.SetInt("Bike", 1);
        Assert.Equal(1, writes);
        Assert.Equal(1, Open().GetInt("Bike"));
    }

    [Fact]
    public void Keys_past_the_most_a_file_may_hold_are_dropped_but_one_already_read_takes_its_later_value()
    {
        var keys = Enumerable.Range(0, ProgressStore.MaxKeys).Select(i => $"\"k{i}\": 1");
        // The file is already full when the last two entries come. "k0" is known and takes the
        // later value 2; "extra" would need a new place and is dropped, so it reads as the
        // fallback 0.
        File.WriteAllText(FilePath, "{ " + string.Join(", ", keys) + ", \"k0\": 2, \"extra\": 3 }");
        var store = Open();
        Assert.Equal(ProgressStore.MaxKeys, store.Values.Count);
        Assert.Equal((2, 0), (store.GetInt("k0"), store.GetInt("extra", 0)));
        Assert.Contains($"(\"extra\" is past the first {ProgressStore.MaxKeys} keys)", Assert.Single(_log.Lines).Line);
    }

    // A broken file that cannot be moved aside, or a partly usable one that cannot be copied aside.
    [Theory]
    [InlineData("{ broken")]
    [InlineData("""{ "Coins": 1.5, "Bike": 2 }""")]
    public void A_file_that_can_be_neither_read_nor_kept_aside_is_never_written_over(string contents)
    {
        File.WriteAllText(FilePath, contents);
        // A folder under that name blocks both a move and a copy. This works only because the
        // fixed clock lets the test know the name beforehand.
        Directory.CreateDirectory(FilePath + AsideSuffix); // takes the name the file would be kept as
        var store = Open();
        store.SetInt("Coins", 40);
        Assert.Equal(40, store.GetInt("Coins"));
        // With no copy kept, the original is the player's only one, so the store keeps the new
        // value in memory and leaves the file as it was.
        Assert.Equal(contents, File.ReadAllText(FilePath));
        Assert.Equal([ProgressStore.FileName, ProgressStore.FileName + AsideSuffix], FolderContents());
        var error = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.EndsWith("progress of this run will not be saved", error.Line);
    }

    [Fact]
    public void A_save_folder_that_cannot_be_made_leaves_a_working_store_in_memory()
    {
        // A regular file where a parent folder is needed makes creating the folder fail whatever
        // rights the test runs with, which a read-only folder would not do for an administrator.
        var blocker = Path.Combine(_folder, "a-file");
        File.WriteAllText(blocker, "");
        var log = new GameLog();
        log.AddSink(_log);
        var store = new ProgressStore(Path.Combine(blocker, "saves"), log);
        store.SetInt("Coins", 5);
        Assert.Equal(5, store.GetInt("Coins"));
        // Told once at the start; no save is tried, so none fails.
        var error = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.StartsWith("cannot create the save folder", error.Line);
    }

    /// <summary>
    /// The first usable source wins. An option or variable is taken as the save folder itself,
    /// while a data folder gets the game's own subfolder added. An empty variable or a relative
    /// XDG_DATA_HOME counts as not set. A tilde stands for HOME only when it is the whole path or
    /// is followed by a slash, so /opt/~mine stays as written.
    /// </summary>
    [Theory]
    [InlineData("/opt/mine", "/env/dir", "/xdg", "/home/p", "/opt/mine")]
    [InlineData(null, "/env/dir", "/xdg", "/home/p", "/env/dir")]
    [InlineData(null, null, "/xdg", "/home/p", "/xdg/rickshaw-rounds")]
    [InlineData(null, "", "relative/xdg", "/home/p", "/home/p/.local/share/rickshaw-rounds")]
    [InlineData(null, null, null, "/home/p", "/home/p/.local/share/rickshaw-rounds")]
    // A HOME that is unset, empty or relative gives way to the account's home, never the working folder.
    [InlineData(null, null, null, null, "/home/account/.local/share/rickshaw-rounds")]
    [InlineData(null, null, null, "", "/home/account/.local/share/rickshaw-rounds")]
    [InlineData(null, null, null, "home/p", "/home/account/.local/share/rickshaw-rounds")]
    [InlineData("~", null, null, "/home/p", "/home/p")]
    [InlineData("~/saves", null, null, "/home/p", "/home/p/saves")]
    [InlineData(null, "~/saves", "/xdg", "/home/p", "/home/p/saves")]
    [InlineData("/opt/~mine", null, null, "/home/p", "/opt/~mine")]
    public void The_save_folder_is_the_option_then_the_variable_then_the_data_folder(
        string? option, string? variable, string? xdg, string? home, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            [SaveFolder.EnvironmentVariable] = variable,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = home,
        };
        // The variables and the account's home come in as functions, so the result does not depend
        // on the machine running the test.
        Assert.Equal(expected, SaveFolder.Resolve(option, name => environment.GetValueOrDefault(name), () => "/home/account", HomeLayout.Linux));
    }

    [Theory]
    // Windows keeps it under the roaming application data; a Linux variable means nothing there.
    [InlineData(HomeLayout.Windows, "/users/p/AppData/Roaming", "/xdg", "/users/p/AppData/Roaming/rickshaw-rounds")]
    [InlineData(HomeLayout.Windows, null, "/xdg", "/home/account/AppData/Roaming/rickshaw-rounds")]
    [InlineData(HomeLayout.Windows, "relative", null, "/home/account/AppData/Roaming/rickshaw-rounds")]
    [InlineData(HomeLayout.MacOS, "/users/p/AppData/Roaming", "/xdg", "/home/account/Library/Application Support/rickshaw-rounds")]
    [InlineData(HomeLayout.Linux, "/users/p/AppData/Roaming", null, "/home/account/.local/share/rickshaw-rounds")]
    public void Each_system_keeps_the_save_in_its_own_folder_for_application_data(HomeLayout layout, string? appData, string? xdg, string expected)
    {
        // HOME is left out, so a layout that finds no usable variable falls back to the account's
        // home. A relative APPDATA is passed over just like a missing one.
        var environment = new Dictionary<string, string?> { ["APPDATA"] = appData, ["XDG_DATA_HOME"] = xdg };
        Assert.Equal(expected, SaveFolder.Resolve(null, name => environment.GetValueOrDefault(name), () => "/home/account", layout));
    }

    /// <summary>
    /// Covers a missing home, with and without a tilde that needs it, and a tilde followed by a
    /// name, which is refused even though HOME and the account's home are both usable.
    /// </summary>
    [Theory]
    [InlineData(null, null, "")] // no usable HOME and no account home: nowhere to keep saves
    [InlineData(null, null, "relative")]
    [InlineData("~/saves", null, "")]
    [InlineData("~bob/saves", "/home/p", "/home/account")]
    public void With_no_folder_to_trust_the_game_refuses_instead_of_saving_where_it_was_started(string? option, string? home, string account)
    {
        var error = Assert.Throws<SaveFolderError>(() => SaveFolder.Resolve(option, name => name == "HOME" ? home : null, () => account));
        // The message must name what the player can change: the option if one was given, otherwise
        // HOME.
        Assert.Contains(option is null ? "HOME" : option, error.Message);
    }
}
