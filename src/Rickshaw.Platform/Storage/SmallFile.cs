using System.Runtime.InteropServices;
using System.Text;

namespace Rickshaw.Platform.Storage;

/// <summary>
/// Reads the player's own small files (progress, settings) safely: only a regular file, and
/// only up to a size no real one comes near. A link to a device would otherwise be read until
/// memory runs out, and a named pipe would block the game before its first frame.
/// </summary>
public static class SmallFile
{
    /// <summary>Other is a folder, a named pipe or a socket: opening one blocks or fails.</summary>
    public enum Kind { Missing, Regular, Device, Other }

    /// <summary>What <paramref name="path"/> is once its links are followed.</summary>
    public static Kind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && _statxWorks)
        {
            try
            {
                return LinuxKindOf(path);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // A C library older than statx (glibc 2.28): the plainer check below still works.
                _statxWorks = false;
            }
        }
        return PortableKindOf(path);
    }

    /// <summary>What .NET alone tells: folders from files, but not devices from files; the size
    /// limit still stops a device from being read without end.</summary>
    internal static Kind PortableKindOf(string path)
    {
        if (Directory.Exists(path)) return Kind.Other;
        return File.Exists(path) ? Kind.Regular : Kind.Missing;
    }

    /// <summary>The text of a regular file of at most <paramref name="maxBytes"/> bytes in strict
    /// UTF-8, without the byte-order mark an editor may put first; anything else throws an
    /// <see cref="IOException"/> that says why.</summary>
    public static string ReadText(string path, int maxBytes)
    {
        if (KindOf(path) is Kind.Other or Kind.Device) throw new IOException("it is not a regular file (a folder, device or pipe)");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // Sized by what the file says it holds, so the limit can be generous without every read
        // paying for it; one byte more tells a file that grew past the limit meanwhile.
        var buffer = new byte[(int)Math.Min(stream.Length, maxBytes) + 1];
        var filled = 0;
        while (filled < buffer.Length)
        {
            var read = stream.Read(buffer, filled, buffer.Length - filled);
            if (read == 0) break;
            filled += read;
            if (filled == buffer.Length && buffer.Length <= maxBytes) Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, maxBytes + 1L));
        }
        if (filled > maxBytes) throw new IOException($"it is larger than {maxBytes} bytes");
        var bom = filled >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF ? 3 : 0;
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer, bom, filled - bom);
        }
        catch (DecoderFallbackException e)
        {
            throw new IOException($"it is not UTF-8 text ({e.Message})", e);
        }
    }

    /// <summary>Whether <paramref name="path"/> is a symbolic link itself (whatever it points at).</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool _statxWorks = true;

    // statx has one layout on every Linux architecture, unlike stat, so no per-machine struct.
    private const int AtCurrentDirectory = -100;
    private const uint WantType = 0x1;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000, RegularType = 0x8000, CharacterDeviceType = 0x2000, BlockDeviceType = 0x6000;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatX(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] result);

    private static Kind LinuxKindOf(string path)
    {
        var result = new byte[256];
        if (StatX(AtCurrentDirectory, path, 0, WantType, result) != 0) return Kind.Missing;
        var mode = BitConverter.ToUInt16(result, ModeOffset);
        return (mode & TypeMask) switch
        {
            RegularType => Kind.Regular,
            CharacterDeviceType or BlockDeviceType => Kind.Device,
            _ => Kind.Other,
        };
    }
}
