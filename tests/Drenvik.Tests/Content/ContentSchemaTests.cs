/*
 * Holds three things against each other: the checked-in JSON schemas, the shipped content files,
 * and the content check the game itself runs. One test regenerates the schemas and compares their
 * text, and another evaluates each shipped file that has a schema. The two theories write a small
 * file over a fresh copy of the shipped content, run the check on that copy through CheckWith, and
 * run the schema on the same text through SchemaProblems, so that both must refuse it or both must
 * take it. Parsed schemas are kept in a static cache, while each test instance has a temporary
 * folder of its own.
 */
using System.Text.Json;
using _Drenvik_.Content;
using Drenvik.Desktop;
using Drenvik.Tests.Support;
using Engine.Content;
using Engine.Hosting;
using Json.Schema;

namespace Drenvik.Tests.Content;

/// <summary>
/// The content schemas against the shipped files and the content check: they are what the templates and
/// asset classes give, every shipped file meets them, and the check and the schema judge a file alike.
/// </summary>
public sealed class ContentSchemaTests : IDisposable
{
    /// <summary>
    /// Quoted in the failure messages, so that whoever changes a template or an asset class is told
    /// how to bring the schemas up to date.
    /// </summary>
    private const string Regenerate = "dotnet run --project tools/ContentSchemas";

    private static readonly string Shipped = AppPaths.DefaultContentDirectory();
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each theory row; without it every
    /// row would parse its schema again. Keys are schema file names, and Schema takes the lock
    /// around both the lookup and the insertion.
    /// </summary>
    private static readonly Dictionary<string, JsonSchema> schemas = new(StringComparer.Ordinal);

    /// <summary>
    /// The fresh GUID keeps one instance's copy of the content apart from another's, even when test
    /// runs overlap.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "drenvik-schema-" + Guid.NewGuid().ToString("N"));

    public ContentSchemaTests() => GameStatics.Reset();

    /// <summary>
    /// Only CheckWith creates the folder, so for the other tests there is nothing to delete and the
    /// exception for a missing directory is expected. Any other I/O failure leaves the folder
    /// behind in the temp directory rather than failing a test that has already passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(root, true); } catch (DirectoryNotFoundException) { } catch (IOException) { } }

    private static JsonSchema Schema(string file)
    {
        // The lock is held while the file is read and parsed too, so two callers asking for the
        // same schema get one instance and it is parsed once.
        lock (schemas)
        {
            if (!schemas.TryGetValue(file, out var schema))
            {
                var text = File.ReadAllText(Path.Combine(Shipped, ContentSchemas.Folder, file));
                // The base URI gives the schema an absolute identity made from its file name,
                // against which relative references inside it are resolved. It differs for each
                // file, so two schemas never share one.
                schemas[file] = schema = JsonSchema.FromText(text, baseUri: new Uri("file:///drenvik-content-schemas/" + file));
            }
            return schema;
        }
    }

