using System.Diagnostics;
using Rickshaw.Platform.Logging;
using Rickshaw.Platform.Storage;

namespace Rickshaw.Tests.Platform;

/// <summary>Things in the save folder that are not the small regular files the game wrote: a
/// link to a device, a named pipe, a folder, a huge file, text an old editor saved in another
/// encoding. Reading any of them must neither hang, nor eat memory, nor crash the start; the
/// game starts from defaults with one warning.</summary>
public sealed class NonRegularFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("rickshaw-special-").FullName;
    private readonly MemoryLogSink _sink = new();
    private readonly GameLog _log = new();

    public NonRegularFileTests() => _log.AddSink(_sink);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in new[] { ProgressStore.FileName, SettingsFile.FileName })
            foreach (var kind in Why.Keys)
                data.Add(file, kind);
        return data;
    }

    /// <summary>Each kind of thing, and what its warning says is wrong with it.</summary>
    private static readonly Dictionary<string, string> Why = new()
    {
        ["link to /dev/zero"] = "it is not a regular file",
        ["named pipe"] = "it is not a regular file",
        ["folder"] = "it is not a regular file",
        ["huge file"] = "it is larger than",
        ["link to nowhere"] = "",
        ["Latin-1 text"] = "it is not UTF-8 text",
    };

    private void Make(string path, string kind)
    {
        switch (kind)
        {
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to nowhere": File.CreateSymbolicLink(path, Path.Combine(_folder, "gone")); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "huge file": File.WriteAllText(path, "{" + new string(' ', Math.Max(ProgressStore.MaxBytes, SettingsFile.MaxBytes)) + "}"); break;
            // "Café" with its é as the one byte Latin-1 gives it, which UTF-8 cannot read.
            case "Latin-1 text": File.WriteAllBytes(path, [.. "{ \"Caf"u8, 0xE9, .. "\": 1 }"u8]); break;
            case "named pipe":
                using (var mkfifo = Process.Start("mkfifo", path)) mkfifo.WaitForExit();
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_special_file_gives_the_defaults_with_at_most_one_warning_and_never_hangs(string file, string kind)
    {
        var path = Path.Combine(_folder, file);
        Make(path, kind);

        var read = Task.Run(() =>
        {
            if (file == ProgressStore.FileName)
            {
                var store = new ProgressStore(_folder, _log);
                Assert.Empty(store.Values);
                // The thing is out of the way, so progress is saved again from here on.
                store.SetInt("Coins", 5);
                Assert.Equal(5, new ProgressStore(_folder).GetInt("Coins"));
            }
            else
            {
                var file = SettingsFile.Load(_folder, _log);
                Assert.Empty(file.SectionNames);
            }
        });
        await read.WaitAsync(TimeSpan.FromSeconds(10)); // a TimeoutException says reading it hangs

        var expected = kind == "link to nowhere" ? 0 : 1; // a dangling link is just a missing file
        Assert.Equal(expected, _sink.Lines.Count);
        Assert.All(_sink.Lines, l => Assert.Contains(path, l.Line));
        Assert.All(_sink.Lines, l => Assert.Contains(Why[kind], l.Line));
        if (file != SettingsFile.FileName) return;
        // Saved settings move the thing aside and take its place.
        var settings = PlayerSettings.Load(SettingsFile.Load(_folder, _log), _log);
        settings.MasterVolume = 0.5f;
        Assert.True(settings.Save());
        Assert.Equal(0.5f, PlayerSettings.Load(SettingsFile.Load(_folder, _log), _log).MasterVolume);
    }
}
