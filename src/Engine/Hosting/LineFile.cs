namespace Engine.Hosting;

/// <summary>
/// A file of text lines that only grows by whole lines: a write that fails part-way (a full disk) is
/// cut back to where it began, and a file found ending mid-line (a crash, or a cut that failed too)
/// is cut back to its last whole line when it is opened, so the next line never joins a fragment.
/// Opened through <see cref="GuardedFile"/>: a named pipe or a device in its place is an error, never a
/// wait. A file found larger than its role allows, or ending in more than a line's worth of bytes with no
/// line end (not a fragment of a line this program wrote), is set aside whole and a new file begun.
/// </summary>
public sealed class LineFile : IDisposable
{
    /// <summary>The longest tail without a line end that is taken for a cut-off line and cut back.</summary>
    public const int MaxFragmentBytes = 64 * 1024;

    private readonly Func<string, Stream> open;
    private readonly FileRole role;
    private Stream? stream;

    /// <param name="open">How the file is opened (tests put a failing stream in); by default for appending, shared for reading.</param>
    /// <param name="role">What the file is for, which bounds it; a log file unless told.</param>
    public LineFile(string path, Func<string, Stream>? open = null, FileRole? role = null)
    {
        Path = path;
        this.role = role ?? FileRole.Log;
        this.open = open ?? (p => GuardedFile.Open(p, this.role, FileOpening.ReadWrite));
    }

    /// <summary>Called with the new name of a file this set aside (its owner says so; this class logs nothing, as it may be the log).</summary>
    public Action<string, string>? SetAsideReported { get; set; }

    public string Path { get; }
    public bool IsOpen => stream is not null;

    /// <summary>The file's length now (opening it if needed).</summary>
    public long Length => Open().Seek(0, SeekOrigin.End);

    /// <summary>Appends whole lines (the bytes end with a newline); on failure the file is left as it was and the error thrown.</summary>
    public void Append(ReadOnlySpan<byte> lines)
    {
        var s = Open();
        long before = s.Seek(0, SeekOrigin.End);
        try
        {
            s.Write(lines);
            s.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { s.SetLength(before); }
            catch (Exception f) when (f is IOException or UnauthorizedAccessException or NotSupportedException) { }
            // Reopened (and checked again) by the next append.
            Close();
            throw;
        }
    }

    public void Close()
    {
        var s = stream;
        stream = null;
        try { s?.Dispose(); }
        catch (IOException) { }
    }

    public void Dispose() => Close();

    private Stream Open()
    {
        if (stream is not null) return stream;
        var kind = PathProbe.Of(Path);
        if (kind.Kind is not (FileKind.Missing or FileKind.Regular))
            throw new IOException($"the {role.Name} '{Path}' is {kind.Description}, not a regular file");
        // Never read, never cut: a file this large was not written by this program.
        if (kind.Length > role.MaxBytes) SetAside($"it is {kind.Length} bytes, more than the {role.MaxBytes} a {role.Name} may be");
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var s = open(Path);
        try
        {
            if (!CutToLastWholeLine(s))
            {
                s.Dispose();
                SetAside($"it ends in more than {MaxFragmentBytes} bytes with no line end");
                s = open(Path);
            }
        }
        catch
        {
            s.Dispose();
            throw;
        }
        stream = s;
        return s;
    }

    private void SetAside(string why)
    {
        var aside = GuardedFile.SetAside(Path, "set-aside", out var problem)
            ?? throw new IOException($"the {role.Name} '{Path}' cannot be used ({why}) nor moved aside ({problem})");
        SetAsideReported?.Invoke(aside, why);
    }

    /// <summary>Cuts a cut-off last line; false when the tail is too long to be one.</summary>
    private static bool CutToLastWholeLine(Stream s)
    {
        long length = s.Seek(0, SeekOrigin.End);
        if (length == 0) return true;
        var chunk = new byte[4096];
        long end = length;
        while (end > 0)
        {
            if (length - end >= MaxFragmentBytes) return false;
            int n = (int)Math.Min(chunk.Length, end);
            s.Seek(end - n, SeekOrigin.Begin);
            s.ReadExactly(chunk, 0, n);
            int at = Array.LastIndexOf(chunk, (byte)'\n', n - 1, n);
            if (at >= 0)
            {
                long keep = end - n + at + 1;
                if (keep != length) s.SetLength(keep);
                s.Seek(0, SeekOrigin.End);
                return true;
            }
            end -= n;
        }
        s.SetLength(0);
        return true;
    }
}
