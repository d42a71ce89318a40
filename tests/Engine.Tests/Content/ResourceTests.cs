/*
 * Tests how JSON files below a Resources folder are turned into typed assets, and what the error
 * says when a file is broken. HostWith writes the files into a temporary folder and creates a
 * headless host with that folder as its content directory. The tests then load through the static
 * Resources class, so the host has to exist before the first load. SampleSettings and SampleEntry
 * are the asset types being filled, with fields of several kinds.
 */
using System.Numerics;
using Engine.Content;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Content;

/// <summary>
/// The "type" key in the JSON names this class. The marked fields are filled from keys of the same
/// name, and a key that matches no field is an error.
/// </summary>
public sealed class SampleSettings : DataAsset
{
    [Designer] public int count = 1;
    [Designer] public float speed;
    [Designer] public Vector3 offset;
    [Designer] public Color tint = Color.White;
    [Designer] public List<SampleEntry> entries = new();
    /// <summary>
    /// Written in JSON as the resource path of another asset, which the loader resolves to the
    /// object itself.
    /// </summary>
    [Designer] public SampleSettings? other;
    [Designer] public Vector2Int size = new(4, 3);
    /// <summary>
    /// Not marked for the designer. A test writes to it to find out whether two loads return the
    /// same object.
    /// </summary>
    public int runtimeState;
}

/// <summary>
/// The attribute sits on the class and the fields carry none, yet both are read from JSON.
/// </summary>
[DesignerRecord]
public sealed class SampleEntry
{
    public string suffix = "";
    public int amount;
}

public sealed class ResourceTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "drenvik-content-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// DirectoryNotFoundException is an IOException, so a folder that was never created is no
    /// problem either.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// Takes resource paths as Resources.Load does, without folder prefix or extension. A path may
    /// contain slashes, so the parent folder is created for each file.
    /// </summary>
    private HeadlessHost HostWith(params (string Path, string Json)[] files)
    {
        foreach (var (path, json) in files)
        {
            var file = Path.Combine(dir, "Resources", path + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, json);
        }
        return new HeadlessHost(context: new HostContext { DataDirectory = dir, ContentDirectory = dir, Headless = true });
    }

    [Fact]
    public void Asset_is_read_once_and_shared_with_its_runtime_state()
    {
        HostWith(("Sample System/Settings", """
            { "type": "SampleSettings", "count": 3, "speed": 1.5, "offset": [1, 2, 3], "tint": "#FF000080",
              "entries": [ { "suffix": "K", "amount": 1000 } ], "other": "Sample System/Other", "size": [1080, 1920] }
            """), ("Sample System/Other", """{ "type": "SampleSettings" }"""));
        var a = Resources.Load<SampleSettings>("Sample System/Settings");
        // The JSON never mentions this field, so finding 42 after the second load means the file
        // wasn't read into a new object.
        a.runtimeState = 42;
        var b = Resources.Load<SampleSettings>("Sample System/Settings");
        Assert.Same(a, b);
        Assert.Equal(42, b.runtimeState);
        Assert.Equal(3, a.count);
        Assert.Equal(new Vector3(1, 2, 3), a.offset);
        Assert.Equal(new Vector2Int(1080, 1920), a.size);
        // The last two digits of #FF000080 are the alpha: hex 80 is 128, and 128 / 255 is about
        // 0.502.
        Assert.Equal(128 / 255f, a.tint.A, 3);
        Assert.Equal("K", a.entries[0].suffix);
        // An asset's name is the last part of its path, without the folder.
        Assert.Equal("Other", a.other!.Name);
        Assert.Equal("Settings", a.Name);
    }

    /// <summary>
    /// Each row breaks one thing and gives the part of the message that must name it. Faults inside
    /// a list carry the index, as in entries[0].amount. The last row is cut off in the middle, so
    /// it fails as JSON before any field is looked at.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "SampleSettings", "cuont": 3 }""", "field 'cuont': is not a field of SampleSettings")]
    [InlineData("""{ "type": "SampleSettings", "count": "three" }""", "field 'count': expected a whole number, found the text \"three\"")]
    [InlineData("""{ "type": "SampleSettings", "entries": [ { "amount": 1.5 } ] }""", "field 'entries[0].amount': expected a whole number")]
    [InlineData("""{ "type": "SampleSettings", "size": [1080.5, 1920] }""", "field 'size': expected a list of 2 whole numbers, found a list")]
    [InlineData("""{ "type": "SampleSettings", "size": [1080] }""", "field 'size': expected a list of 2 whole numbers")]
    [InlineData("""{ "type": "Nope" }""", "field 'type': names \"Nope\"")]
    [InlineData("""{ "type": "SampleSettings", "other": "Missing/Thing" }""", "field 'other': names the resource \"Missing/Thing\", which does not exist")]
    [InlineData("""{ "type": "SampleSettings", "count": 1, """, "is not valid JSON")]
    public void Broken_asset_names_file_and_field(string json, string expected)
    {
        HostWith(("Broken/Settings", json));
        var e = Assert.Throws<ContentException>(() => Resources.Load<SampleSettings>("Broken/Settings"));
        Assert.Contains("Resources/Broken/Settings.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData("{ \"type\": \"SampleSettings\",\n  \"count\": 1,\n  \"speed\": ,\n}", 3, 12)]
    [InlineData("{ \"type\": \"SampleSettings\",\n\n  \"count\": 1", 3, 13)]
    public void A_syntax_error_names_the_one_line_and_column_an_editor_shows(string json, int line, int column)
    {
        HostWith(("Broken/Settings", json));
        var e = Assert.Throws<ContentException>(() => Resources.Load<SampleSettings>("Broken/Settings"));
        Assert.Contains($"is not valid JSON at line {line}, column {column}: ", e.Message);
        // System.Text.Json adds its own position to its messages, counted from zero. If that
        // leaked through, the message would give two positions that disagree.
        Assert.DoesNotContain("LineNumber", e.Message);
        Assert.DoesNotContain("BytePosition", e.Message);
    }
}
