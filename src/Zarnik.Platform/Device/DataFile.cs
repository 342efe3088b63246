using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Zarnik.Platform.Device;

/// <summary>
/// Files of the data folder opened where they stand: a symbolic link planted in a file's place is refused,
/// never followed, so the game never appends to, empties or reads another file through one. Anything but
/// a regular file (a pipe, a device) is refused too, and no open waits for a reader or writer.
/// </summary>
public static class DataFile
{
    private enum Open { Read, Append, CreateNew, ReadWriteOrCreate }

    /// <summary>Reads the whole regular file at the path.</summary>
    public static byte[] ReadAllBytes(string path)
    {
        using var stream = Start(path, Open.Read);
        return ReadToEnd(stream);
    }

    /// <summary>Opens the regular file at the path for appending, making it when there is none.</summary>
    public static FileStream OpenAppend(string path) => Start(path, Open.Append);

    /// <summary>Makes a new file at the path; an existing file or link of that name is an error.</summary>
    public static FileStream CreateNew(string path) => Start(path, Open.CreateNew);

    /// <summary>Opens the regular file at the path for reading and writing, making it when there is none.</summary>
    public static FileStream OpenOrCreate(string path) => Start(path, Open.ReadWriteOrCreate);

    /// <summary>Opens the regular file at the path for reading only (a lock taken in a folder that cannot be written).</summary>
    public static FileStream OpenRead(string path) => Start(path, Open.Read);

    private static FileStream Start(string path, Open how)
    {
        path = Path.GetFullPath(path);
        var access = how switch
        {
            Open.Read => FileAccess.Read,
            Open.ReadWriteOrCreate => FileAccess.ReadWrite,
            _ => FileAccess.Write,
        };
        FileStream stream;
        if (Flags.NoFollow is int noFollow)
        {
            int flags = how switch
            {
                Open.Read => Flags.ReadOnly,
                Open.Append => Flags.WriteOnly | Flags.Create | Flags.Append,
                Open.CreateNew => Flags.WriteOnly | Flags.Create | Flags.Exclusive,
                _ => Flags.ReadWrite | Flags.Create,
            };
            int fd = OpenFile(path, flags | noFollow | Flags.NonBlocking | Flags.CloseOnExec, Convert.ToInt32("666", 8));
            if (fd < 0) throw ErrorOf(Marshal.GetLastPInvokeError(), path);
            stream = new FileStream(new SafeFileHandle(fd, ownsHandle: true), access, bufferSize: 0);
        }
        else
        {
            // No flag to lean on here: look at the name first, then open it.
            var info = new FileInfo(path);
            if (info.LinkTarget is not null) throw how == Open.CreateNew ? new AlreadyThereException(path + " is already there.") : LinkRefused(path);
            if (how == Open.CreateNew && info.Exists) throw new AlreadyThereException(path + " is already there.");
            var mode = how switch
            {
                Open.Read => FileMode.Open,
                Open.Append => FileMode.Append,
                Open.CreateNew => FileMode.CreateNew,
                _ => FileMode.OpenOrCreate,
            };
            stream = new FileStream(path, mode, access, FileShare.ReadWrite, bufferSize: 0);
        }
        // A regular file seeks; a pipe, a socket or a terminal does not.
        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw new IOException(path + " is not a regular file; the game does not use it.");
        }
        if (how == Open.Append) stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    private static byte[] ReadToEnd(FileStream stream)
    {
        var bytes = new MemoryStream(stream.Length is long n and > 0 and < int.MaxValue ? (int)n : 0);
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }

    private static IOException LinkRefused(string path) =>
        new(path + " is a symbolic link; the game does not follow links in its data folder.");

    private static Exception ErrorOf(int errno, string path)
    {
        if (errno == Flags.LinkLoop) return LinkRefused(path);
        string reason = Marshal.GetPInvokeErrorMessage(errno);
        if (errno == Flags.NoAccess || errno == Flags.NotPermitted) return new UnauthorizedAccessException(path + ": " + reason);
        if (errno == Flags.Exists) return new AlreadyThereException(path + ": " + reason);
        if (errno == Flags.NoEntry) return new FileNotFoundException(path + ": " + reason, path);
        if (errno == Flags.NotADirectory) return new DirectoryNotFoundException(path + ": " + reason);
        return new IOException(path + ": " + reason);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenFile([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    /// <summary>The open(2) flags and error numbers of Linux, which differ between processor families only in the link flag.</summary>
    private static class Flags
    {
        public const int ReadOnly = 0, WriteOnly = 1, ReadWrite = 2, Create = 0x40, Exclusive = 0x80, Append = 0x400,
            NonBlocking = 0x800, CloseOnExec = 0x80000;
        public const int NotPermitted = 1, NoEntry = 2, NoAccess = 13, Exists = 17, NotADirectory = 20, LinkLoop = 40;

        /// <summary>O_NOFOLLOW where its value is known; null elsewhere (the name is looked at instead).</summary>
        public static readonly int? NoFollow = !OperatingSystem.IsLinux() ? null : RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 or Architecture.X86 or Architecture.RiscV64 or Architecture.LoongArch64 or Architecture.S390x => 0x20000,
            Architecture.Arm64 or Architecture.Arm or Architecture.Armv6 or Architecture.Ppc64le => 0x8000,
            _ => null,
        };
    }
}

/// <summary>A new file was asked for where a file or a link of that name already stands.</summary>
public sealed class AlreadyThereException(string message) : IOException(message);
