using System.Runtime.InteropServices;
using System.Text;

namespace Zarnik.Platform.Hosting;

/// <summary>A file given to the game that cannot be read as one: its message says why, in words for the player.</summary>
public sealed class InputFileException(string message, Exception? inner = null) : IOException(message, inner);

/// <summary>
/// Reads files the game is handed (scripts, tracks, pictures, tiles) only when they are regular files, and
/// never more of them than a cap. A pipe would hold the game at its opening until someone writes to it, a
/// device such as /dev/zero never ends, and a file's length as the system states it is not believed: the
/// bytes read are counted, and one past the cap stops the read.
/// </summary>
public static partial class InputFile
{
    public enum FileKind { Missing, Regular, Folder, Other }

    /// <summary>What is at the path, following links, found without opening it.</summary>
    public static FileKind KindOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Directory.Exists(path)) return FileKind.Folder;
        if (!File.Exists(path)) return FileKind.Missing;
        if (!OperatingSystem.IsLinux()) return FileKind.Regular;
        try
        {
            return ModeOf(path) is int mode ? (mode & 0xF000) switch { 0x8000 => FileKind.Regular, 0x4000 => FileKind.Folder, _ => FileKind.Other } : FileKind.Missing;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return FileKind.Regular; // a system without statx: its plain file checks are all there is
        }
    }

    /// <summary>Throws <see cref="InputFileException"/> unless the path is a regular file (a link to one is fine).</summary>
    public static void CheckRegular(string path)
    {
        switch (KindOf(path))
        {
            case FileKind.Missing: throw new InputFileException("there is no such file", new FileNotFoundException(null, path));
            case FileKind.Folder: throw new InputFileException("it is a folder, not a file");
            case FileKind.Other: throw new InputFileException("it is not a regular file (a device, a pipe or a socket), so it is not read");
        }
    }

    /// <summary>The whole file, when it is a regular file of at most <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        CheckRegular(path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        return ReadCapped(stream, maxBytes);
    }

    /// <summary>The whole file as UTF-8 text (a byte-order mark dropped), when it is a regular file of at most <paramref name="maxBytes"/>.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>At most <paramref name="maxBytes"/> from the stream; throws when there is more.</summary>
    public static byte[] ReadCapped(Stream stream, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxBytes, Array.MaxLength - 1L);
        long stated = 0;
        try
        {
            if (stream.CanSeek) stated = stream.Length - stream.Position;
        }
        catch (IOException)
        {
        }
        if (stated > maxBytes) throw TooLarge(maxBytes);
        var buffer = new byte[(int)Math.Clamp(stated + 1, 1, Math.Min(maxBytes + 1, 1 << 20))];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (filled > maxBytes) throw TooLarge(maxBytes);
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1));
            }
            int n = stream.Read(buffer, filled, buffer.Length - filled);
            if (n == 0) break;
            filled += n;
            if (filled > maxBytes) throw TooLarge(maxBytes);
        }
        Array.Resize(ref buffer, filled);
        return buffer;
    }

    private static InputFileException TooLarge(long maxBytes) => new("it is larger than " + Size(maxBytes));

    /// <summary>A cap in words: "16 MB", "64 KB", "100 bytes".</summary>
    public static string Size(long bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? bytes / (1 << 20) + " MB"
        : bytes >= 1 << 10 && bytes % (1 << 10) == 0 ? bytes / (1 << 10) + " KB"
        : bytes + " bytes";

    private static unsafe int? ModeOf(string path)
    {
        const int AtFdCwd = -100, StatxType = 0x1;
        byte* buffer = stackalloc byte[256]; // struct statx, the same on every Linux machine
        if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return null;
        return *(ushort*)(buffer + 28); // stx_mode
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}
