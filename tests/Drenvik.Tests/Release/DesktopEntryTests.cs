using System.Diagnostics;
using System.Text;

namespace Drenvik.Tests.Release;

/// <summary>
/// The Linux archive's menu installer writes an entry whose launcher line names the program where the player
/// unpacked it, however odd the folder's name: read back as a desktop reads it, the path is exactly the program's.
/// </summary>
public sealed class DesktopEntryTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "drenvik-entry-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    private static string Packaging()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "packaging", "linux"))) return Path.Combine(dir.FullName, "packaging", "linux");
        throw new DirectoryNotFoundException("packaging/linux is not above the test's folder");
    }

    /// <summary>The Exec value as a desktop reads it: the string escapes first, then the quoting of one argument.</summary>
    private static string ReadExec(string value)
    {
        var unescaped = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
            unescaped.Append(value[i] == '\\' && i + 1 < value.Length ? value[++i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', var c => c } : value[i]);
        var text = unescaped.ToString();
        Assert.True(text.Length >= 2 && text[0] == '"' && text[^1] == '"', $"the launcher line is not one quoted argument: {value}");
        var argument = new StringBuilder();
        for (int i = 1; i < text.Length - 1; i++)
        {
            if (text[i] == '\\') { Assert.Contains(text[i + 1], "\"`$\\"); argument.Append(text[++i]); }
            else if (text[i] == '%') { Assert.Equal('%', text[i + 1]); argument.Append(text[++i]); }
            else { Assert.DoesNotContain(text[i], "\"`$"); argument.Append(text[i]); }
        }
        return argument.ToString();
    }

    [Theory]
    [InlineData("Drenvik")]
    [InlineData("My Games/Drenvik 1.0")]
    [InlineData("odd & name | 100% $HOME \"quoted\" `tick` back\\slash")]
    public void The_entry_launches_the_program_where_it_was_unpacked(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        var unpacked = Path.Combine(root, folder);
        Directory.CreateDirectory(unpacked);
        // Laid out as the archive lays it: the packaging folder's files and its icon tree.
        foreach (var file in Directory.GetFiles(Packaging(), "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(unpacked, Path.GetRelativePath(Packaging(), file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        Install(unpacked);

        var entry = File.ReadAllLines(Path.Combine(root, "share", "applications", "drenvik.desktop"));
        var exec = entry.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        Assert.Equal(Path.Combine(unpacked, "drenvik"), ReadExec(exec));
        Assert.Contains("Icon=drenvik", entry);
        foreach (int size in new[] { 16, 32, 48, 256, 512 })
            Assert.True(File.Exists(Path.Combine(root, "share", "icons", "hicolor", $"{size}x{size}", "apps", "drenvik.png")), $"no {size} px icon");
        Assert.True(File.Exists(Path.Combine(root, "share", "metainfo", "org.drenvik.game.metainfo.xml")));

        // Taken out again: nothing of the game's is left in the desktop's folders.
        Install(unpacked, "--remove");
        Assert.Empty(Directory.GetFiles(Path.Combine(root, "share"), "*drenvik*", SearchOption.AllDirectories));
    }

    private void Install(string unpacked, params string[] arguments)
    {
        var info = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(unpacked, "install-desktop-entry.sh"));
        foreach (var a in arguments) info.ArgumentList.Add(a);
        info.Environment["XDG_DATA_HOME"] = Path.Combine(root, "share");
        using var p = Process.Start(info)!;
        string error = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30_000) && p.ExitCode == 0, error);
    }
}
