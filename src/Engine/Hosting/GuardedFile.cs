using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.Hosting;

/// <summary>How <see cref="GuardedFile.Open"/> opens a file.</summary>
public enum FileOpening
{
    /// <summary>An existing file, for reading.</summary>
    Read,
    /// <summary>Opened for reading and writing, made when missing, never cut short (logs, the lock).</summary>
    ReadWrite,
    /// <summary>A new file only; a file already there is an error (temporaries).</summary>
    CreateNew,
    /// <summary>Made, or cut to nothing and written afresh (a recording, a report).</summary>
    Replace,
}

/// <summary>Why a guarded open refused a file.</summary>
public enum FileRefusal
{
    /// <summary>A named pipe, a device, a folder or a socket where a file belongs.</summary>
    NotRegular,
    /// <summary>More bytes than a file of its role may hold.</summary>
    TooLarge,
    /// <summary>The system said no (EACCES, EMFILE, EROFS, ENAMETOOLONG, ELOOP...).</summary>
    System,
    /// <summary>No usable path was named.</summary>
    NoPath,
}

/// <summary>A file the program would not open, with a message that names it and says why.</summary>
public sealed class FileRefusedException(string message, FileRefusal refusal, Exception? inner = null) : IOException(message, inner)
{
    public FileRefusal Refusal { get; } = refusal;
}

