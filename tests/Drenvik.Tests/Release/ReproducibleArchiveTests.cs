/*
 * Lays out the same five files twice, runs tools/pack.py on each copy through python3 and compares
 * the two archives byte for byte. It then opens the first one to check its entries' order, date
 * and modes, and for tar their owner. Layout makes the copies differ in whatever the packer must
 * ignore, and Pack fixes the date through the environment. On Windows, or where no folder above
 * the test binaries holds the packer, the test returns without checking anything.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;

namespace Drenvik.Tests.Release;

/// <summary>
/// The release packer's archives depend only on the files' names, bytes and executable bits: the same folder
/// laid out at other times, in another place, with other permissions, packs to the same bytes, its entries
/// sorted, dated SOURCE_DATE_EPOCH and owned by 0.
/// </summary>
public sealed class ReproducibleArchiveTests : IDisposable
{
    private const long Epoch = 1767225600; // 2026-01-01 00:00:00 UTC
    private readonly string root = Path.Combine(Path.GetTempPath(), "drenvik-pack-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    /// <summary>
    /// Climbs from the test binaries towards the drive's root; null means the packer was not found
    /// and the test is passed over.
    /// </summary>
    private static string? Tools()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "tools", "pack.py"))) return Path.Combine(dir.FullName, "tools");
        return null;
    }

    /// <summary>A small build folder; each copy written in another order, with other dates and modes.</summary>
    private string Layout(string where, int variant)
    {
        // The last folder has the same name in both copies because entry names begin with it; only
        // the parent differs.
        var top = Path.Combine(root, where, "drenvik-1.0-linux-x64");
        var files = new[] { ("drenvik", "program"), ("Content/Scenes/Level1.json", "{}"), ("Content/Fonts/a.ttf", "font"), ("LICENSE", "MIT"), ("b.txt", "b") };
        foreach (var (name, text) in variant == 0 ? files : files.Reverse())
        {
            var path = Path.Combine(top, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
            // Set after the text is written, since writing would renew the time. The two copies
            // end up a year and a day apart.
            File.SetLastWriteTimeUtc(path, new DateTime(2020 + variant, 3, 4 + variant, 5, 6, 7, DateTimeKind.Utc));
            // The copies get modes 600 and 664, neither of which is the 644 expected in the
            // archive.
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(path, variant == 0 ? UnixFileMode.UserRead | UnixFileMode.UserWrite : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead);
        }
        // Must follow the loop, which left the program without its executable bit. The copies get
        // 700 and 710, and both should be packed as 755.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(Path.Combine(top, "drenvik"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | (variant == 0 ? 0 : UnixFileMode.GroupExecute));
        return top;
    }

    private static void Pack(string tools, string kind, string archive, string folder)
    {
        var info = new ProcessStartInfo("python3") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(tools, "pack.py"), kind, archive, folder }) info.ArgumentList.Add(a);
        info.Environment["SOURCE_DATE_EPOCH"] = Epoch.ToString();
        using var p = Process.Start(info)!;
        // Read to the end before waiting, so the child cannot block on a full pipe. The 30 seconds
        // start only once that stream has closed.
        string error = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30_000) && p.ExitCode == 0, error);
    }

    [Theory]
    [InlineData("tar")]
    [InlineData("zip")]
    public void The_same_files_pack_to_the_same_bytes_sorted_and_dated_once(string kind)
    {
        if (OperatingSystem.IsWindows() || Tools() is not { } tools) return;
        var archives = new List<string>();
        for (int variant = 0; variant < 2; variant++)
        {
            var archive = Path.Combine(root, $"out{variant}.{kind}");
            // Layout is evaluated as an argument, before Pack runs, and so creates the root folder
            // the archive is written into.
            Pack(tools, kind, archive, Layout($"copy{variant}", variant));
            archives.Add(archive);
        }
        Assert.Equal(File.ReadAllBytes(archives[0]), File.ReadAllBytes(archives[1]));

        // Only the first archive is opened, as the second has just been shown to be identical.
        // Folder entries lose their closing slash so that tar and zip names compare alike.
        var entries = new List<(string Name, DateTimeOffset When, int Mode)>();
        if (kind == "tar")
        {
            using var gz = new GZipStream(File.OpenRead(archives[0]), CompressionMode.Decompress);
            using var tar = new TarReader(gz);
            while (tar.GetNextEntry() is { } e)
            {
                Assert.Equal((0, 0), (e.Uid, e.Gid));
                entries.Add((e.Name.TrimEnd('/'), e.ModificationTime, (int)e.Mode));
            }
        }
        else
        {
            using var zip = ZipFile.OpenRead(archives[0]);
            // The upper 16 bits hold the Unix mode and the mask keeps its nine permission bits:
            // 0x81ED becomes 0x1ED, which is 755. It also drops the sign bits the shift brings in.
            foreach (var e in zip.Entries) entries.Add((e.FullName.TrimEnd('/'), e.LastWriteTime, (e.ExternalAttributes >> 16) & 0x1FF));
        }
        var names = entries.Select(e => e.Name).ToList();
        // Ordinal order puts capitals first: Content, LICENSE, b.txt, drenvik.
        Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), names);
        Assert.Contains("drenvik-1.0-linux-x64/Content/Scenes/Level1.json", names);
        // Zip keeps local time without a zone; the packer writes the epoch's UTC clock reading.
        Assert.All(entries, e => Assert.Equal(DateTimeOffset.FromUnixTimeSeconds(Epoch).UtcDateTime, kind == "tar" ? e.When.UtcDateTime : e.When.DateTime));
        // ToDictionary throws on a repeated key, so a name packed twice fails here.
        var modes = entries.ToDictionary(e => e.Name, e => e.Mode);
        Assert.Equal(0b111_101_101, modes["drenvik-1.0-linux-x64/drenvik"]);
        Assert.Equal(0b110_100_100, modes["drenvik-1.0-linux-x64/LICENSE"]);
        // Folders must have entries of their own, with mode 755.
        Assert.Equal(0b111_101_101, modes["drenvik-1.0-linux-x64/Content"]);
    }
}
