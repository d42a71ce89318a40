/*
 * Tests ContentStamp directly, by taking digests of a small hand-written folder before and after a
 * change, and through the real program, run as a child process on a copy of the shipped content.
 * The process tests carry state from run to run in two folders under root, content and data, so
 * the order of steps matters: an earlier run or a direct Write leaves the stamp that a later run
 * meets. RunHeadless gathers the evidence: exit code, error text and the report's startup section,
 * whose contentCheck value tells a full check from one settled by a stamp.
 */
using System.Text.Json;
using Drenvik.Desktop;

namespace Drenvik.Tests.Faults;

/// <summary>
/// The content check is skipped only for content exactly as it was when the check passed: every kind of
/// change to a file gets the full check, and a broken file is still reported before anything starts.
/// </summary>
[Collection(ChildProcessCollections.ContentStamp)]
public sealed class ContentStampTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder and no
    /// stamp or content carries over.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "drenvik-stamp-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// DirectoryNotFoundException is an IOException too, so a missing folder is ignored just like a
    /// file still in use.
    /// </summary>
    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    private string ContentDir => Path.Combine(root, "content");
    private string DataDir => Path.Combine(root, "data");

    /// <summary>
    /// The tests break files, so they work on a copy and leave the Content folder beside the test
    /// assembly as it was.
    /// </summary>
    private void CopyShippedContent()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "Content");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(ContentDir, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Without an overwrite flag this throws if the target exists, so the copy must come
            // before any Write to the same path.
            File.Copy(file, target);
        }
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(ContentDir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    // a change made to a small content folder after its digest was taken
    public static TheoryData<string, Action<string>> Changes => new()
    {
        { "a byte changed, same length", dir => File.WriteAllText(Path.Combine(dir, "Scenes", "A.json"), """{ "objects": [ 2 ] }""") },
        { "text added", dir => File.AppendAllText(Path.Combine(dir, "Scenes", "A.json"), " ") },
        { "cut short", dir => File.WriteAllText(Path.Combine(dir, "Scenes", "A.json"), """{ "objects": [""") },
        { "emptied", dir => File.WriteAllText(Path.Combine(dir, "Scenes", "A.json"), "") },
        { "a file added", dir => File.WriteAllText(Path.Combine(dir, "Scenes", "C.json"), "{}") },
        { "a file removed", dir => File.Delete(Path.Combine(dir, "Scenes", "B.json")) },
        { "a file renamed", dir => File.Move(Path.Combine(dir, "Scenes", "B.json"), Path.Combine(dir, "Scenes", "B2.json")) },
        { "a file moved to another folder", dir => File.Move(Path.Combine(dir, "Scenes", "B.json"), Path.Combine(dir, "Resources", "B.json")) },
        { "bytes moved from one file to the next", dir =>
            {
                // A gains the opening brace that B loses, so the two files joined end to end hold
                // the same bytes as before. The digest must therefore depend on where each file
                // ends, not just on the bytes in sequence.
                File.WriteAllText(Path.Combine(dir, "Scenes", "A.json"), """{ "objects": [ 1 ] }{""");
                File.WriteAllText(Path.Combine(dir, "Scenes", "B.json"), """ "objects": [] }""");
            } },
        { "a font changed", dir => File.WriteAllBytes(Path.Combine(dir, "Fonts", "F.ttf"), new byte[] { 0, 1, 2, 4 }) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_to_the_content_changes_the_digest(string change, Action<string> apply)
    {
        // The changes rely on these exact texts: the same-length case turns [ 1 ] into [ 2 ].
        Write("Scenes/A.json", """{ "objects": [ 1 ] }""");
        Write("Scenes/B.json", """{ "objects": [] }""");
        // This also creates the Resources folder, which the moved-file case needs because
        // File.Move does not create the target's folder.
        Write("Resources/R.json", """{ "type": "X" }""");
        Directory.CreateDirectory(Path.Combine(ContentDir, "Fonts"));
        File.WriteAllBytes(Path.Combine(ContentDir, "Fonts", "F.ttf"), new byte[] { 0, 1, 2, 3 });
        var before = ContentStamp.Compute(ContentDir);
        // Any digest differs from null, so a null here would let the comparison below pass without
        // showing anything.
        Assert.NotNull(before);

        apply(ContentDir);

        Assert.True(before != ContentStamp.Compute(ContentDir), $"{change}: the digest did not change");
    }

    [Fact]
    public void Digest_ignores_file_times_and_the_stamp_itself_and_a_missing_folder_has_none()
    {
        Write("Scenes/A.json", """{ "objects": [] }""");
        var before = ContentStamp.Compute(ContentDir);
        File.SetLastWriteTimeUtc(Path.Combine(ContentDir, "Scenes", "A.json"), DateTime.UtcNow.AddDays(-3));
        // The stamp lies inside the folder it describes. If Compute counted it, storing the digest
        // would change the digest, and the stamp could not match afterwards.
        ContentStamp.Write(Path.Combine(ContentDir, ContentStamp.FileName), before!);
        Assert.Equal(before, ContentStamp.Compute(ContentDir));
        Assert.Null(ContentStamp.Compute(Path.Combine(root, "nowhere")));
    }

    /// <summary>
    /// The cases are an empty file, a first line with no digest, that line with a wrong digest, and
    /// the right digest under another first line. Attribute arguments must be constants, so
    /// {digest} is filled in at run time.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("drenvik content check passed\n")]
    [InlineData("drenvik content check passed\n0123\n")]
    [InlineData("something else\n{digest}\n")]
    public void A_stamp_that_is_not_exactly_the_digest_is_not_trusted(string text)
    {
        Write("Scenes/A.json", "{}");
        var digest = ContentStamp.Compute(ContentDir)!;
        var stamp = Path.Combine(root, "stamp");
        File.WriteAllText(stamp, text.Replace("{digest}", digest));
        Assert.False(ContentStamp.Matches(stamp, digest));
        // Writing over the rejected text must succeed and then match, which also shows that the
        // refusal above came from the text and not from the digest or the path.
        Assert.True(ContentStamp.Write(stamp, digest));
        Assert.True(ContentStamp.Matches(stamp, digest));
    }

    private (int Code, string Error, JsonElement? Startup) RunHeadless()
    {
        // A new name for each call means that a report found afterwards belongs to this run; a run
        // that wrote none gives a null Startup.
        var report = Path.Combine(root, "report-" + Guid.NewGuid().ToString("N") + ".json");
        var (code, _, error) = ProgramProcess.Run(90, "--headless", "--frames", "40", "--content-dir", ContentDir, "--data-dir", DataDir, "--report", report);
        // Clone detaches the element from its JsonDocument, so the caller can keep it.
        JsonElement? startup = File.Exists(report) ? JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("startup").Clone() : null;
        return (code, error, startup);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_broken_after_the_check_passed_is_still_reported_before_anything_starts(bool stampBesideContent)
    {
        CopyShippedContent();
        var validate = ProgramProcess.Run(60, "--validate-content", "--content-dir", ContentDir, "--data-dir", DataDir);
        Assert.True(validate.ExitCode == 0, validate.Error);
        var dataStamp = Path.Combine(DataDir, ContentStamp.FileName);
        Assert.True(File.Exists(dataStamp), "a passing check left no stamp");
        if (stampBesideContent)
        {
            // As a published build ships it: the stamp beside the content, none in a fresh data folder.
            File.Move(dataStamp, Path.Combine(ContentDir, ContentStamp.FileName));
        }

        var unchanged = RunHeadless();
        Assert.True(unchanged.Code == 0, unchanged.Error);
        // Shows that this start relied on the stamp. Without that, the failure below could come
        // from a full check that runs every time.
        Assert.Equal("stamp", unchanged.Startup!.Value.GetProperty("contentCheck").GetString());

        // Same length, one word changed: only the bytes tell.
        var scene = Path.Combine(ContentDir, "Scenes", "Level2.json");
        var text = File.ReadAllText(scene);
        int at = text.IndexOf("\"template\"", StringComparison.Ordinal);
        // If the word were not in the scene, at would be -1 and the slice would throw, so the test
        // cannot go on with an unbroken file.
        File.WriteAllText(scene, text[..at] + "\"templote\"" + text[(at + "\"template\"".Length)..]);

        var broken = RunHeadless();
        Assert.Equal(3, broken.Code);
        Assert.Contains("Scenes/Level2.json", broken.Error);
        Assert.Contains("nothing was started", broken.Error);
        Assert.Null(broken.Startup);
    }

    [Fact]
    public void Validate_content_checks_everything_even_under_a_stamp_that_matches()
    {
        CopyShippedContent();
        // Replaces the copied scene before the digest is taken below, so the stamp matches the
        // broken content.
        Write("Scenes/Level3.json", """{ "objects": [ { "template": "LevelUI" }, { "template": "NoSuchPiece" } ] }""");
        // A stamp that vouches for the broken content (as one from another build could): a start trusts it,
        // the explicit check does not.
        Directory.CreateDirectory(DataDir);
        ContentStamp.Write(Path.Combine(DataDir, ContentStamp.FileName), ContentStamp.Compute(ContentDir)!);

        var (code, _, error) = ProgramProcess.Run(60, "--validate-content", "--content-dir", ContentDir, "--data-dir", DataDir);

        Assert.NotEqual(0, code);
        Assert.Contains("Scenes/Level3.json", error);
        Assert.Contains("NoSuchPiece", error);
    }

    [Fact]
    public void First_start_on_a_fresh_data_folder_checks_and_leaves_the_stamp_for_the_next()
    {
        CopyShippedContent();
        var first = RunHeadless();
        var second = RunHeadless();
        // Exit codes come first: a failed run may leave no report, and reading Startup would then
        // throw without showing the program's error text.
        Assert.True(first.Code == 0 && second.Code == 0, first.Error + second.Error);
        Assert.Equal("full", first.Startup!.Value.GetProperty("contentCheck").GetString());
        Assert.Equal("stamp", second.Startup!.Value.GetProperty("contentCheck").GetString());
        Assert.True(ContentStamp.Matches(Path.Combine(DataDir, ContentStamp.FileName), ContentStamp.Compute(ContentDir)!));
    }
}