    /// <summary>The schema's complaints about one file's text, each "where: what" (none when it meets the schema).</summary>
    private static List<string> SchemaProblems(string relativePath, string text)
    {
        // A path without a schema throws instead of returning an empty list, which the callers
        // would read as a file that meets its schema.
        var file = ContentSchemas.SchemaFor(relativePath) ?? throw new ArgumentException($"{relativePath} has no schema");
        // Parsed with the content reader's own options, so that both sides see the same document:
        // the row in Accepted with a comment and trailing commas would fail to parse under the
        // strict defaults.
        using var doc = JsonDocument.Parse(text, ContentReader.DocumentOptions);
        // The list format gives a flat sequence of results, each with its own location and errors,
        // so the query below needs no walk through a tree.
        var result = Schema(file).Evaluate(doc.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.List });
        if (result.IsValid) return new List<string>();
        var problems = (result.Details ?? new List<EvaluationResults>())
            // An "if" that does not hold is no fault: it only chooses which "then" applies.
            .Where(d => d.Errors is { Count: > 0 } && !d.EvaluationPath.ToString().Split('/').Contains("if"))
            .SelectMany(d => d.Errors!.Select(e => $"{d.InstanceLocation} ({d.EvaluationPath}): {e.Value}"))
            .ToList();
        // The file is already known to be invalid here. If the filter has dropped every detail,
        // one general line stands in for them, so that an empty list is returned only for a file
        // that meets its schema.
        return problems.Count > 0 ? problems : new List<string> { "does not meet " + file };
    }

    /// <summary>
    /// Paths are made relative with forward slashes, the form the tests and their data use on every
    /// platform. Files that no schema covers are left out, and the ordinal order keeps failure
    /// messages the same from machine to machine.
    /// </summary>
    private static IEnumerable<string> ShippedContentFiles() =>
        Directory.EnumerateFiles(Shipped, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Shipped, f).Replace('\\', '/'))
            .Where(f => ContentSchemas.SchemaFor(f) is not null)
            .Order(StringComparer.Ordinal);

    [Fact]
    public void Checked_in_schemas_are_what_the_templates_and_asset_classes_give()
    {
        // The comparison is on the exact text, so a difference in spacing or line endings fails as
        // surely as a changed rule. The test only reads: the files are rewritten by the tool named
        // in the message.
        foreach (var (file, text) in ContentSchemas.Generate(Shipped))
        {
            var path = Path.Combine(Shipped, ContentSchemas.Folder, file);
            Assert.True(File.Exists(path), $"content/{ContentSchemas.Folder}/{file} is missing: run `{Regenerate}` and commit it.");
            Assert.True(File.ReadAllText(path) == text,
                $"content/{ContentSchemas.Folder}/{file} no longer matches the templates and data asset classes: run `{Regenerate}` and commit the result.");
        }
    }

    [Fact]
    public void Every_shipped_scene_and_data_file_meets_its_schema_and_names_it_rightly()
    {
        var files = ShippedContentFiles().ToList();
        // These two guard the loop below, which would pass without looking at anything if the
        // content folder were empty or the paths took another form.
        Assert.Contains("Scenes/Level1.json", files);
        Assert.Contains(files, f => f.StartsWith("Resources/Skins/", StringComparison.Ordinal));
        // Problems are gathered over all files and asserted once at the end, so a single run shows
        // everything there is to put right.
        var problems = new List<string>();
        foreach (var file in files)
        {
            var text = File.ReadAllText(Path.Combine(Shipped, file));
            problems.AddRange(SchemaProblems(file, text).Select(p => $"{file}: {p}"));

            // A "$schema" entry is resolved by an editor against the file's own folder.
            using var doc = JsonDocument.Parse(text, ContentReader.DocumentOptions);
            // The entry is optional: a file without one is still judged by its schema above, and
            // only an entry that is present has to point to the right place.
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("$schema", out var named))
            {
                var folder = Path.GetDirectoryName(Path.Combine(Shipped, file))!;
                // From Scenes/Level2.json, "../Schemas/scene.schema.json" resolves to
                // Schemas/scene.schema.json under the content folder. A null entry becomes an
                // empty path, which resolves to the file's own folder and is therefore reported as
                // a mismatch.
                var target = Path.GetFullPath(Path.Combine(folder, named.GetString() ?? ""));
                var expected = Path.GetFullPath(Path.Combine(Shipped, ContentSchemas.Folder, ContentSchemas.SchemaFor(file)!));
                // The message gives the right value as a path relative to the file's folder with
                // forward slashes, ready to be pasted in.
                if (target != expected) problems.Add($"{file}: \"$schema\" names {named.GetString()}, not {Path.GetRelativePath(folder, expected).Replace('\\', '/')}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // file, its new text: each a mistake a designer makes, which the content check reports
    public static TheoryData<string, string> Mistakes => new()
    {
        { "Scenes/Level2.json", """{ "objects": [ { "template": "NoSuchPiece" } ] }""" },
        { "Scenes/Level2.json", """{ "objects": [ { "position": [0, 0, 0] } ] }""" },
        { "Scenes/Level2.json", """{ "objects": [ { "template": "Piece/Floor", "set": { "lenght": 24 } } ] }""" },
        { "Scenes/Level2.json", """{ "objects": [ { "template": "Piece/Floor", "set": { "length": "long" } } ] }""" },
        { "Scenes/Level2.json", """{ "objects": [ { "template": "Piece/Floor", "set": { "TrackPiece.rise": true } } ] }""" },
        { "Scenes/Level2.json", """{ "objects": [ { "template": "Piece/Floor", "position": [0, 1] } ] }""" },
        { "Scenes/Level2.json", """{ "objects": [ { "template": "Piece/Floor", "rotation": [0, 1, 2, 3, 4] } ] }""" },
        { "Scenes/Level2.json", """{ "objects": [ { "template": "Piece/Floor", "positon": [0, 0, 1] } ] }""" },
        { "Scenes/Level2.json", """{ "objects": [ { "template": "Food", "set": { "NoSuchChild:radius": 1 } } ] }""" },
        { "Scenes/Level2.json", """{ "objects": [ { "template": "Cable", "set": { "points": [ { } ] } } ] }""" },
        { "Scenes/Level2.json", """{ "objects": [ ], "objcets": [ ] }""" },
        { "Scenes/Level2.json", """{ "object": [ { "template": "Food" } ] }""" },
        { "Resources/Offline System/Settings.json", """{ "type": "OfflineSettings", "minDeltaSeconds": "soon" }""" },
        { "Resources/Offline System/Settings.json", """{ "type": "OfflineSetings" }""" },
        { "Resources/Offline System/Settings.json", """{ "minDeltaSeconds": 1 }""" },
        { "Resources/Skins/Common/02 Candy.json", """{ "type": "CommonSkinSettings", "price": 250, "look": { "pattern": "Wobbly" } }""" },
        { "Resources/Graphics System/Quality 1 Low.json", """{ "type": "GraphicsQualitySettings", "targetFrameRate": 2.5 }""" },
        { "Resources/Graphics System/Quality 1 Low.json", """{ "type": "GraphicsQualitySettings", "targetFrameRate": 3000000000 }""" },
        { "Resources/Skins/Common/02 Candy.json", """{ "type": "CommonSkinSettings", "look": { "baseColor": "#12345" } }""" },
        { "Resources/Skins/Common/02 Candy.json", """{ "type": "CommonSkinSettings", "look": { "baseColour": "#123456" } }""" },
        { "Resources/Skins/Common/02 Candy.json", """{ "type": "CommonSkinSettings", "defaultState": "Owned" }""" },
        { "Resources/Effects.json", """{ "type": "FXSettings", "effects": [ { "type": "SmokeFX" } ] }""" },
        { "Resources/Effects.json", """{ "type": "FXSettings", "effects": [ { "type": "SoundFX", "volume": 1, "pitch": 2 } ] }""" },
        { "Resources/Effects.json", """{ "type": "FXSettings", "effects": [ { "type": "ParticleFX", "particleTemplate": "FX/NoSuchBurst" } ] }""" },
        // a number outside its range, and a name outside its list: a skin's look and price, a block's pieces, the generator
        { "Resources/Skins/Common/02 Candy.json", """{ "type": "CommonSkinSettings", "look": { "width": -50 } }""" },
        { "Resources/Skins/Common/02 Candy.json", """{ "type": "CommonSkinSettings", "look": { "width": 1.5 } }""" },
        { "Resources/Skins/Common/02 Candy.json", """{ "type": "CommonSkinSettings", "look": { "repeats": 0 } }""" },
        { "Resources/Skins/Common/02 Candy.json", """{ "type": "CommonSkinSettings", "look": { "repeats": 500 } }""" },
        { "Resources/Skins/Common/02 Candy.json", """{ "type": "CommonSkinSettings", "look": { "gloss": 7 } }""" },
        { "Resources/Skins/Common/02 Candy.json", """{ "type": "CommonSkinSettings", "look": { "bulbMaterial": "Purple" } }""" },
        { "Resources/Skins/Common/02 Candy.json", """{ "type": "CommonSkinSettings", "price": -1 }""" },
        { "Scenes/Level2.json", """{ "objects": [ { "template": "Piece/Floor", "set": { "length": -5 } } ] }""" },
        { "Scenes/Level2.json", """{ "objects": [ { "template": "Piece/Floor", "set": { "friction": -1 } } ] }""" },
        { "Scenes/Level2.json", """{ "objects": [ { "template": "Piece/Floor", "set": { "frontEdgeRadius": 50 } } ] }""" },
        { "Scenes/Level2.json", """{ "objects": [ { "template": "Piece/Floor", "set": { "thickness": 0 } } ] }""" },
        { "Scenes/Level2.json", """{ "objects": [ { "template": "LevelGenerator", "set": { "obstacleIntroductionInterval": 0 } } ] }""" },
        { "Scenes/Level2.json", """{ "objects": [ { "template": "LevelGenerator", "set": { "maxLevelBlocks": 0 } } ] }""" },
        // required fields: an asset's left out or blank, one the template leaves unset and the entry does not set
        { "Resources/AppMetrica.json", """{ "type": "AppMetricaConfig", "logs": true }""" },
        { "Resources/AppMetrica.json", """{ "type": "AppMetricaConfig", "apiKey": " " }""" },
        { "Resources/AppMetrica.json", """{ "type": "AppMetricaConfig", "apiKey": null }""" },
        { "Scenes/Level2.json", """{ "objects": [ { "template": "LevelUI" }, { "template": "CableSpawner", "position": [1, 0.4, 0] } ] }""" },
        { "Scenes/Level2.json", """{ "objects": [ { "template": "LevelUI" }, { "template": "CableSpawner", "set": { } } ] }""" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_the_content_check_reports_the_schema_reports_too(string file, string text)
    {
        var checker = CheckWith(file, text);
        // Asserted first so that each row proves itself a mistake: if the content check stopped
        // reporting it, the schema's complaint would say nothing about the two agreeing. Only the
        // presence of a report is compared, not its wording or number.
        Assert.True(checker.Count > 0, "the content check took it");
        Assert.True(SchemaProblems(file, text).Count > 0, $"the schema took what the content check reports: {string.Join("; ", checker)}");
    }

    // file, its new text: forms the reader takes besides the most usual one
    public static TheoryData<string, string> Accepted => new()
    {
        { "Scenes/Level2.json", """{ "$schema": "../Schemas/scene.schema.json", "objects": [ ] }""" },
        { "Scenes/Level2.json", """{ "objects": [ { "template": "Piece/Floor", "name": "Start", "comment": "the first floor", "position": [0, 0, -16], "rotation": [0, 90, 0], "scale": [1, 1, 1], "active": true } ] }""" },
        { "Scenes/Level2.json", """{ "objects": [ { "template": "Piece/Floor", "rotation": [0, 0.7071068, 0, 0.7071068], "set": { "length": 46, "TrackPiece.rise": 0.5 } } ] }""" },
        { "Scenes/Level2.json", """{ "objects": [ { "template": "Food", "set": { "radius": 0.4 } }, /* a comment */ ], }""" },
        { "Resources/Offline System/Settings.json", """{ "$schema": "../../Schemas/asset.schema.json", "type": "OfflineSettings", "name": "Settings" }""" },
        { "Resources/Skins/Common/02 Candy.json", """{ "type": "CommonSkinSettings", "price": 250, "look": { "baseColor": [0.5, 0.5, 0.5], "accentColor": "#11223344", "bulbMaterial": "Yellow" } }""" },
        { "Resources/Skins/Common/02 Candy.json", """{ "type": "CommonSkinSettings", "price": 0, "look": { "repeats": 1, "width": 0, "gloss": 1, "bulbMaterial": "YellowTransparent" } }""" },
        { "Resources/Skins/Common/02 Candy.json", """{ "type": "CommonSkinSettings", "look": { "repeats": 64, "width": 1, "gloss": 0, "bulbMaterial": "SkinsTex" } }""" },
        { "Resources/Effects.json", """{ "type": "FXSettings", "effects": [ { "type": "SoundFX", "volume": 0.5 }, { "type": "VibrationFX" }, { "type": "ParticleFX", "particleTemplate": "FX/Gem Burst", "lifeTime": 1 } ] }""" },
        { "Scenes/Level2.json", """{ "objects": [ { "template": "LevelUI" }, { "template": "CableSpawner", "set": { "CableSpawner.joystick": "@Joystick" } } ] }""" },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void What_the_content_check_takes_the_schema_takes(string file, string text)
    {
        // The check covers the whole copied content, so this also needs the rest of the shipped
        // files to be free of errors, while the schema looks at the one text alone.
        Assert.Empty(CheckWith(file, text));
        Assert.Empty(SchemaProblems(file, text));
    }

    /// <summary>The content check's report on a copy of the shipped content with one file written over (or added).</summary>
    private List<string> CheckWith(string file, string text)
    {
        // The check reads a whole content folder, in which files refer to one another, so a single
        // file is not enough. The shipped folder itself is only read from.
        var content = Path.Combine(root, "content");
        foreach (var source in Directory.EnumerateFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(Shipped, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target, overwrite: true);
        }
        var changed = Path.Combine(content, file);
        Directory.CreateDirectory(Path.GetDirectoryName(changed)!);
        // Written after the copy, because the copy overwrites: in the other order the shipped file
        // would replace the text under test.
        File.WriteAllText(changed, text);
        // The data directory lies under the test's own root as well, so the check does not meet a
        // player's saved data and Dispose removes both together.
        var errors = ContentCheck.Run(new HostContext { DataDirectory = Path.Combine(root, "data"), ContentDirectory = content, Headless = true });
        return errors.Select(e => e.ToString()).ToList();
    }
}
