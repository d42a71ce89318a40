/*
 * Runs the program as a separate process on a private copy of the content, since exit code, error
 * text and leftover files are what a user would see. The constructor makes the copy, a test
 * replaces one file in it, and the program is then started both in validation mode and as a normal
 * run. Both must refuse in the same way, and an untouched copy must pass, which shows that the
 * copying itself does no harm.
 */
namespace Drenvik.Tests.Faults;

/// <summary>One broken file in a copy of the shipped content: the program names it and stops before any window opens.</summary>
public sealed class BrokenContentTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "drenvik-content-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The test framework creates a new instance for each row, so each case starts from a full copy
    /// with nothing broken by an earlier one.
    /// </summary>
    public BrokenContentTests()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "Content");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            // The path relative to the source keeps the subfolders, on which the names in scene
            // files and reports depend.
            var target = Path.Combine(ContentDir, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private string ContentDir => Path.Combine(root, "content");

    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    // file, new text, the texts the report must hold (file, entry, field)
    public static TheoryData<string, string, string[]> Breakages => new()
    {
        { "Scenes/Level2.json", """{ "objects": [ { "template": "LevelUI" }, { "template": "NoSuchPiece" } ] }""", new[] { "Scenes/Level2.json", "entry #2", "'template'", "NoSuchPiece" } },
        { "Scenes/Level1.json", """{ "objects": [ { "template": "Track/Straight", "set": { "lenght": 24 } } ] }""", new[] { "Scenes/Level1.json", "entry #1", "'set.lenght'" } },
        { "Scenes/Level3.json", """{ "objects": [ { "template": "LevelUI" }, """, new[] { "Scenes/Level3.json", "not valid JSON" } },
        { "Resources/Offline System/Settings.json", """{ "type": "OfflineSettings", "minDeltaSeconds": "soon" }""", new[] { "Resources/Offline System/Settings.json", "'minDeltaSeconds'" } },
        { "Resources/Skins/Common/02 Candy.json", """{ "type": "CommonSkinSettings", "name": "Candy", "price": 250, "look": { "pattern": "Wobbly" } }""", new[] { "Resources/Skins/Common/02 Candy.json", "'look.pattern'", "Wobbly" } },
    };

    /// <summary>
    /// Entries are counted from 1 in reports: in the Level2 row the second object names an unknown
    /// template, so the text must hold "entry #2", the field 'template' and the bad value
    /// NoSuchPiece.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breakages))]
    public void Broken_file_is_named_with_its_entry_and_field_and_nothing_starts(string file, string text, string[] expected)
    {
        File.WriteAllText(Path.Combine(ContentDir, file), text);
        string data = Path.Combine(root, "data");

        var validate = ProgramProcess.Run(60, "--validate-content", "--content-dir", ContentDir, "--data-dir", data);
        // Without --headless the program would open a window next; with no display it would say so.
        using var window = ProgramProcess.Start(new[] { "--frames", "5", "--content-dir", ContentDir, "--data-dir", data },
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        int windowCode = window.WaitForExit(60);

        // Both ways of starting are held to the same report, so the content check cannot exist in
        // validation mode alone.
        foreach (var (code, error) in new[] { (validate.ExitCode, validate.Error), (windowCode, window.Error) })
        {
            Assert.True(code != 0, "a broken file was accepted");
            foreach (var part in expected) Assert.Contains(part, error);
            Assert.Contains("nothing was started", error);
            // With the displays removed, an attempt to open a window would be reported, so the
            // absence of the word shows the program stopped earlier.
            Assert.DoesNotContain("window", error);
        }
        // A save file would mean that game code had run before the content was rejected.
        Assert.False(File.Exists(Path.Combine(data, "save.json")), "the game ran on broken content");
    }

    /// <summary>
    /// The control for the cases above: if this fails, their non-zero exits may come from the copy
    /// or the set-up instead of from the broken file.
    /// </summary>
    [Fact]
    public void Copied_content_untouched_is_valid()
    {
        var (code, output, error) = ProgramProcess.Run(60, "--validate-content", "--content-dir", ContentDir, "--data-dir", Path.Combine(root, "data"));
        Assert.True(code == 0, error);
        Assert.Contains("Content is valid", output);
    }
}
