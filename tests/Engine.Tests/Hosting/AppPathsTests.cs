using Engine.Hosting;

namespace Engine.Tests.Hosting;

/// <summary>The program finds its content beside it, or in a macOS bundle's Contents/Resources where the bundle keeps it.</summary>
public sealed class AppPathsTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "drenvik-paths-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    [Theory]
    // program folder, content folders made, the one expected (relative to root)
    [InlineData("game", new[] { "game/Content" }, "game/Content")]
    [InlineData("Drenvik.app/Contents/MacOS", new[] { "Drenvik.app/Contents/Resources/Content" }, "Drenvik.app/Contents/Resources/Content")]
    // A copy beside the program wins, so a developer's build inside a folder named MacOS still reads its own.
    [InlineData("Drenvik.app/Contents/MacOS", new[] { "Drenvik.app/Contents/MacOS/Content", "Drenvik.app/Contents/Resources/Content" }, "Drenvik.app/Contents/MacOS/Content")]
    // Only a program in a folder named MacOS looks next door; with nothing anywhere it names the usual place.
    [InlineData("game/bin", new[] { "game/Resources/Content" }, "game/bin/Content")]
    [InlineData("Drenvik.app/Contents/MacOS", new string[0], "Drenvik.app/Contents/MacOS/Content")]
    public void The_content_folder_is_found_where_the_layout_keeps_it(string program, string[] made, string expected)
    {
        foreach (var folder in made) Directory.CreateDirectory(Path.Combine(root, folder));
        var programDir = Path.Combine(root, program) + Path.DirectorySeparatorChar;
        Assert.Equal(Path.GetFullPath(Path.Combine(root, expected)), Path.GetFullPath(AppPaths.ContentDirectoryFor(programDir)));
    }

    [Theory]
    // XDG_DATA_HOME, HOME ("@" is a folder that exists), the data folder expected (null: none, with the reason)
    [InlineData("/x/data", "/nonexistent", "/x/data/drenvik", null)]
    [InlineData(null, "@", "@/.local/share/drenvik", null)]
    [InlineData("relative", "@", "@/.local/share/drenvik", null)]
    [InlineData(null, "/nonexistent", null, "HOME is '/nonexistent', which does not exist and XDG_DATA_HOME is not set")]
    [InlineData("", "relative/home", null, "HOME is 'relative/home', not an absolute folder")]
    [InlineData("relative", "/nonexistent", null, "XDG_DATA_HOME is 'relative', not an absolute folder")]
    public void Progress_is_kept_in_one_absolute_place_or_nowhere_never_relative_to_the_working_folder(string? xdg, string home, string? expected, string? problem)
    {
        Directory.CreateDirectory(root);
        string? Real(string? p) => p?.Replace("@", root);
        var found = AppPaths.DataDirectoryFrom(Real(xdg), Real(home), out var why);
        Assert.Equal(Real(expected), found);
        if (problem is null) Assert.Null(why);
        else Assert.Contains(problem, why);
    }
}
