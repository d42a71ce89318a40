using System.Text;
using Engine.Hosting;

namespace Drenvik.Desktop;

/// <summary>
/// Remembers that the content check passed, so a start with unchanged content need not check every
/// scene and data file again. The stamp holds a digest of every file of the content folder (path,
/// length, bytes) and of the program's own assemblies; it is trusted only when the digest computed
/// at this start is the same, so a changed, added, removed or renamed file, or another build of the
/// program with other checks, always gets the full check. A release build ships a stamp beside its
/// content (written when it was published); a passing check at start leaves one in the data folder.
/// </summary>
public static class ContentStamp
{
    /// <summary>The stamp's file name, both in the data folder and at the top of the content folder.</summary>
    public const string FileName = "content-check.stamp";

    private const string Header = "drenvik content check passed";

    /// <summary>The assemblies whose code does the checking: another build of any of them may check differently.</summary>
    private static readonly Type[] CheckingCode =
    {
        typeof(ContentStamp), typeof(_Drenvik_.DrenvikGame), typeof(Engine.Content.ContentValidator),
        typeof(Tovask.Scripts.Systems.TovaskCore), typeof(Packages.SaveStore.SaveStore),
    };

    /// <summary>The digest of the content folder with this program, or null when the folder cannot be read whole.</summary>
    public static string? Compute(string contentDirectory)
    {
        try
        {
            var root = Path.GetFullPath(contentDirectory);
            if (!Directory.Exists(root)) return null;
            var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories)
                .Select(f => (Full: f, Relative: Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/')))
                .Where(f => f.Relative != FileName)
                .OrderBy(f => f.Relative, StringComparer.Ordinal)
                .ToList();
            var hash = new Fnv128();
            foreach (var type in CheckingCode)
                hash.Append(type.Assembly.ManifestModule.ModuleVersionId.ToByteArray());
            var buffer = new byte[64 * 1024];
            foreach (var (full, relative) in files)
            {
                // Name and length first, so no two different folders can feed the hash the same bytes.
                var name = Encoding.UTF8.GetBytes(relative);
                hash.Append(BitConverter.GetBytes(name.Length));
                hash.Append(name);
                // A pipe or a device among the files makes no digest (the full check then names it), never a wait.
                using var stream = GuardedFile.Open(full, FileRole.ContentMedia, FileOpening.Read);
                hash.Append(BitConverter.GetBytes(stream.Length));
                int read;
                while ((read = stream.Read(buffer, 0, buffer.Length)) > 0) hash.Append(buffer.AsSpan(0, read));
            }
            return hash.Value.ToString("X32");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Whether the stamp file holds exactly <paramref name="digest"/>; a missing or unreadable stamp does not.</summary>
    public static bool Matches(string stampFile, string digest)
    {
        if (!GuardedFile.TryReadAll(stampFile, FileRole.ContentStamp, out var bytes, out _)) return false;
        string text;
        try { text = new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException) { return false; }
        var lines = text.Split('\n');
        return lines.Length >= 2 && lines[0] == Header && lines[1].Trim() == digest;
    }

    /// <summary>Writes the stamp for <paramref name="digest"/>; false (and nothing half-written left) when it cannot.</summary>
    public static bool Write(string stampFile, string digest)
    {
        // Not flushed to the disk: a stamp lost to a power cut only costs the next start a full check.
        return GuardedFile.TryWriteAtomically(stampFile, FileRole.ContentStamp, Encoding.UTF8.GetBytes(Header + "\n" + digest + "\n"), out _, flushToDisk: false);
    }

    /// <summary>
    /// 128-bit FNV-1a: every changed byte changes it, and a chance collision is out of reach. A cryptographic
    /// hash would guard against nothing more here and would need the system's crypto library at start.
    /// </summary>
    private struct Fnv128
    {
        private static readonly UInt128 Prime = new(0x0000000001000000, 0x000000000000013B);

        public UInt128 Value { get; private set; }

        public Fnv128() => Value = new UInt128(0x6C62272E07BB0142, 0x62B821756295C58D);

        public void Append(ReadOnlySpan<byte> bytes)
        {
            var h = Value;
            foreach (var b in bytes) h = (h ^ b) * Prime;
            Value = h;
        }
    }
}
