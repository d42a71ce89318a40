/*
 * Registers two templates: the cable itself and an object that carries its spawner. Build puts the
 * spline, the tube and the controlling components on a root, then adds one physics body per
 * segment and one spline point per body, in the same order, so index i means the same place in
 * both. Joints and spline connections come in a second pass, once the bodies exist. The plug is
 * then hung on the first segment and the bulb on the last, each as a child that follows its
 * segment.
 */
using System.Numerics;
using _Drenvik_.Scripts.Game.CableManagement;
using Engine.Physics;
using Engine.Rendering;
using Packages.Splines;

namespace _Drenvik_.Content;

/// <summary>
/// The base cable (the default skin's look): a chain of capsule bodies along the root's −Z, a smooth
/// tube along them, a two-pin plug on the head and a light bulb on the tail.
/// </summary>
public static class CableTemplates
{
    /// <summary>
    /// Template key. In type positions such as AddComponent&lt;Cable&gt; the same name still means
    /// the component, since type lookup ignores fields.
    /// </summary>
    public const string Cable = "Cable";
    /// <summary>
    /// Drives the building loop, the tail test and InitialCableLength together, so the three stay
    /// in step when it changes.
    /// </summary>
    public const int TemplateSegments = 10;

    /// <summary>The radius of the body around each segment; the tube's drawn radius at resting size matches it.</summary>
    public const float SegmentRadius = 0.38f;
    public const float SegmentMass = 1f;

    public static readonly Color CableColor = Color.FromHex("#2E3342");
    public static readonly Color PlugColor = Color.FromHex("#F7F7F2");
    public static readonly Color PinColor = Color.FromHex("#E2B65A");
    public static readonly Color GlassColor = Color.FromHex("#FFE9A6");
    public static readonly Color GlowColor = Color.FromHex("#FFD54A");

    public const string Spawner = "CableSpawner";

    public static void Register(TemplateRegistry t)
    {
        t.Define(Cable, Build);
        // A scene sets its joystick by name: "set": {"joystick": "@Joystick"}.
        t.Define(Spawner, () =>
        {
            var o = new SceneObject("Cable Spawner");
            o.AddComponent<CableSpawner>();
            return o;
        });
    }

    /// <summary>A warm see-through ball a little fatter than the bulge, which it rides from the plug to the tail.</summary>
    private static SwallowGlow SwallowGlow(SceneObject cable)
    {
        // The component sits on this outer object and the mesh on a child. The ball's radius is
        // 0.38 × 1.9 = 0.722, nearly twice the resting tube's.
        var o = new SceneObject("Swallow Glow", cable.Transform);
        var ball = new SceneObject("Glow", o.Transform);
        var renderer = ball.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Sphere(SegmentRadius * 1.9f, 20, 12);
        renderer.SharedMaterial = new Material("swallow glow", new Color(1f, 0.8f, 0.25f, 0.5f)) { Surface = SurfaceType.Transparent, Emission = new Color(1f, 0.8f, 0.3f), Shader = ShaderKind.Unlit };
        return o.AddComponent<SwallowGlow>();
    }

