/*
 * Checks that a skin's look reaches the objects in the scene: tube, plug, bulb, pieces cut off and
 * the cable that is respawned on selection. Start launches two skins, a plain Classic that is
 * selected and a ringed Candy that is unlocked, and registers the cable templates. Copy then
 * instantiates a skin's template, and the tests run frames before they look at the result. Many
 * checks compare materials by reference, because copies and cut pieces are expected to share the
 * material of their skin instead of holding an equal one.
 */
using System.Numerics;
using _Drenvik_.Content;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.Skins;
using Drenvik.Tests.Cable;
using Engine.Rendering;
using Packages.Joystick;
using Packages.Splines;
using Tovask.Scripts.Systems.GameStateSystem;
using CableRoot = _Drenvik_.Scripts.Game.CableManagement.Cable;

namespace Drenvik.Tests.Skins;

public sealed class SkinDressingTests : IDisposable
{
    private static readonly Color Red = Color.FromHex("#E8364F");
    private static readonly Color Cream = Color.FromHex("#FFF4E0");
    private static readonly Color Navy = Color.FromHex("#22306B");
    private static readonly Color Gold = Color.FromHex("#F2C14E");
    private static readonly Color Pink = Color.FromHex("#FF8AC8");
    private static readonly Color Glow = Color.FromHex("#FF4FA3");

    private SkinProcess process;

    public SkinDressingTests() => process = Start(BulbMaterial.Pink);

    public void Dispose() => process.Dispose();

    /// <summary>
    /// Every part gets a colour of its own, so a material that ends up on the wrong part is
    /// noticed.
    /// </summary>
    private static SkinLook Rings(BulbMaterial bulb) => new()
    {
        Pattern = TubePattern.Rings, BaseColor = Red, AccentColor = Cream, Repeats = 20, Width = 0.5f,
        PlugColor = Navy, PinColor = Gold, BulbColor = Pink, BulbMaterial = bulb, GlowColor = Glow,
    };

    private static SkinProcess Start(BulbMaterial bulb)
    {
        // SkinProcess resets the core and SkinManager but not these two classes, whose static
        // state would otherwise carry over from an earlier test.
        GameplayManager.ResetForNewProcess();
        CollectiblesCounter.ResetForNewProcess();
        var process = new SkinProcess(() =>
        {
            var classic = SkinProcess.Skin<CommonSkinSettings>("Classic", EItemState.Selected);
            classic.SetLook(new SkinLook { BaseColor = Cream, PlugColor = Cream });
            var candy = SkinProcess.Skin<CommonSkinSettings>("Candy", EItemState.Unlocked);
            candy.SetLook(Rings(bulb));
            return new SkinSettings[] { classic, candy };
        });
        process.Host.FrameTime = 0.02;
        // The templates belong to the host's runtime, so they can be registered only once the
        // process exists.
        CableTemplates.Register(process.Host.Runtime.Templates);
        return process;
    }

    private static CableRoot Copy(SkinSettings skin)
    {
        var copy = SceneObject.Instantiate(skin.SkinTemplate, new Vector3(1f, 0.4f, 5f), Quaternion.Identity);
        return copy.GetComponent<CableRoot>()!;
    }

    /// <summary>
    /// Allows each channel to differ by less than 0.02 and ignores alpha, so a texel need not match
    /// its hex colour exactly.
    /// </summary>
    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.02f && MathF.Abs(a.G - b.G) < 0.02f && MathF.Abs(a.B - b.B) < 0.02f;