/// <summary>
/// The one way the program opens a file. Only a regular file (or a link to one) is opened: a named pipe,
/// a device such as /dev/zero, a folder or a socket is refused with a message naming it, and nothing is
/// ever opened in a way that can wait (on Linux the open itself does not block, and what was opened is
/// checked before it is used, so nothing swapped in between slips through). A file is read only up to its
/// role's limit; every error the system can give comes back as an <see cref="IOException"/> that names
/// the file and the error, never as anything else.
/// </summary>
public static class GuardedFile
{
    /// <summary>
    /// A write past the process's file-size limit (ulimit -f) then fails with EFBIG, which the writer reports,
    /// instead of the signal that ends the process by default, cutting a report or a save's temporary short.
    /// </summary>
    public static void IgnoreFileSizeSignal()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        const int SIGXFSZ = 25, SIG_IGN = 1; // the same on Linux and macOS
        try { signal(SIGXFSZ, SIG_IGN); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Opens <paramref name="path"/> as a file of <paramref name="role"/>; throws <see cref="FileRefusedException"/> when it cannot.</summary>
    public static FileStream Open(string path, FileRole role, FileOpening opening)
    {
        var full = FullPath(path, role);
        if (opening != FileOpening.Read) MakeFolderFor(full, role);
        var before = PathProbe.Of(full);
        if (before.Kind is not (FileKind.Missing or FileKind.Regular)) throw NotRegular(full, role, before);
        if (opening == FileOpening.Read && before.Length > role.MaxBytes) throw TooLarge(full, role, before.Length);
        if (OperatingSystem.IsLinux() && !nativeMissing)
        {
            var stream = OpenNative(full, role, opening);
            if (stream is not null) return stream;
        }
        return OpenManaged(full, role, opening);
    }

    /// <summary>
    /// Opens (making it when missing) a file to hold an exclusive lock on for as long as the stream is open; null when
    /// another process holds it. The system drops the lock when the process ends, however it ends.
    /// </summary>
    public static FileStream? OpenLocked(string path, FileRole role)
    {
        if (!OperatingSystem.IsLinux() || nativeMissing)
        {
            var full = FullPath(path, role);
            MakeFolderFor(full, role);
            var before = PathProbe.Of(full);
            if (before.Kind is not (FileKind.Missing or FileKind.Regular)) throw NotRegular(full, role, before);
            // FileShare.None is an exclusive, non-blocking lock of the whole file (flock on macOS).
            try { return new FileStream(full, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException e) when (e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException) && File.Exists(full)) { return null; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new FileRefusedException($"the {role.Name} '{full}' cannot be opened ({e.Message})", FileRefusal.System, e);
            }
        }
        var stream = Open(path, role, FileOpening.ReadWrite);
        if (flock((int)stream.SafeFileHandle.DangerousGetHandle(), LOCK_EX | LOCK_NB) == 0) return stream;
        int errno = Marshal.GetLastPInvokeError();
        stream.Dispose();
        if (errno == EWOULDBLOCK) return null;
        throw SystemError(Path.GetFullPath(path), role, "locked", errno);
    }

    /// <summary>The whole file, at most its role's limit (the length a file reports is not trusted on its own).</summary>
    public static byte[] ReadAll(string path, FileRole role)
    {
        using var stream = Open(path, role, FileOpening.Read);
        var full = Path.GetFullPath(path);
        var result = new MemoryStream();
        var chunk = new byte[64 * 1024];
        try
        {
            while (true)
            {
                int n = stream.Read(chunk, 0, chunk.Length);
                if (n == 0) return result.ToArray();
                if (result.Length + n > role.MaxBytes) throw TooLarge(full, role, null);
                result.Write(chunk, 0, n);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && e is not FileRefusedException)
        {
            throw new FileRefusedException($"the {role.Name} '{full}' cannot be read ({e.Message})", FileRefusal.System, e);
        }
    }

    /// <summary>The file's text (UTF-8, a byte-order mark dropped).</summary>
    public static string ReadAllText(string path, FileRole role)
    {
        var bytes = ReadAll(path, role);
        return new System.Text.UTF8Encoding(false).GetString(Bom(bytes) ? bytes.AsSpan(3) : bytes);
    }

    /// <summary>The file's bytes; false with no problem when it does not exist, false with the problem when it cannot be read.</summary>
    public static bool TryReadAll(string path, FileRole role, out byte[] bytes, out FileRefusedException? problem)
    {
        bytes = Array.Empty<byte>();
        problem = null;
        try
        {
            if (!string.IsNullOrWhiteSpace(path) && PathProbe.Of(path).Kind == FileKind.Missing) return false;
            bytes = ReadAll(path, role);
            return true;
        }
        catch (FileRefusedException e)
        {
            problem = e;
            return false;
        }
    }

    /// <summary>True for bytes that begin with UTF-8's byte-order mark.</summary>
    public static bool Bom(ReadOnlySpan<byte> bytes) => bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF;

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/> through a new temporary file beside it, renamed over it
    /// once written (and, with <paramref name="flushToDisk"/>, on the disk): the file is the old one or the new one, never half.
    /// </summary>
    public static void WriteAtomically(string path, FileRole role, ReadOnlySpan<byte> bytes, bool flushToDisk = true, string? temporaryPath = null, Action? beforeRename = null)
    {
        var full = FullPath(path, role);
        if (bytes.Length > role.MaxBytes) throw TooLarge(full, role, bytes.Length);
        var temporary = temporaryPath ?? TemporaryNameFor(full);
        bool renamed = false;
        try
        {
            // Whatever sits at this process's own temporary name is stale; a new file is made, never opened in place.
            DeleteFile(temporary);
            using (var stream = Open(temporary, role, FileOpening.CreateNew))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk);
            }
            beforeRename?.Invoke();
            File.Move(temporary, full, overwrite: true);
            renamed = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException && e is not FileRefusedException)
        {
            throw new FileRefusedException($"the {role.Name} '{full}' cannot be written ({e.Message})", FileRefusal.System, e);
        }
        finally
        {
            if (!renamed) DeleteFile(temporary);
        }
    }

    /// <summary>As <see cref="WriteAtomically"/>; false with the reason instead of an exception.</summary>
    public static bool TryWriteAtomically(string path, FileRole role, ReadOnlySpan<byte> bytes, out string? problem, bool flushToDisk = true)
    {
        try
        {
            WriteAtomically(path, role, bytes, flushToDisk);
            problem = null;
            return true;
        }
        catch (IOException e)
        {
            problem = e.Message;
            return false;
        }
    }

