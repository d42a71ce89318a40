namespace Engine.Hosting;

/// <summary>
/// A file of text lines that only grows by whole lines: a write that fails part-way (a full disk) is
/// cut back to where it began, and a file found ending mid-line (a crash, or a cut that failed too)
/// is cut back to its last whole line when it is opened, so the next line never joins a fragment.
/// Opens regular files only: a named pipe or a device in its place is an error, never a wait.
/// </summary>
public sealed class LineFile : IDisposable
{
    private readonly Func<string, Stream> open;
    private Stream? stream;

    /// <param name="open">How the file is opened (tests put a failing stream in); by default for appending, shared for reading.</param>
    public LineFile(string path, Func<string, Stream>? open = null)
    {
        Path = path;
        this.open = open ?? DefaultOpen;
    }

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
            throw new IOException($"'{Path}' is {kind.Description}, not a regular file");
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var s = open(Path);
        try { CutToLastWholeLine(s); }
        catch
        {
            s.Dispose();
            throw;
        }
        stream = s;
        return s;
    }

    private static Stream DefaultOpen(string path) =>
        // No buffer of the stream's own: each append is one write to the system.
        new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);

    private static void CutToLastWholeLine(Stream s)
    {
        long length = s.Seek(0, SeekOrigin.End);
        if (length == 0) return;
        var chunk = new byte[4096];
        long end = length;
        while (end > 0)
        {
            int n = (int)Math.Min(chunk.Length, end);
            s.Seek(end - n, SeekOrigin.Begin);
            s.ReadExactly(chunk, 0, n);
            int at = Array.LastIndexOf(chunk, (byte)'\n', n - 1, n);
            if (at >= 0)
            {
                long keep = end - n + at + 1;
                if (keep != length) s.SetLength(keep);
                s.Seek(0, SeekOrigin.End);
                return;
            }
            end -= n;
        }
        s.SetLength(0);
    }
}