    [Theory]
    [InlineData(BulbMaterial.Yellow)]
    [InlineData(BulbMaterial.SkinsTex)]
    [InlineData(BulbMaterial.Pink)]
    [InlineData(BulbMaterial.Turquoise)]
    [InlineData(BulbMaterial.YellowTransparent)]
    public void The_bulb_wears_the_skins_material_and_lights_up_in_its_glow(BulbMaterial kind)
    {
        // The constructor has already launched a process with the pink bulb; it is replaced so
        // that Candy is built with the requested kind.
        process.Dispose();
        process = Start(kind);
        var cable = Copy(SkinProcess.Find("Candy"));
        process.Host.RunFrame();
        var bulb = cable.Bulb!;
        var glass = bulb.Renderer!.SharedMaterial!;
        Assert.Equal(BulbMaterialNames.Of(kind), glass.Name);
        // The kind decides the material's name, but the colour comes from BulbColor, so it is Pink
        // for all five kinds.
        Assert.Equal(Pink, glass.Color);

        cable.LightUp();

        // Lighting up switches the renderer to a second material. Its emission must be GlowColor,
        // which differs from BulbColor, so mixing up the two would fail here.
        Assert.Same(bulb.GlossyBulbMaterial, bulb.Renderer.GetDrawMaterial(0));
        Assert.Equal(Glow, bulb.GlossyBulbMaterial!.Emission);
        Assert.True(bulb.IsLit);
    }

