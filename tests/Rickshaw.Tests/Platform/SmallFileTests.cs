using Rickshaw.Platform.Storage;

namespace Rickshaw.Tests.Platform;

/// <summary>The reader of the player's small files: whole text up to a limit, strict UTF-8, an
/// editor's byte-order mark dropped; anything else one IOException saying why.</summary>
public sealed class SmallFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("rickshaw-small-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // bytes (hex), limit, the text read or the start of why it was refused
    [Theory]
    [InlineData("61626364", 4, "abcd")] // exactly at the limit
    [InlineData("6162636465", 4, "refused: it is larger than 4 bytes")]
    [InlineData("", 4, "")]
    [InlineData("EFBBBF", 4, "")] // the mark alone
    [InlineData("EFBBBF61", 4, "a")]
    [InlineData("EFBB61", 4, "refused: it is not UTF-8 text")] // half a mark is no mark
    [InlineData("436166E9", 8, "refused: it is not UTF-8 text")] // "Café" in Latin-1
    [InlineData("436166C3A9", 8, "Café")]
    public void A_file_is_read_whole_in_strict_UTF8_up_to_its_limit(string hex, int limit, string expected)
    {
        var path = Path.Combine(_folder, "f");
        File.WriteAllBytes(path, Convert.FromHexString(hex));
        Assert.Equal(expected, Read(path, limit));
    }

    // A file the system makes up as it is read says it is empty: it is read on until it ends,
    // and still only up to the limit.
    [Theory]
    [InlineData(4096, false)]
    [InlineData(8, true)]
    public void A_file_longer_than_it_says_is_read_to_its_end_or_its_limit(int limit, bool refused)
    {
        const string path = "/proc/version";
        Assert.Equal(0, new FileInfo(path).Length);
        Assert.Equal(refused ? $"refused: it is larger than {limit} bytes" : File.ReadAllText(path), Read(path, limit));
    }

    // What the plain check, for systems without statx, tells apart.
    [Theory]
    [InlineData("file", SmallFile.Kind.Regular)]
    [InlineData("folder", SmallFile.Kind.Other)]
    [InlineData("nothing", SmallFile.Kind.Missing)]
    public void Without_statx_a_file_a_folder_and_nothing_are_still_told_apart(string what, SmallFile.Kind kind)
    {
        var path = Path.Combine(_folder, what);
        if (what == "file") File.WriteAllText(path, "{}");
        if (what == "folder") Directory.CreateDirectory(path);
        Assert.Equal(kind, SmallFile.PortableKindOf(path));
    }

    [Fact]
    public void A_folder_is_refused_before_it_is_opened() =>
        Assert.Equal("refused: it is not a regular file (a folder, device or pipe)", Read(_folder, 4));

    private static string Read(string path, int limit)
    {
        try
        {
            return SmallFile.ReadText(path, limit);
        }
        catch (IOException e)
        {
            return "refused: " + (e.Message.StartsWith("it is not UTF-8 text") ? "it is not UTF-8 text" : e.Message);
        }
    }
}
