using System.Runtime.InteropServices;

namespace RazorRun.Engine;

/// <summary>What a path names, as far as the store cares: only a regular file may be read or replaced.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    Fifo,
    CharacterDevice,
    BlockDevice,
    Socket,
    Other,
}

/// <summary>
/// The two file-system questions .NET leaves open on Linux: what kind of entry a path is (a FIFO or a device reads as a
/// plain file there, and opening a FIFO blocks until a writer comes), and how to flush a folder's entries to disk
/// (a folder cannot be opened as a stream). Elsewhere both fall back to what .NET offers.
/// </summary>
public static partial class FileKinds
{
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int ReadOnly = 0, Directory = 0x10000, CloseOnExec = 0x80000;
    private const int NotSupported = 22; // EINVAL: the file system keeps no folder to flush
    private const int NoSuchCall = 38, NotPermitted = 1; // ENOSYS, EPERM: statx refused by the kernel or a sandbox

    /// <summary>The kind of entry at <paramref name="path"/>, following symbolic links; never opens it.</summary>
    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsLinux() && OfLinux(path) is FileKind kind) return kind;
        if (System.IO.Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? FileKind.CharacterDevice : FileKind.Regular;
    }

    /// <summary>A name for error messages: "a folder", "a FIFO" …</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a folder",
        FileKind.Fifo => "a FIFO (named pipe)",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        _ => "not a regular file",
    };

    /// <summary>
    /// Flushes the entries of <paramref name="folder"/> (a rename just made in it) to disk. A file system that cannot
    /// flush a folder is taken as done.
    /// </summary>
    /// <exception cref="IOException">The flush failed.</exception>
    public static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = open(folder, ReadOnly | Directory | CloseOnExec);
        if (fd < 0) throw new IOException($"{folder}: could not open the folder to flush it (errno {Marshal.GetLastPInvokeError()}).");
        int result = fsync(fd);
        int error = result == 0 ? 0 : Marshal.GetLastPInvokeError();
        close(fd);
        if (result != 0 && error != NotSupported)
            throw new IOException($"{folder}: could not flush the folder to disk (errno {error}).");
    }

    /// <summary>The kind statx reports, or null when the system call is not there (an old C library or kernel, a sandbox).</summary>
    private static unsafe FileKind? OfLinux(string path)
    {
        // struct statx has one layout on every architecture; its 16-bit mode sits at byte 28.
        byte* buffer = stackalloc byte[256];
        int result;
        try { result = statx(AtCurrentFolder, path, 0, StatxType, buffer); }
        catch (EntryPointNotFoundException) { return null; }
        if (result != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error is NoSuchCall or NotPermitted) return null;
            // A dangling link, a missing folder on the way, no permission to look: as good as no file.
            return FileKind.Missing;
        }
        int type = *(ushort*)(buffer + StatxModeOffset) & 0xF000;
        return type switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.Fifo,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