    private static SceneObject Build()
    {
        var root = new SceneObject("Cable");
        var spline = root.AddComponent<Spline>();
        // World space matches the segment positions passed to AddPoint below.
        spline.Space = SplineSpace.World;
        spline.Type = SplineType.CatmullRom;
        var tube = root.AddComponent<TubeGenerator>();
        tube.Spline = spline;
        tube.Sides = 16;
        tube.SamplesPerSegment = 5;
        tube.CapMode = TubeCapMode.Round;
        tube.UVMode = TubeUVMode.Clip;
        // The spline points carry RestingSize as their size, so dividing by it here cancels out
        // and the tube rests at SegmentRadius. RestingSize must not be zero.
        tube.Radius = SegmentRadius / CableLengthener.RestingSize;
        // One instance goes to both the tube and the Cable component, so both refer to the
        // material that is drawn.
        var cableMaterial = new Material("cable", CableColor) { Smoothness = 0.75f };
        tube.Material = cableMaterial;
        var cable = root.AddComponent<Cable>();
        cable.InitialCableLength = TemplateSegments;
        cable.MaximumCableLength = 40;
        cable.CableMaterial = cableMaterial;
        var lengthener = root.AddComponent<CableLengthener>();
        lengthener.swallowGlow = SwallowGlow(root);
        root.AddComponent<CableShortener>();
        root.AddComponent<CableController>();

        var segments = new List<CableSegment>();
        for (int i = 0; i < TemplateSegments; i++)
        {
            var o = new SceneObject("Segment " + i, root.Transform) { Tag = CableTags.CableSegment };
            // Segment 0 is the head at the root's origin; the tail, segment 9, lies nine spacings
            // behind it.
            o.Transform.LocalPosition = new Vector3(0f, 0f, -CableSegment.Spacing * i);
            var body = o.AddComponent<Rigidbody>();
            body.Mass = SegmentMass;
            // Only the last segment gets the tail's drag.
            body.Drag = i == TemplateSegments - 1 ? CableSegment.TailDrag : CableSegment.InnerDrag;
            body.AngularDrag = 2f;
            var capsule = o.AddComponent<CapsuleCollider>();
            capsule.Direction = CapsuleDirection.Z;
            capsule.Radius = SegmentRadius;
            capsule.Height = CableSegment.Spacing;
            capsule.Friction = 0.5f;
            o.AddComponent<SplineNode>();
            segments.Add(o.AddComponent<CableSegment>());
            // Reads the world position, so LocalPosition must be set first. Adding exactly one
            // point per segment is what makes the index passed to AddConnection right.
            spline.AddPoint(new SplinePoint(o.Transform.Position, CableLengthener.RestingSize), SplineSpace.World);
        }
        // A joint needs the next segment's Rigidbody, which is why this waits for the first loop
        // to finish. Each segment joins the one behind it and the last joins nothing: ten
        // segments, nine joints.
        for (int i = 0; i < segments.Count; i++)
        {
            segments[i].SceneObject.GetComponent<SplineNode>()!.AddConnection(spline, i);
            if (i + 1 < segments.Count) segments[i].AddJoint(segments[i + 1].SceneObject.GetComponent<Rigidbody>()!);
        }

        BuildPlug(segments[0].Transform);
        BuildBulb(segments[^1].Transform);
        return root;
    }

    /// <summary>
    /// Adds the plug in front of the head, along +Z, with no Rigidbody of its own. The collider box
    /// runs from Z = 0 to 0.9, while the pins reach past it to about 1.4.
    /// </summary>
    private static void BuildPlug(Transform head)
    {
        var plug = new SceneObject("Plug", head) { Tag = CableTags.PlugHead };
        var box = plug.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0f, 0.45f);
        box.Size = new Vector3(0.7f, 0.62f, 0.9f);
        box.Friction = 0.5f;
        plug.AddComponent<Plug>();