    private static int temporaries;

    /// <summary>A temporary name beside <paramref name="path"/> unique to this process and call: two writers never share one.</summary>
    public static string TemporaryNameFor(string path) =>
        $"{path}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{Interlocked.Increment(ref temporaries).ToString(CultureInfo.InvariantCulture)}.tmp";

    /// <summary>
    /// Moves what is at <paramref name="path"/> (a file, a pipe, a folder) to a name beside it that says why and when,
    /// so it is kept for a look and never emptied; the new name, or null (with the reason) when it could not be moved.
    /// </summary>
    public static string? SetAside(string path, string label, out string? problem)
    {
        problem = null;
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.{label}-{stamp}";
        try
        {
            for (int n = 2; PathProbe.Of(aside).Kind != FileKind.Missing || IsLink(aside); n++) aside = $"{path}.{label}-{stamp}-{n}";
            if (Directory.Exists(path) && !IsLink(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Deletes a file (or a pipe or link in its place) if there is one; a folder is left alone; never throws.</summary>
    public static void DeleteFile(string path)
    {
        try
        {
            if (IsLink(path) || PathProbe.Of(path).Kind is not (FileKind.Missing or FileKind.Directory)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
    }

    private static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    private static string FullPath(string path, FileRole role)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new FileRefusedException($"no file was named for the {role.Name}", FileRefusal.NoPath);
        try { return Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new FileRefusedException($"'{path}' cannot name the {role.Name} ({e.Message})", FileRefusal.NoPath, e);
        }
    }

    private static void MakeFolderFor(string full, FileRole role)
    {
        var dir = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(dir)) return;
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new FileRefusedException($"the folder of the {role.Name} '{full}' cannot be made ({e.Message})", FileRefusal.System, e);
        }
    }

    private static FileRefusedException NotRegular(string full, FileRole role, PathProbe.Info info) =>
        new($"the {role.Name} '{full}' is {info.Description}, not a regular file", FileRefusal.NotRegular);

    private static FileRefusedException TooLarge(string full, FileRole role, long? length) =>
        new($"the {role.Name} '{full}' is {(length is { } n ? n.ToString(CultureInfo.InvariantCulture) + " bytes" : "larger than that")}, more than the {role.MaxBytes.ToString(CultureInfo.InvariantCulture)} bytes a {role.Name} may be", FileRefusal.TooLarge);

    private static FileStream OpenManaged(string full, FileRole role, FileOpening opening)
    {
        var (mode, access) = opening switch
        {
            FileOpening.Read => (FileMode.Open, FileAccess.Read),
            FileOpening.ReadWrite => (FileMode.OpenOrCreate, FileAccess.ReadWrite),
            FileOpening.CreateNew => (FileMode.CreateNew, FileAccess.Write),
            _ => (FileMode.Create, FileAccess.Write),
        };
        try { return new FileStream(full, mode, access, FileShare.Read, bufferSize: 0); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new FileRefusedException($"the {role.Name} '{full}' cannot be opened ({e.Message})", FileRefusal.System, e);
        }
    }

    // ---------- Linux: an open that cannot wait ----------

    private static bool nativeMissing;
    private const int O_RDONLY = 0, O_WRONLY = 1, O_RDWR = 2, O_CREAT = 0x40, O_EXCL = 0x80, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private const int F_GETFL = 3, F_SETFL = 4, LOCK_EX = 2, LOCK_NB = 4, EWOULDBLOCK = 11;

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int fcntl(int fd, int command, int argument);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern IntPtr signal(int number, nint handler);

    private static FileStream? OpenNative(string full, FileRole role, FileOpening opening)
    {
        int flags = O_NONBLOCK | O_CLOEXEC | opening switch
        {
            FileOpening.Read => O_RDONLY,
            FileOpening.ReadWrite => O_RDWR | O_CREAT,
            FileOpening.CreateNew => O_WRONLY | O_CREAT | O_EXCL,
            _ => O_WRONLY | O_CREAT,
        };
        int fd;
        try { fd = open(full, flags, Convert.ToInt32("666", 8)); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            nativeMissing = true;
            return null;
        }
        if (fd < 0) throw SystemError(full, role, "opened", Marshal.GetLastPInvokeError());
        try
        {
            // What was opened is what is used: a pipe swapped in after the first look is caught here.
            var info = PathProbe.OfOpenFile(fd);
            if (info is { } known)
            {
                if (!known.IsRegular) throw NotRegular(full, role, known);
                if (opening == FileOpening.Read && known.Length > role.MaxBytes) throw TooLarge(full, role, known.Length);
            }
            int current = fcntl(fd, F_GETFL, 0);
            if (current >= 0) fcntl(fd, F_SETFL, current & ~O_NONBLOCK);
            var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
            fd = -1;
            var stream = new LimitedStream(handle, opening == FileOpening.Read ? FileAccess.Read : opening == FileOpening.ReadWrite ? FileAccess.ReadWrite : FileAccess.Write, full);
            // Cut only once it is known to be a regular file: a device or pipe is never touched.
            if (opening == FileOpening.Replace) stream.SetLength(0);
            return stream;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException && e is not FileRefusedException)
        {
            throw new FileRefusedException($"the {role.Name} '{full}' cannot be opened ({e.Message})", FileRefusal.System, e);
        }
        finally
        {
            if (fd >= 0) close(fd);
        }
    }

    private static FileRefusedException SystemError(string full, FileRole role, string what, int errno)
    {
        string name = ErrorName(errno);
        string text = Marshal.GetPInvokeErrorMessage(errno);
        return new FileRefusedException($"the {role.Name} '{full}' cannot be {what} ({(name.Length > 0 ? name + ": " : "")}{text})", FileRefusal.System);
    }

    /// <summary>The errors a file can meet, by their usual names, so a message can be looked up.</summary>
    public static string ErrorName(int errno) => errno switch
    {
        1 => "EPERM",
        2 => "ENOENT",
        5 => "EIO",
        6 => "ENXIO",
        13 => "EACCES",
        17 => "EEXIST",
        20 => "ENOTDIR",
        21 => "EISDIR",
        23 => "ENFILE",
        24 => "EMFILE",
        26 => "ETXTBSY",
        27 => "EFBIG",
        28 => "ENOSPC",
        30 => "EROFS",
        36 => "ENAMETOOLONG",
        40 => "ELOOP",
        122 => "EDQUOT",
        _ => "",
    };
}

/// <summary>
/// A file opened by <see cref="GuardedFile"/>: a write past the process's file-size limit (EFBIG, which .NET
/// reports as an argument out of range) is an <see cref="IOException"/> naming the file, like every other write error.
/// </summary>
public sealed class LimitedStream : FileStream
{
    internal LimitedStream(SafeFileHandle handle, FileAccess access, string path) : base(handle, access, bufferSize: 0) => FilePath = path;

    public string FilePath { get; }

    public override void Write(byte[] buffer, int offset, int count)
    {
        try { base.Write(buffer, offset, count); }
        catch (ArgumentOutOfRangeException e) when (buffer is not null && offset >= 0 && count >= 0 && offset + count <= buffer.Length) { throw TooLarge(e); }
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        try { base.Write(buffer); }
        catch (ArgumentOutOfRangeException e) { throw TooLarge(e); }
    }

    public override void WriteByte(byte value)
    {
        try { base.WriteByte(value); }
        catch (ArgumentOutOfRangeException e) { throw TooLarge(e); }
    }

    public override void SetLength(long value)
    {
        try { base.SetLength(value); }
        catch (ArgumentOutOfRangeException e) when (value >= 0) { throw TooLarge(e); }
    }

    private IOException TooLarge(Exception e) =>
        new($"'{FilePath}' cannot grow any further (EFBIG: the file size limit, ulimit -f, is reached)", e);
}
