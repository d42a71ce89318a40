/*
 * Runs the game headless and computes what each surface would show with LitShading, so no pixels
 * are read. Both tests start a host, run three frames, gather the cable's and the lanes' materials
 * and hand them to Failures, which yields one sentence per combination that falls short;
 * Assert.Empty then prints the misses. The hand-built test takes its lanes from the running scene,
 * the generated one from the block templates, judged under level 1's sun and camera.
 */
using System.Numerics;
using Drenvik.Tests.Support;
using _Drenvik_;
using _Drenvik_.Content;
using _Drenvik_.Scripts.Game.Leveling.LevelGeneration;
using Engine.Hosting;
using Engine.Rendering;

namespace Drenvik.Tests.Look;

/// <summary>
/// The starting cable must stand out from the lane it lies on: the luminance contrast of what each
/// shows under the level's sun is at least 3 : 1, in the sun and in shadow, on the tube's top and on
/// the side the camera sees, in every hand-built level and on every generated block.
/// </summary>
public sealed class TrackContrastTests : IDisposable
{
    private const float Needed = 3f;
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-look-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(dataDir, true); } catch (IOException) { } }

    /// <summary>
    /// Static state is shared by the hosts of one test process, so it is reset before the new game
    /// is constructed. The level travels as an option string, written culture-free.
    /// </summary>
    private HeadlessHost Start(int level)
    {
        GameStatics.Reset();
        return new HeadlessHost(new DrenvikGame(), new HostContext
        {
            DataDirectory = dataDir,
            ContentDirectory = AppPaths.DefaultContentDirectory(),
            Headless = true,
            Options = new Dictionary<string, string> { ["level"] = level.ToString(System.Globalization.CultureInfo.InvariantCulture) },
        });
    }

    /// <summary>The drawn tube's average colour: its pattern texture under the material's tint.</summary>
    private static Color TubeColour(Material m)
    {
        // Without a texture the tint alone is the colour. Otherwise the texels are averaged and
        // then tinted: one red and one blue texel give (0.5, 0, 0.5) under a white tint.
        if (m.Texture is not { } tex) return m.Color;
        float r = 0, g = 0, b = 0;
        for (int y = 0; y < tex.Height; y++)
            for (int x = 0; x < tex.Width; x++)
            {
                var c = tex.GetPixel(x, y);
                r += c.R; g += c.G; b += c.B;
            }
        float n = tex.Width * tex.Height;
        return new Color(r / n, g / n, b / n) * m.Color;
    }

    /// <summary>
    /// Being an iterator, this runs only when Assert.Empty enumerates it, and so does the throw for
    /// a missing sun. Each lane gets four checks, two light states by two faces.
    /// </summary>
    private static IEnumerable<string> Failures(RenderWorld world, Camera camera, Color cable, IEnumerable<(string Where, Material Lane)> lanes)
    {
        var light = world.MainLight ?? throw new InvalidOperationException("The level has no sun.");
        var sun = light.Transform.Forward;
        var glow = light.Color * light.Intensity;
        // Both the lane and the tube's top are shaded with this normal. For the side, a camera
        // looking along (0, -0.6, 0.8) flattens to (0, 0, -1) towards the viewer, and with up
        // added gives about (0, 0.71, -0.71). The camera must not look straight down, or nothing
        // is left to normalize.
        var up = Vector3.UnitY;
        // The tube's side the camera sees: half-way between straight up and towards the camera.
        var seen = Vector3.Normalize(up + Vector3.Normalize(-camera.Transform.Forward with { Y = 0 }));
        foreach (var (where, lane) in lanes)
            foreach (float sunlight in new[] { 1f, 0f })
            {
                // Lane and cable get the same sunlight value, so a lit cable is not compared with
                // a shaded lane.
                var laneShown = LitShading.Shade(lane.Color, up, sun, glow, world.AmbientSky, world.AmbientGround, sunlight);
                foreach (var (face, normal) in new[] { ("top", up), ("side", seen) })
                {
                    var cableShown = LitShading.Shade(cable, normal, sun, glow, world.AmbientSky, world.AmbientGround, sunlight);
                    float contrast = LitShading.Contrast(cableShown, laneShown);
                    // Exactly 3 passes. The message rounds to two decimals, so a miss of 2.996
                    // reads as 3.00 : 1.
                    if (contrast < Needed)
                        yield return $"{where}: the cable's {face} {(sunlight > 0 ? "in the sun" : "in shadow")} against '{lane.Name}' is {contrast:0.00} : 1";
                }
            }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_starting_cable_reads_against_the_lane_of_every_hand_built_level(int level)
    {
        var host = Start(level);
        host.RunFrames(3);
        // Shows that the level option took effect; otherwise each case could be judging the same
        // level.
        Assert.Equal(level, host.Runtime.Scenes.ActiveSceneIndex);
        var cable = Assert.Single(host.Runtime.FindObjectsOfType<_Drenvik_.Scripts.Game.CableManagement.Cable>());
        var world = RenderWorld.Of(host.Runtime);
        var lanes = host.Runtime.FindObjectsOfType<TrackPiece>().Select(p => ($"level {level}, {p.Name}", p.topMaterial!)).ToList();
        // With no lanes Failures yields nothing and the last assertion would pass without checking
        // anything.
        Assert.NotEmpty(lanes);
        Assert.Empty(Failures(world, world.MainCamera!, TubeColour(cable.CableMaterial!), lanes));
    }

    [Fact]
    public void The_starting_cable_reads_against_the_lane_of_every_generated_block()
    {
        var host = Start(1);
        host.RunFrames(3);
        var cable = Assert.Single(host.Runtime.FindObjectsOfType<_Drenvik_.Scripts.Game.CableManagement.Cable>());
        var world = RenderWorld.Of(host.Runtime);
        var templates = host.Runtime.Templates;
        var lanes = new List<(string, Material)>();
        // Blocks are read from their templates without being placed in the level, so the result
        // does not hang on which blocks a generator would pick.
        foreach (var name in BlocksGenerated.Introductory.Concat(BlocksGenerated.Dangerous).Concat(BlocksGenerated.General).Append("Finish"))
        {
            var block = templates.Get(name);
            var pieces = block.GetComponentsInChildren<TrackPiece>(true);
            // Asserted per block, since one block without pieces would go unnoticed in the joined
            // list.
            Assert.NotEmpty(pieces);
            lanes.AddRange(pieces.Select(p => ($"{name}, {p.Name}", p.topMaterial!)));
        }
        Assert.Empty(Failures(world, world.MainCamera!, TubeColour(cable.CableMaterial!), lanes));
    }
}
