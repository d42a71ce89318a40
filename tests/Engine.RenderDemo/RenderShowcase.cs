/*
 * Supplies a game made of one code-built scene. Configure registers Build as the scene's source,
 * and when the scene is built, Build fills it with 3D objects through BuildWorld and then with a
 * canvas through BuildUI. Meshes go through the helper Place and rectangles through the helper Ui,
 * so both are set up in one uniform way. BuildUI also keeps two of its results in public
 * properties, which stay null until the scene has been built. Nothing here runs per frame, so any
 * motion comes from the components themselves.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Engine.RenderDemo;

/// <summary>
/// A small scene that shows what the renderer and the UI can do: lit meshes on a track, a
/// transparent bubble, a looping particle burst and a panel with text, a filled bar and buttons.
/// Used for screenshots of the real window.
/// </summary>
public sealed class RenderShowcase : IGame
{
    /// <summary>The play button, for checks of where the layout put it.</summary>
    public RectTransform? PlayButton { get; private set; }
    /// <summary>
    /// The filled part of the progress bar, set by BuildUI. Null before the scene is built, and
    /// replaced by the new image if the scene is built again.
    /// </summary>
    public Image? ProgressFill { get; private set; }

    /// <summary>
    /// Passes Build as a delegate, so no object is created at this point. The list has a single
    /// entry, which gives the scene index 0.
    /// </summary>
    public void Configure(Runtime runtime, HostContext context) =>
        runtime.Scenes.SetBuildList(new ISceneSource[] { new CodeScene("Showcase", Build) });

    public void OnStartup(Runtime runtime) { }

    /// <summary>
    /// An instance method because BuildUI writes to the properties of this object, while BuildWorld
    /// keeps nothing and can be static.
    /// </summary>
    private void Build(Runtime runtime)
    {
        BuildWorld();
        BuildUI();
    }

    private static void BuildWorld()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50;
        // The camera stands beside the track and above it. From here to the target the offset is
        // (-10, -9.8, 9), which is a view tilted down by about 36 degrees. The position comes
        // first because the direction to the target depends on it.
        cam.Transform.Position = new Vector3(11f, 10f, 0.5f);
        cam.Transform.LookAt(new Vector3(1, 0.2f, 9.5f));

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = Quat.LookRotation(new Vector3(-0.5f, -1f, 0.45f), Vector3.UnitY);

        var trackMat = new Material("track", Color.FromHex("#F4EDE4")) { Smoothness = 0.15f };
        var sideMat = new Material("border", Color.FromHex("#8FD3C8")) { Smoothness = 0.25f };
        // With boxes centred on their position, a height of 0.4 at y = -0.2 puts the top of the
        // track at y = 0, so the heights of the objects below read as heights above the track. The
        // width of 3 around x = 1 covers -0.5 to 2.5, and the length of 22 around z = 8 covers -3
        // to 19.
        Place("Track", PrimitiveMeshes.RoundedBox(new Vector3(3, 0.4f, 22), 0.18f), trackMat, new Vector3(1, -0.2f, 8));
        // The inner edge lies at -0.6 + 0.175 = -0.425, a little inside the track's edge at -0.5,
        // so no gap shows between them. The right border mirrors this around x = 1 and shares the
        // same material object.
        Place("Border L", PrimitiveMeshes.RoundedBox(new Vector3(0.35f, 0.6f, 22), 0.15f), sideMat, new Vector3(-0.6f, 0.1f, 8));
        Place("Border R", PrimitiveMeshes.RoundedBox(new Vector3(0.35f, 0.6f, 22), 0.15f), sideMat, new Vector3(2.6f, 0.1f, 8));

        var cable = new Material("yellow", Color.FromHex("#FFC83D")) { Smoothness = 0.55f };
        // Lays seven capsules along z, from 1.5 to 6, as one wavy cable. The step of 0.75 is
        // shorter than the 0.9 given to each capsule, so neighbours overlap. The sine moves the
        // height around 0.35: i = 0 gives 0.35, i = 2 about 0.60 and i = 6 about 0.13. The turn of
        // 90 degrees around x lays the capsules down along the track.
        for (int i = 0; i < 7; i++)
            Place("Segment " + i, PrimitiveMeshes.Capsule(0.22f, 0.9f, 20, 12), cable, new Vector3(1, 0.35f + MathF.Sin(i * 0.7f) * 0.25f, 1.5f + i * 0.75f),
                Quat.Euler(90, 0, 0));
        Place("Gem", PrimitiveMeshes.Gem(0.45f, 0.7f), new Material("gem", Color.FromHex("#4FC3FF")) { Smoothness = 0.9f, Emission = new Color(0.05f, 0.12f, 0.2f) },
            new Vector3(1, 0.9f, 8.5f), Quat.Euler(0, 20, 0));
        Place("Food", PrimitiveMeshes.Sphere(0.35f), new Material("food", Color.FromHex("#FF6B6B")) { Smoothness = 0.6f }, new Vector3(1, 0.55f, 10.5f));
        Place("Ring", PrimitiveMeshes.Torus(0.5f, 0.12f), new Material("ring", Color.FromHex("#B28DFF")) { Smoothness = 0.7f }, new Vector3(1, 0.9f, 12.5f), Quat.Euler(90, 0, 0));
        Place("Blade", PrimitiveMeshes.Cylinder(0.8f, 0.08f, 40), new Material("blade", Color.FromHex("#C9D3DD")) { Smoothness = 0.95f }, new Vector3(1, 0.8f, 14.5f), Quat.Euler(0, 0, 90));
        Place("Cone", PrimitiveMeshes.Cone(0.35f, 0.8f), new Material("cone", Color.FromHex("#FF9F43")), new Vector3(1, 0.4f, 16.5f));
        Place("Socket", PrimitiveMeshes.Box(new Vector3(1.2f, 1.2f, 0.5f)), new Material("socket", Color.FromHex("#5A6B7D")) { Smoothness = 0.4f }, new Vector3(1, 0.6f, 18.5f));
        // The alpha of 0.35 goes together with the transparent surface type, which the other
        // materials here don't set. The sphere reaches down to y = 0.4, just above the last cable
        // segment at z = 6, so there is opaque geometry behind it to blend with.
        Place("Bubble", PrimitiveMeshes.Sphere(0.7f), new Material("bubble", new Color(0.7f, 0.9f, 1f, 0.35f)) { Surface = SurfaceType.Transparent, Smoothness = 1f },
            new Vector3(1, 1.1f, 6.2f));

        var burst = new SceneObject("Sparkles");
        // Same x and z as the gem and 0.3 higher, so the particles seem to come from it.
        burst.Transform.Position = new Vector3(1, 1.2f, 8.5f);
        var ps = burst.AddComponent<ParticleSystem>();
        ps.Looping = true;
        // Each loop of 0.8 s releases 36 particles at its start. Lifetimes run from 0.7 to 1.1 s,
        // so some particles of one burst can still be alive when the next begins.
        ps.Duration = 0.8f;
        ps.Bursts = new[] { new ParticleBurst(0, 36) };
        ps.StartLifetime = new FloatRange(0.7f, 1.1f);
        ps.StartSpeed = new FloatRange(1.5f, 3f);
        ps.StartSize = new FloatRange(0.25f, 0.45f);
        ps.StartColor = Color.FromHex("#FFB020");
        // Alpha 0 makes a particle fade out over its life instead of vanishing at once. It shrinks
        // as well: with the factor of 0.4 below, a start size of 0.25 to 0.45 ends at 0.1 to 0.18.
        ps.EndColor = new Color(1, 0.6f, 0.6f, 0);
        ps.EndSizeFactor = 0.4f;
        ps.Spread = 180;
        ps.Gravity = new Vector3(0, -2.5f, 0);
        ps.Drag = 1.5f;
    }

    /// <summary>
    /// Makes a root object with a mesh renderer. The material is assigned as shared, so callers
    /// that pass the same one, as the two borders do, get objects that change together when it is
    /// edited.
    /// </summary>
    private static void Place(string name, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        o.Transform.Position = position;
        // A null rotation leaves the object with the rotation it was created with.
        if (rotation is { } q) o.Transform.Rotation = q;
    }

    /// <summary>
    /// Builds the canvas from parent to child, since Ui needs an existing parent. Anchors are
    /// fractions of the parent's rectangle with (0, 0) at the bottom left, and positions and sizes
    /// are in canvas units.
    /// </summary>
    private void BuildUI()
    {
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();

        var panel = Ui("Panel", root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(960, 330));
        // With the pivot on the top edge, the offset of -70 is the gap between the top of the
        // canvas and the top of the panel. The pivot must match the anchor for that to hold.
        panel.Pivot = new Vector2(0.5f, 1);
        var panelImage = panel.SceneObject.AddComponent<Image>();
        panelImage.Color = new Color(1, 1, 1, 0.92f);
        panelImage.CornerRadius = 48;

        // The anchors span the panel's full width, so the size's x is added to it: 960 - 80 = 880,
        // a margin of 40 on both sides. The y anchors are equal, so 90 is the real height.
        var title = Ui("Title", panel.SceneObject, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -40), new Vector2(-80, 90));
        title.Pivot = new Vector2(0.5f, 1);
        var titleText = title.SceneObject.AddComponent<Text>();
        titleText.Value = "Level 7";
        titleText.FontSize = 76;
        titleText.Color = Color.FromHex("#3B4A6B");
        titleText.Alignment = Rendering.TextAnchor.MiddleLeft;

        var gems = Ui("Gems", panel.SceneObject, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -40), new Vector2(330, 90));
        gems.Pivot = new Vector2(1, 1);
        var gemsBg = gems.SceneObject.AddComponent<Image>();
        gemsBg.Color = Color.FromHex("#EAF4FF");
        gemsBg.CornerRadius = 45;
        // Anchors from zero to one with no offset or extra size make the label cover its parent
        // exactly. The bar's fill and the button labels use the same arrangement.
        var gemsLabel = Ui("Gems Label", gems.SceneObject, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        gemsLabel.Value = "1.2K gems";
        gemsLabel.FontSize = 50;
        gemsLabel.Color = Color.FromHex("#2F80ED");

        var bar = Ui("Progress", panel.SceneObject, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 70), new Vector2(-80, 56));
        var barBg = bar.SceneObject.AddComponent<Image>();
        barBg.Color = Color.FromHex("#E3E8F0");
        barBg.CornerRadius = 28;
        var fill = Ui("Fill", bar.SceneObject, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        ProgressFill = fill.SceneObject.AddComponent<Image>();
        ProgressFill.Color = Color.FromHex("#52C878");
        ProgressFill.CornerRadius = 28;
        ProgressFill.Type = ImageType.Filled;
        ProgressFill.FillAmount = 0.62f;
        // The anchor's x repeats the FillAmount of 0.62, which centres the bulb on the end of the
        // fill, about 546 units along the 880 wide bar. Change both together or they drift apart.
        // At 84 the bulb is taller than the 56 high bar and sticks out above and below.
        var bulb = Ui("Bulb", bar.SceneObject, new Vector2(0.62f, 0.5f), new Vector2(0.62f, 0.5f), Vector2.Zero, new Vector2(84, 84));
        var bulbImage = bulb.SceneObject.AddComponent<Image>();
        bulbImage.Color = Color.FromHex("#FFC83D");
        bulbImage.Ellipse = true;

        var play = Ui("Play Button", root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 380), new Vector2(560, 160));
        PlayButton = play;
        var playImage = play.SceneObject.AddComponent<Image>();
        playImage.Color = Color.FromHex("#FF8A3D");
        // Half the height of 160, which rounds the ends into semicircles. The gem counter, bar and
        // shop button follow the same rule, so a new height needs a new radius.
        playImage.CornerRadius = 80;
        play.SceneObject.AddComponent<Button>();
        var playText = Ui("Label", play.SceneObject, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        playText.Value = "PLAY";
        playText.FontSize = 72;
        playText.ShadowColor = new Color(0.6f, 0.25f, 0.05f, 0.5f);

        var shop = Ui("Shop Button", root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(420, 130));
        var shopImage = shop.SceneObject.AddComponent<Image>();
        shopImage.Color = Color.FromHex("#5B8DEF");
        shopImage.CornerRadius = 65;
        // Shows the disabled look of a button next to the enabled play button.
        shop.SceneObject.AddComponent<Button>().Interactable = false;
        var shopText = Ui("Label", shop.SceneObject, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        shopText.Value = "Shop";
        shopText.FontSize = 60;
    }

    /// <summary>
    /// Makes a child object with a RectTransform and returns that, so callers can add components or
    /// change the pivot. Equal anchors make the size absolute, while spread anchors make it a
    /// difference from the anchored span. The pivot keeps its default unless the caller sets it.
    /// </summary>
    private static RectTransform Ui(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent.Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }
}
