/*
 * Copies the shipped content to a temporary folder, breaks one thing in the copy, runs the program
 * on it as a child process and judges the exit code, the error text and what was left in the data
 * folder. xUnit makes a new instance for each case, so the constructor gives each its own copy and
 * Dispose removes it. The theory takes its breakages from a table and holds a validation run and
 * an ordinary start to the same expectations. The untouched copy is the control: if it failed too,
 * the broken cases would prove nothing about their breakage.
 */
namespace Drenvik.Tests.Faults;

/// <summary>One broken file in a copy of the shipped content: the program names it and stops before any window opens.</summary>
[Collection(ChildProcessCollections.BrokenContent)]
public sealed class BrokenContentTests : IDisposable
{
    /// <summary>
    /// The new Guid keeps cases apart: each has its own root, holding both the content copy and the
    /// data folder, so one recursive delete clears the two.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "drenvik-content-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The copy is made afresh for each case, so a file overwritten or deleted by one never reaches
    /// the source the next copies from.
    /// </summary>
    public BrokenContentTests()
    {
        // The content must lie beside the test assembly; if the folder is absent, GetFiles throws
        // and the case fails here, before its own checks.
        var source = Path.Combine(AppContext.BaseDirectory, "Content");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            // The path below the source is kept: Scenes/Level2.json there becomes
            // content/Scenes/Level2.json under root, which is what lets the table name files by
            // relative path.
            var target = Path.Combine(ContentDir, Path.GetRelativePath(source, file));
            // File.Copy does not make folders, so the parent must exist first; CreateDirectory
            // makes all missing levels and does nothing for one that is there.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private string ContentDir => Path.Combine(root, "content");

    /// <summary>
    /// A folder that is missing or still in use raises an IOException; it is swallowed so that
    /// cleaning up cannot fail a case whose checks passed, at the price of a leftover in the temp
    /// folder.
    /// </summary>
    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    // file, new text (null: the file is deleted), the texts the report must hold (file, entry, field)
    public static TheoryData<string, string?, string[]> Breakages => new()
    {
        { "Scenes/Level2.json", """{ "objects": [ { "template": "LevelUI" }, { "template": "NoSuchPiece" } ] }""", new[] { "Scenes/Level2.json", "entry #2", "'template'", "NoSuchPiece" } },
        { "Scenes/Level1.json", """{ "objects": [ { "template": "Track/Straight", "set": { "lenght": 24 } } ] }""", new[] { "Scenes/Level1.json", "entry #1", "'set.lenght'" } },
        { "Scenes/Level3.json", """{ "objects": [ { "template": "LevelUI" }, """, new[] { "Scenes/Level3.json", "not valid JSON" } },
        { "Resources/Offline System/Settings.json", """{ "type": "OfflineSettings", "minDeltaSeconds": "soon" }""", new[] { "Resources/Offline System/Settings.json", "'minDeltaSeconds'" } },
        { "Resources/Skins/Common/02 Candy.json", """{ "type": "CommonSkinSettings", "name": "Candy", "price": 250, "look": { "pattern": "Wobbly" } }""", new[] { "Resources/Skins/Common/02 Candy.json", "'look.pattern'", "Wobbly" } },
        // Required files missing: each used to pass the check and then stop the start with an exception.
        { "Resources/Offline System/Settings.json", null, new[] { "Resources/Offline System/Settings.json", "is missing", "OfflineSettings" } },
        { "Resources/Pooling System/Settings.json", null, new[] { "Resources/Pooling System/Settings.json", "is missing" } },
        { "Resources/Advertising System/Settings.json", null, new[] { "Resources/Advertising System/Settings.json", "is missing" } },
        { "Resources/Advertising System/Android Live Ads.json", null, new[] { "Resources/Advertising System/Android Live Ads.json", "is missing" } },
        { "Resources/Analytics System/Settings.json", null, new[] { "Resources/Analytics System/Settings.json", "is missing" } },
        { "Resources/Game Currency System/Settings.json", null, new[] { "Resources/Game Currency System/Settings.json", "is missing" } },
        { "Resources/AppMetrica.json", null, new[] { "Resources/AppMetrica.json", "is missing" } },
        { "Resources/Offline System/Settings.json", """{ "type": "PoolingSettings" }""", new[] { "Resources/Offline System/Settings.json", "'type'", "OfflineSettings" } },
        // Numbers that pass as finite and still break the physics or the game.
        { "Scenes/Level1.json", """{ "objects": [ { "template": "Piece/Floor", "rotation": [0, 0, 0, 0] } ] }""", new[] { "Scenes/Level1.json", "entry #1", "'rotation'", "not a rotation" } },
        { "Scenes/Level1.json", """{ "objects": [ { "template": "Piece/Floor", "set": { "length": 3e38 } } ] }""", new[] { "Scenes/Level1.json", "entry #1", "'set.length'", "outside the range" } },
        { "Scenes/Level1.json", """{ "objects": [ { "template": "Piece/Floor", "scale": [1, 1e30, 1] } ] }""", new[] { "Scenes/Level1.json", "entry #1", "'scale'" } },
        { "Scenes/Level1.json", """{ "objects": [ { "template": "Food", "position": [0, 0, 1e9] } ] }""", new[] { "Scenes/Level1.json", "entry #1", "'position'", "outside the range" } },
        { "Scenes/Level1.json", """{ "objects": [ { "template": "FinalSocket", "set": { "gemsCount": 2147483000 } } ] }""", new[] { "Scenes/Level1.json", "'set.gemsCount'", "0 to 100000" } },
        { "Resources/Pooling System/Settings.json", """{ "type": "PoolingSettings", "poolsSettings": [ { "original": "Food", "amount": 1000000000 } ] }""", new[] { "Resources/Pooling System/Settings.json", "'poolsSettings[0].amount'", "0 to 1000" } },
        { "Resources/Offline System/Settings.json", """{ "type": "OfflineSettings", "minDeltaSeconds": -5 }""", new[] { "Resources/Offline System/Settings.json", "'minDeltaSeconds'" } },
        // Found by the long fuzz drill: each passed the check, then stopped the game or made it log an error.
        { "Resources/House Ads/Settings.json", """{ "type": "HouseAdsSettings", "fillRate": 360 }""", new[] { "Resources/House Ads/Settings.json", "'fillRate'", "0 to 1" } },
        { "Resources/House Ads/Settings.json", """{ "type": "HouseAdsSettings", "minLoadLatency": 2, "maxLoadLatency": 1 }""", new[] { "Resources/House Ads/Settings.json", "'maxLoadLatency'" } },
        { "Resources/Game Currency System/Settings.json", """{ "type": "GameCurrencySettings", "currencyDisplaySettings": [ { "suffix": "K", "amount": 2147483648 }, { "suffix": "M", "amount": 1000000 } ] }""", new[] { "Resources/Game Currency System/Settings.json", "'currencyDisplaySettings[1].amount'", "ascending" } },
        { "Resources/Game Currency System/Settings.json", """{ "type": "GameCurrencySettings", "currencyDisplaySettings": [ { "suffix": "K" } ] }""", new[] { "Resources/Game Currency System/Settings.json", "'currencyDisplaySettings[0].amount'" } },
        { "Scenes/Level2.json", """{ "objects": [ { "template": "Piece/Floor", "set": { "length": -1000 } } ] }""", new[] { "Scenes/Level2.json", "entry #1", "'set.length'" } },
        { "Scenes/Level2.json", """{ "objects": [ { "template": "Piece/Floor", "set": { "thickness": -1e-30 } } ] }""", new[] { "Scenes/Level2.json", "entry #1", "'set.thickness'" } },
        { "Scenes/Generated.json", """{ "objects": [ { "template": "Volume/Death", "set": { "size": [-0, 2, 26] } } ] }""", new[] { "Scenes/Generated.json", "entry #1", "'set.size'" } },
        { "Scenes/Level2.json", """{ "objects": [ { "template": "Food", "scale": [1, 0, 1] } ] }""", new[] { "Scenes/Level2.json", "entry #1", "'scale'" } },
        { "Scenes/Generated.json", """{ "objects": [ { "template": "Joystick" }, { "template": "CableSpawner" } ] }""", new[] { "Scenes/Generated.json", "entry #2", "'set.joystick'", "is required" } },
        { "Resources/AppMetrica.json", """{ "type": "AppMetricaConfig", "logs": true }""", new[] { "Resources/AppMetrica.json", "'apiKey'", "is required" } },
    };

    /// <summary>
    /// Entries are counted from one in the report: in the first row the bad template is the second
    /// object, so the error must hold "entry #2", the quoted field 'template' and the wrong value
    /// NoSuchPiece, besides the file.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breakages))]
    public void Broken_file_is_named_with_its_entry_and_field_and_nothing_starts(string file, string? text, string[] expected)
    {
        // The row's text replaces the whole file, so a field the row leaves out is absent for the
        // program too, which the "is required" rows rely on.
        if (text is null) File.Delete(Path.Combine(ContentDir, file));
        else File.WriteAllText(Path.Combine(ContentDir, file), text);
        // Both runs share this folder, so the save check below covers the two together. It is not
        // created here: the log read at the end exists only if the program made it.
        string data = Path.Combine(root, "data");

        // This run is asked just to check the content; its result is kept and judged later,
        // together with the ordinary start.
        var validate = ProgramProcess.Run(60, "--validate-content", "--content-dir", ContentDir, "--data-dir", data);
        // Without --headless the program would open a window next; with no display it would say so.
        using var window = ProgramProcess.Start(new[] { "--frames", "5", "--content-dir", ContentDir, "--data-dir", data },
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        // Should the broken content be accepted, the limit of five frames lets the program end by
        // itself and the exit code shows the mistake.
        int windowCode = window.WaitForExit(60);

        // One loop for both results, so a check made by the validation option but skipped by an
        // ordinary start, or the reverse, fails the case.
        foreach (var (code, error) in new[] { (validate.ExitCode, validate.Error), (windowCode, window.Error) })
        {
            Assert.True(code != 0, "a broken file was accepted");
            // Each part is looked for by itself, case-sensitively and in no set order, so the
            // wording around the file, entry and field may change freely.
            foreach (var part in expected) Assert.Contains(part, error);
            Assert.Contains("nothing was started", error);
            // With no display set, an attempt to open a window would be reported, so the word's
            // absence shows the content check came first. It also means a content report that used
            // this word would fail here.
            Assert.DoesNotContain("window", error);
        }
        Assert.False(File.Exists(Path.Combine(data, "save.json")), "the game ran on broken content");
        // A player who started it from the desktop has no terminal: the log says the same.
        var log = File.ReadAllText(Path.Combine(data, "drenvik.log"));
        // The log has to name the same file, entry and field as the error text; a missing log
        // fails earlier, when ReadAllText throws.
        foreach (var part in expected) Assert.Contains(part, log);
    }

    /// <summary>
    /// No single file is at fault when all the skins are gone, so the report has to name the folder
    /// and the type it lacks.
    /// </summary>
    [Fact]
    public void A_skin_folder_with_no_skin_is_reported()
    {
        // GetFiles returns a finished array, so deleting inside the loop does not disturb the
        // listing. The folders themselves stay, now without a json file.
        foreach (var f in Directory.GetFiles(Path.Combine(ContentDir, "Resources", "Skins"), "*.json", SearchOption.AllDirectories)) File.Delete(f);
        var (code, _, error) = ProgramProcess.Run(60, "--validate-content", "--content-dir", ContentDir, "--data-dir", Path.Combine(root, "data"));
        // The exact code is pinned here, where the theory accepts any code but zero.
        Assert.Equal(3, code);
        Assert.Contains("Resources/Skins/", error);
        Assert.Contains("holds no SkinSettings", error);
    }

    [Fact]
    public void Copied_content_untouched_is_valid()
    {
        var (code, output, error) = ProgramProcess.Run(60, "--validate-content", "--content-dir", ContentDir, "--data-dir", Path.Combine(root, "data"));
        // The program's own error text is the failure message, so a mistake in the shipped content
        // can be read straight from the test result.
        Assert.True(code == 0, error);
        Assert.Contains("Content is valid", output);
    }
}
