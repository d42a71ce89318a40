/*
 * Tests scene files written in JSON, both by loading them and by validating them. The helper Host
 * writes the given text to Scenes/level.json in a temporary folder, starts a headless host there,
 * defines a Spinner template and puts the scene in the build list. Loading through LoadSceneNow
 * throws a ContentException on a fault, while ContentValidator returns the faults as a list. The
 * Spinner component supplies fields to override and notes what it saw in Awake.
 */
using System.Numerics;
using Engine.Content;
using Engine.Hosting;

namespace Engine.Tests.Content;

public sealed class Spinner : Behaviour
{
    [Designer] public float speed = 1f;
    /// <summary>
    /// Set in a scene file as "@" and the name of an object in the same scene. The loader looks for
    /// a Spinner on that object.
    /// </summary>
    [Designer] public Spinner? partner;
    /// <summary>
    /// Written by Awake rather than by the scene file, so that a test can look back at that moment.
    /// </summary>
    public bool partnerExistedInAwake;
    /// <summary>
    /// True only if the reference was already filled and its object already had its final name when
    /// Awake ran.
    /// </summary>
    protected override void Awake() => partnerExistedInAwake = partner is not null && partner.SceneObject.Name == "Second";
}

public sealed class SceneFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "drenvik-scenes-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// The file is written before the host and the scene source exist. The host is returned with
    /// nothing loaded, so a test can still define more templates or replace the file.
    /// </summary>
    private HeadlessHost Host(string sceneJson)
    {
        Directory.CreateDirectory(Path.Combine(dir, "Scenes"));
        File.WriteAllText(Path.Combine(dir, "Scenes", "level.json"), sceneJson);
        var host = new HeadlessHost(context: new HostContext { DataDirectory = dir, ContentDirectory = dir, Headless = true });
        host.Runtime.Templates.Define("Spinner", () =>
        {
            var o = new SceneObject("Spinner");
            o.AddComponent<Spinner>();
            // The child has a Spinner of its own, so an override must say which it means: "speed"
            // is the root's and "Blade:speed" is the child's.
            new SceneObject("Blade", o.Transform).AddComponent<Spinner>();
            return o;
        });
        host.Runtime.Scenes.SetBuildList(new ISceneSource[] { new JsonScene("level", dir) });
        return host;
    }

    [Fact]
    public void Scene_file_builds_objects_in_order_with_overrides_and_references()
    {
        // First refers to Second, which comes later in the file. References therefore can't be
        // resolved while the entries are read one by one.
        var host = Host("""
            { "objects": [
              { "template": "Spinner", "name": "First", "position": [1, 0, 5], "set": { "speed": 3, "partner": "@Second", "Blade:speed": 7 } },
              { "template": "Spinner", "name": "Second", "rotation": [0, 90, 0] }
            ] }
            """);
        host.Runtime.Scenes.LoadSceneNow(0);
        // Picks out the two scene objects by name but keeps the runtime's order, which must match
        // the order in the file.
        var roots = host.Runtime.RootObjects.Where(r => r.Name is "First" or "Second").ToList();
        Assert.Equal(new[] { "First", "Second" }, roots.Select(r => r.Name));
        var first = roots[0].GetComponent<Spinner>()!;
        Assert.Equal(3f, first.speed);
        Assert.True(first.partnerExistedInAwake);
        Assert.Equal(7f, roots[0].Transform.Find("Blade")!.SceneObject.GetComponent<Spinner>()!.speed);
        Assert.Equal(new Vector3(1, 0, 5), roots[0].Transform.Position);
        // The overrides of 3 and 7 must land on the copies. If they reached the template, later
        // objects made from it would start with the wrong speed.
        Assert.Equal(1f, host.Runtime.Templates.Get("Spinner").GetComponent<Spinner>()!.speed);
    }

    [Fact]
    public void Validation_lists_every_problem_with_file_entry_and_field()
    {
        var host = Host("""
            { "objects": [
              { "template": "Nothing" },
              { "template": "Spinner", "set": { "sped": 3 } },
              { "template": "Spinner", "set": { "speed": "fast" }, "positon": [0, 0, 0] }
            ] }
            """);
        var errors = ContentValidator.Validate(host.Runtime).Select(e => e.ToString()).ToList();
        // Three entries give four errors because the third has two faults, so checking goes on
        // after the first fault, even within an entry. Entries are numbered from 1.
        Assert.Equal(4, errors.Count);
        // Looks for an equal string in the list, so this message must match in full. The checks
        // with StartsWith leave the ending open.
        Assert.Contains("Scenes/level.json, entry #1 (Nothing), field 'template': names \"Nothing\", which is not a template", errors);
        Assert.Contains(errors, e => e.StartsWith("Scenes/level.json, entry #2 (Spinner), field 'set.sped'"));
        Assert.Contains(errors, e => e.StartsWith("Scenes/level.json, entry #3 (Spinner), field 'set.speed': expected a number"));
        Assert.Contains(errors, e => e.StartsWith("Scenes/level.json, entry #3 (Spinner), field 'positon'"));
    }

    /// <summary>
    /// The first name belongs to no object. The second belongs to an object that exists but lacks
    /// the component type of the field.
    /// </summary>
    [Theory]
    [InlineData("@Nobody", "names the object \"@Nobody\", which is not in this scene")]
    [InlineData("@Plain", "names the object \"@Plain\", which has no Spinner")]
    public void Reference_to_a_missing_object_or_one_without_the_component_stops_the_load(string reference, string message)
    {
        var host = Host($$"""
            { "objects": [
              { "template": "Spinner", "name": "First", "set": { "partner": "{{reference}}" } },
              { "template": "Plain" }
            ] }
            """);
        // Defined after the host is made but before the load, which is when the template is
        // needed. Its entry has no name, so the object is found under the template's name.
        host.Runtime.Templates.Define("Plain", () => new SceneObject("Plain"));
        var e = Assert.Throws<ContentException>(() => host.Runtime.Scenes.LoadSceneNow(0));
        Assert.Contains(e.Errors, x => x.ToString().EndsWith("field 'set.partner': " + message));
        // A failed load must not leave a half-built scene behind, so the first object must be
        // absent although its own template was fine.
        Assert.DoesNotContain(host.Runtime.RootObjects, r => r.Name == "First");
    }

    /// <summary>
    /// Many JSON readers quietly keep one of two equal keys, which would hide an editing mistake.
    /// The rows repeat a key in an entry, in its overrides and at the top level, where the message
    /// has no entry to name.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "template": "Spinner", "position": [1, 0, 0], "position": [9, 0, 0] } ] }""", "entry #1 (Spinner), field 'position': is given twice")]
    [InlineData("""{ "objects": [ { "template": "Spinner", "set": { "speed": 1, "speed": 2 } } ] }""", "entry #1 (Spinner), field 'set.speed': is given twice")]
    [InlineData("""{ "objects": [], "objects": [ { "template": "Spinner" } ] }""", "field 'objects': is given twice")]
    public void A_key_given_twice_is_refused_naming_file_entry_and_field(string scene, string said)
    {
        var host = Host(scene);
        var errors = ContentValidator.Validate(host.Runtime).Select(e => e.ToString()).ToList();
        Assert.Contains("Scenes/level.json, " + said, errors);
    }

    [Fact]
    public async Task A_scene_file_that_is_a_named_pipe_is_reported_not_waited_on()
    {
        // Writes an ordinary file first, which also creates the folder, and then puts a pipe in
        // its place under the same name.
        var host = Host("{}");
        var path = Path.Combine(dir, "Scenes", "level.json");
        File.Delete(path);
        Hosting.GuardedFileTests.Plant("pipe", path);
        // Opening a pipe that has no writer can block for ever. Validation therefore runs on
        // another thread, and the time limit turns a hang into a failed test.
        var errors = await Task.Run(() => ContentValidator.Validate(host.Runtime)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Contains(errors, e => e.File == "Scenes/level.json" && e.Message.Contains("named pipe"));
    }
}