    [Fact]
    public void A_skin_dresses_tube_and_plug_in_its_own_materials_and_leaves_the_base_cable_alone()
    {
        var skin = SkinProcess.Find("Candy");
        var template = skin.SkinTemplate;
        // Reading the property twice must give the same object: the template is built once and
        // kept.
        Assert.Same(template, skin.SkinTemplate);
        var cable = Copy(skin);
        process.Host.RunFrame();

        var tube = cable.GetComponent<TubeGenerator>()!;
        var material = tube.Material!;
        Assert.Same(material, cable.CableMaterial);
        Assert.Same(material, tube.Renderer!.SharedMaterial);
        Assert.Equal(TubeUVMode.Clip, tube.UVMode);
        // One texture tile spans 20 control points: twenty rings of red and cream down its length.
        var texture = material.Texture!;
        Assert.True(texture.Repeat);
        // Each of the 20 repeats has one red and one cream band, which makes two changes per
        // repeat and 40 round the tile, including the one at the seam.
        Assert.Equal(2 * 20, ColourChangesDownTheTile(texture, Red, Cream));

        var plugMaterials = cable.Plug!.SceneObject.GetComponentsInChildren<MeshRenderer>().SelectMany(r => r.SharedMaterials).ToList();
        Assert.Contains(plugMaterials, m => m.Color == Gold);
        Assert.Contains(plugMaterials, m => m.Color == Navy);
        // The name prefix on all plug materials shows that none was left over from the base plug.
        Assert.All(plugMaterials, m => Assert.StartsWith("Candy ", m.Name));

        // The undressed template keeps its own look.
        var baseCable = process.Host.Runtime.Templates.Get(CableTemplates.Cable);
        Assert.NotSame(material, baseCable.GetComponent<TubeGenerator>()!.Material);
        // Inactive objects are included so that the template's parts are found whether or not they
        // are active.
        var basePlug = baseCable.GetComponentInChildren<Plug>(includeInactive: true)!.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.Contains(basePlug.SelectMany(r => r.SharedMaterials), m => m.Color == CableTemplates.PlugColor);
        Assert.Equal("yellow", baseCable.GetComponentInChildren<Bulb>(includeInactive: true)!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
    }

    /// <summary>How often column 0 turns from one colour to the other, once round the tile (it repeats).</summary>
    private static int ColourChangesDownTheTile(Texture texture, Color a, Color b)
    {
        // Starts at the first texel that is clearly one of the two colours, since a blended edge
        // texel would give no definite colour to count from.
        int start = 0;
        while (!Near(texture.GetPixel(0, start), a) && !Near(texture.GetPixel(0, start), b)) start++;
        bool onA = Near(texture.GetPixel(0, start), a);
        int changes = 0;
        // Running up to and including Height brings the last step back to the start texel, which
        // counts the change across the seam. With four texels red, red, cream, cream the changes
        // fall at i = 2 and i = 4, giving 2.
        for (int i = 1; i <= texture.Height; i++)
        {
            var c = texture.GetPixel(0, (start + i) % texture.Height);
            // Only the opposite colour counts, so blended texels between two bands leave onA as it
            // is and a soft edge is counted once.
            if (onA ? Near(c, b) : Near(c, a))
            {
                changes++;
                onA = !onA;
            }
        }
        return changes;
    }

    [Fact]
    public void A_piece_cut_off_keeps_the_skin()
    {
        var cable = Copy(SkinProcess.Find("Candy"));
        process.Host.RunFrames(5);

        cable.Split(cable.CableSegments[6]);
        process.Host.RunFrame();

        var piece = process.Host.Runtime.FindObject(CableShortener.CutCableName)!;
        // The piece is found by the name given to cut cables. Both its generator and its renderer
        // must hold the very material of the cable it came from.
        Assert.Same(cable.CableMaterial, piece.GetComponent<TubeGenerator>()!.Material);
        Assert.Same(cable.CableMaterial, piece.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void Selecting_a_skin_respawns_the_cable_in_that_skin_and_the_camera_follows_the_new_head()
    {
        GameStateManager.CurrentState = GameState.Menu;
        CableScene.Block("Floor", new Vector3(1f, -0.5f, 0f), new Vector3(3f, 1f, 60f));
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        var follower = camera.AddComponent<CameraController>();
        follower.Offset = new Vector3(-14f, 9f, -6f);
        var joystick = new SceneObject("Joystick").AddComponent<FloatingJoystick>();
        var spawnerObject = new SceneObject("Spawner");
        spawnerObject.Transform.Position = new Vector3(1f, 0.4f, 3f);
        var spawner = spawnerObject.AddComponent<CableSpawner>();
        // Set before any frame runs, so the spawner has the joystick when it creates its first
        // cable.
        spawner.Joystick = joystick;
        process.Host.RunFor(1);
        var classicCable = spawner.CurrentCable!;
        Assert.Equal("Classic", classicCable.GetComponent<SkinWearer>()!.SkinName);
        var before = camera.Transform.Position;

        SkinProcess.Find("Candy").HandleClicked();

        // No frame runs between the click and these checks, so the replacement has to be complete
        // when HandleClicked returns.
        var candyCable = spawner.CurrentCable!;
        Assert.NotSame(classicCable, candyCable);
        // The old cable stops being alive at once, but whether it can still be found by name is
        // checked only after the next frame.
        Assert.False(classicCable.IsAlive);
        Assert.Equal("Candy", candyCable.GetComponent<SkinWearer>()!.SkinName);
        var cable = candyCable.GetComponent<CableRoot>()!;
        Assert.Same(SkinProcess.Find("Candy").SkinTemplate.GetComponent<CableRoot>()!.CableMaterial, cable.CableMaterial);
        // The follower must have been moved to the new cable and its first segment; otherwise it
        // would keep tracking a destroyed object.
        Assert.Same(cable, follower.Cable);
        Assert.Same(cable.FirstSegmentTransform, follower.Target);
        Assert.Same(joystick, candyCable.GetComponent<CableController>()!.Joystick);
        process.Host.RunFrame();
        Assert.Null(process.Host.Runtime.FindObject(classicCable.Name));
        Assert.True(Vector3.Distance(before, camera.Transform.Position) < 0.5f, "the camera jumped");
        // Spawned at the spawner; the new cable may settle a few hundredths along the floor in its first frame.
        Assert.InRange(cable.CurrentZPosition(), 2.85f, 3.15f);

        // Back to the first skin: its template was built once and is copied again.
        SkinProcess.Find("Classic").HandleClicked();
        var again = spawner.CurrentCable!.GetComponent<CableRoot>()!;
        Assert.Same(SkinProcess.Find("Classic").SkinTemplate.GetComponent<CableRoot>()!.CableMaterial, again.CableMaterial);
        Assert.Same(again, follower.Cable);
    }
}