        var white = new Material("plug", PlugColor) { Smoothness = 0.6f };
        var brass = new Material("pins", PinColor) { Smoothness = 0.85f };
        // Turns the Y axis onto Z, so round parts lie along the cable.
        var along = Quat.Euler(90f, 0f, 0f);
        MeshShapes.Part(plug.Transform, "Collar", PrimitiveMeshes.Frustum(SegmentRadius, 0.34f, 0.3f, 24), white, new Vector3(0f, 0f, 0.15f), along);
        MeshShapes.Part(plug.Transform, "Body", PrimitiveMeshes.RoundedBox(new Vector3(0.72f, 0.64f, 0.55f), 0.16f), white, new Vector3(0f, 0f, 0.55f));
        // Spans Z 0.80 to 0.88 and the body ends at 0.825, so the face stands slightly proud of
        // it.
        MeshShapes.Part(plug.Transform, "Face", PrimitiveMeshes.RoundedBox(new Vector3(0.62f, 0.54f, 0.08f), 0.04f), new Material("plug face", Color.FromHex("#DADAD2")) { Smoothness = 0.4f }, new Vector3(0f, 0f, 0.84f));
        foreach (float x in new[] { -0.16f, 0.16f })
        {
            MeshShapes.Part(plug.Transform, "Pin", PrimitiveMeshes.Cylinder(0.055f, 0.5f, 16), brass, new Vector3(x, 0f, 1.1f), along);
            // Rounds off the pin: its centre is the pin's far end, 1.1 + 0.25 = 1.35, and its
            // radius is the pin's.
            MeshShapes.Part(plug.Transform, "Pin Tip", PrimitiveMeshes.Sphere(0.055f, 12, 8), brass, new Vector3(x, 0f, 1.35f));
        }
    }

    /// <summary>
    /// Builds the bulb behind the tail, along −Z: base and thread rings first, then the glass, with
    /// the light effect centred in it.
    /// </summary>
    private static void BuildBulb(Transform tail)
    {
        var bulbObject = new SceneObject("Bulb", tail) { Tag = CableTags.LightBulb };
        const float glassRadius = 0.42f;
        var glassCentre = new Vector3(0f, 0f, -0.95f);
        var renderer = bulbObject.AddComponent<MeshRenderer>();
        // Scaling comes before the translation, so the glass stretches about its own centre. In
        // the other order the centre would move too, from −0.95 to −1.064.
        renderer.Mesh = MeshShapes.Transformed(PrimitiveMeshes.Sphere(glassRadius, 32, 18), Matrix4x4.CreateScale(1f, 1f, 1.12f) * Matrix4x4.CreateTranslation(glassCentre), "Bulb Glass");
        renderer.SharedMaterial = new Material("yellow", GlassColor) { Smoothness = 0.95f };
        var sphere = bulbObject.AddComponent<SphereCollider>();
        sphere.Center = glassCentre;
        // The collider stays a true sphere, so the stretched glass extends about 0.05 beyond it at
        // either end.
        sphere.Radius = glassRadius;

        var metal = new Material("bulb base", Color.FromHex("#B9BEC7")) { Smoothness = 0.8f };
        var along = Quat.Euler(90f, 0f, 0f);
        MeshShapes.Part(bulbObject.Transform, "Base", PrimitiveMeshes.Cylinder(0.26f, 0.32f, 24), metal, new Vector3(0f, 0f, -0.42f), along);
        // Rings at Z = −0.31, −0.40 and −0.49, all within the base's −0.26 to −0.58.
        for (int i = 0; i < 3; i++)
            MeshShapes.Part(bulbObject.Transform, "Thread", PrimitiveMeshes.Torus(0.26f, 0.035f, 24, 8), metal, new Vector3(0f, 0f, -0.31f - 0.09f * i), along);

        var glow = new SceneObject("Light Effect", bulbObject.Transform);
        glow.Transform.LocalPosition = glassCentre;
        var halo = new Material("bulb halo", new Color(1f, 0.86f, 0.35f, 0.28f)) { Surface = SurfaceType.Transparent, Emission = new Color(1f, 0.8f, 0.3f), Shader = ShaderKind.Unlit };
        MeshShapes.Part(glow.Transform, "Halo", PrimitiveMeshes.Sphere(0.8f, 24, 14), halo, Vector3.Zero);
        var sparks = glow.AddComponent<ParticleSystem>();
        sparks.Looping = true;
        // With lifetimes of 0.5 to 0.9 seconds, about ten sparks are alive at a time (14 × 0.7).
        sparks.EmissionRate = 14f;
        sparks.StartLifetime = new FloatRange(0.5f, 0.9f);
        sparks.StartSpeed = new FloatRange(0.6f, 1.4f);
        sparks.StartSize = new FloatRange(0.08f, 0.16f);
        sparks.StartColor = new Color(1f, 0.93f, 0.55f, 1f);
        // Alpha falls to 0, so a spark fades out instead of vanishing at the end of its life.
        sparks.EndColor = new Color(1f, 0.75f, 0.2f, 0f);
        sparks.Spread = 180f;
        sparks.Radius = 0.4f;
        // Points up, so the sparks drift upwards.
        sparks.Gravity = new Vector3(0f, 0.5f, 0f);
        sparks.Additive = true;
        // The effect starts hidden; the Bulb component gets the reference to it below.
        glow.SetActive(false);

        var bulb = bulbObject.AddComponent<Bulb>();
        bulb.LightEffect = glow;
        // Only handed over here: the glass starts with the plain yellow material set above.
        bulb.GlossyBulbMaterial = new Material("glossyBulb", new Color(1f, 0.95f, 0.7f)) { Emission = GlowColor, Smoothness = 1f };
    }
}
