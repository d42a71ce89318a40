using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>What a path names, links followed: the game reads and appends to regular files only.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    NamedPipe,
    Device,
    Socket,
    Other,
}

/// <summary>
/// The kind and size of what a path names, following links, without opening it: opening a named pipe
/// waits for a writer, and a device such as /dev/zero never ends, so a game file must be checked first.
/// </summary>
public static class PathProbe
{
    public readonly record struct Info(FileKind Kind, long Length)
    {
        public bool IsRegular => Kind == FileKind.Regular;

        /// <summary>How a message names a thing that is not a regular file: "a named pipe", "a folder".</summary>
        public string Description => Kind switch
        {
            FileKind.Missing => "missing",
            FileKind.Regular => "a regular file",
            FileKind.Directory => "a folder",
            FileKind.NamedPipe => "a named pipe",
            FileKind.Device => "a device",
            FileKind.Socket => "a socket",
            _ => "not a regular file",
        };
    }

    private static bool statxMissing;

    public static Info Of(string path)
    {
        if (OperatingSystem.IsLinux() && !statxMissing && TryStatx(path, out var info)) return info;
        if (File.Exists(path)) return new Info(FileKind.Regular, new FileInfo(path).Length);
        return new Info(Directory.Exists(path) ? FileKind.Directory : FileKind.Missing, 0);
    }

    /// <summary>What an open file is (null where that cannot be asked): the open is what counts, not the name looked at before it.</summary>
    internal static Info? OfOpenFile(int fd)
    {
        if (!OperatingSystem.IsLinux() || statxMissing) return null;
        var buffer = new byte[256];
        try
        {
            if (statx(fd, "", AtEmptyPath, StatxType | StatxSize, buffer) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            statxMissing = true;
            return null;
        }
        return Decode(buffer);
    }

    private const int AtFdCwd = -100, AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1, StatxSize = 0x200;
    private const int ENOENT = 2, ENOTDIR = 20, ENOSYS = 38, ELOOP = 40, ENAMETOOLONG = 36;

    // struct statx has one layout on every Linux architecture: the mode at byte 28, the size at byte 40.
    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    private static bool TryStatx(string path, out Info info)
    {
        info = default;
        var buffer = new byte[256];
        int result;
        try { result = statx(AtFdCwd, path, 0, StatxType | StatxSize, buffer); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            statxMissing = true;
            return false;
        }
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == ENOSYS) { statxMissing = true; return false; }
            if (errno is ENOENT or ENOTDIR or ELOOP or ENAMETOOLONG) { info = new Info(FileKind.Missing, 0); return true; }
            return false;
        }
        info = Decode(buffer);
        return true;
    }

    private static Info Decode(byte[] buffer)
    {
        int mode = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        long size = BitConverter.ToInt64(buffer, 40);
        var kind = mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.NamedPipe,
            0x2000 or 0x6000 => FileKind.Device,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
        return new Info(kind, size);
    }
}
