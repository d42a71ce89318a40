using System.Numerics;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Obstacles;
using _Drenvik_.Scripts.Game.Socket;
using _Drenvik_.Scripts.Settings;
using Engine.Physics;
using Engine.Rendering;
using Packages.Splines;
using Packages.Tweening;
using Tovask.Scripts.Systems.FXSystem;
using Tovask.Scripts.Systems.FXSystem.Effects;
using static _Drenvik_.Content.BlocksMeshKit;

namespace _Drenvik_.Content;

/// <summary>
/// Food, gems, blades, hammers and sockets. Every template's origin is where it stands on the lane
/// (X = 1 in a level, on the track's top) unless its summary says otherwise. The camera looks from +X
/// (forward runs to the right of the screen), so supports stand on the far side and signs face +X.
/// </summary>
public static class BlocksLevelObjects
{
    /// <summary>Hole height of a final socket above its origin, and how far before the origin the docked plug ends up.</summary>
    public const float SocketHoleHeight = 1.85f;
    public const float SocketPlugSetBack = 3.2f;
    /// <summary>A final socket's plate: across the lane, tall, and deep along it; its face stands 0.6 beyond the docked plug.</summary>
    public const float SocketPlateWidth = 2.0f, SocketPlateHeight = 1.7f, SocketPlateDepth = 0.5f;

    /// <summary>The gap a moving socket carries the head across, and how much lower the far side lies.</summary>
    public const float MovingSocketGap = 5f;
    public const float MovingSocketDrop = 2f;

    public static void Register(TemplateRegistry t, BlocksPalette p)
    {
        t.Define("Food", () => Food(t, p));
        t.Define("FX/Gem Burst", () => GemBurst());
        t.Define("FX/Gem Flash", () => Flash("Gem Flash", Color.FromHex("#7FDBFF").WithAlpha(0.9f), 3.2f));
        t.Define("FX/Food Pop", () => FoodPop());
        t.Define("FX/Food Flash", () => Flash("Food Flash", Color.FromHex("#FFD54A").WithAlpha(0.85f), 1.8f));
        t.Define("Gem", () => Gem(t, p));
        t.Define("Blade", () => Blade(t, p, "Blade"));
        t.Define("Blade/Hanging", () => HangingBlade(t, p));
        t.Define("Blade/Rising", () => RisingBlade(t, p));
        t.Define("FX/Knock Burst", () => Burst("Knock Burst", "#FFF3B0", "#FF8A00", 26, 5f, 9f, 0.3f));
        t.Define("FX/Knock Flash", () => Flash("Knock Flash", Color.FromHex("#FFFFFF").WithAlpha(0.95f), 3.4f));
        t.Define("FX/Cut Sparks", () => Burst("Cut Sparks", "#FFE27A", "#FF3B2F", 30, 4f, 8f, 0.14f));
        t.Define("Hammer", () => Hammer(t, p));
        t.Define("FinalSocket", () => FinalSocket(p));
        t.Define("MovingSocket", () => MovingSocket(p, MovingSocketGap, MovingSocketDrop));
    }

    internal static MeshRenderer Model(SceneObject parent, string name, Mesh mesh, params Material[] materials)
    {
        var o = new SceneObject(name, parent.Transform);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterials = materials;
        return r;
    }

    private static ParticleSystem Sparkles(SceneObject parent, string name, Color color, float rate, float radius, bool additive = true)
    {
        var o = new SceneObject(name, parent.Transform);
        var ps = o.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.EmissionRate = rate;
        ps.MaxParticles = 64;
        ps.StartLifetime = new FloatRange(0.5f, 1.1f);
        ps.StartSpeed = new FloatRange(0.2f, 0.7f);
        ps.StartSize = new FloatRange(0.06f, 0.16f);
        ps.StartColor = color;
        ps.EndColor = color.WithAlpha(0);
        ps.Spread = 180f;
        ps.Radius = radius;
        ps.Gravity = new Vector3(0, 0.6f, 0);
        ps.Additive = additive;
        return ps;
    }

    private static SceneObject Food(TemplateRegistry t, BlocksPalette p)
    {
        var root = new SceneObject("Food");
        var body = PrimitiveMeshes.Capsule(0.3f, 0.78f, 20, 10);
        var cap = PrimitiveMeshes.Cylinder(0.14f, 0.14f, 16);
        var band = PrimitiveMeshes.Torus(0.3f, 0.035f, 24, 8);
        var mesh = Combine("Food",
            P(body, 0, Vector3.Zero),
            P(cap, 1, new Vector3(0, 0.44f, 0)),
            P(band, 1, new Vector3(0, -0.16f, 0)));
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterials = new[] { p.Food, p.FoodCap };
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.75f;
        var spin = root.AddComponent<IdleMotion>();
        spin.spinDegreesPerSecond = 70f;

        var glow = new SceneObject("Light", root.Transform);
        Model(glow, "Halo", PrimitiveMeshes.Sphere(0.62f, 20, 12), p.Halo);
        Sparkles(glow, "Sparkles", Color.FromHex("#FFE27A"), 14f, 0.35f);
        glow.SetActive(false);

        var food = root.AddComponent<Food>();
        var eaten = new FXSettings { Name = "Food Eaten" };
        eaten.Effects.Add(new ParticleFX { ParticleTemplate = t.Get("FX/Food Pop"), LifeTime = 0.6f });
        eaten.Effects.Add(new ParticleFX { ParticleTemplate = t.Get("FX/Food Flash"), LifeTime = 0.4f });
        food.eatenFx = eaten;
        food.lightEffect = glow;
        food.distanceToTurnOn = 6f;
        food.glossyBulbMaterial = p.FoodGlow;
        return root;
    }

    /// <summary>A single soft light that swells and fades where something was picked up: the flash of a pickup.</summary>
    private static SceneObject Flash(string name, Color color, float size)
    {
        var root = new SceneObject(name);
        var ps = root.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.3f;
        ps.Bursts = new[] { new ParticleBurst(0f, 1) };
        ps.MaxParticles = 1;
        ps.StartLifetime = new FloatRange(0.22f, 0.22f);
        ps.StartSpeed = new FloatRange(0f, 0f);
        ps.StartSize = new FloatRange(size, size);
        ps.StartSizeFactor = 0.5f;
        ps.EndSizeFactor = 1.3f;
        ps.StartColor = color;
        ps.EndColor = color.WithAlpha(0f);
        ps.Gravity = Vector3.Zero;
        // Blended, not added: added light vanishes against the white track.
        ps.Additive = false;
        return root;
    }

    /// <summary>Warm crumbs popping off a food item as the plug swallows it.</summary>
    private static SceneObject FoodPop()
    {
        var root = new SceneObject("Food Pop");
        var ps = root.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.4f;
        ps.Bursts = new[] { new ParticleBurst(0f, 16) };
        ps.MaxParticles = 24;
        ps.StartLifetime = new FloatRange(0.25f, 0.45f);
        ps.StartSpeed = new FloatRange(2f, 4f);
        ps.StartSize = new FloatRange(0.1f, 0.2f);
        ps.StartColor = Color.FromHex("#FFC83D");
        ps.EndColor = Color.FromHex("#FF8A00").WithAlpha(0f);
        ps.Spread = 180f;
        ps.Gravity = new Vector3(0, -4f, 0);
        ps.Drag = 2.5f;
        ps.Additive = false;
        return root;
    }

    /// <summary>The sparkle a gem leaves when the plug takes it: a wide, bright spray, hard to miss.</summary>
    private static SceneObject GemBurst()
    {
        var root = new SceneObject("Gem Burst");
        var ps = root.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.6f;
        ps.Bursts = new[] { new ParticleBurst(0f, 44) };
        ps.MaxParticles = 56;
        ps.StartLifetime = new FloatRange(0.55f, 1f);
        ps.StartSpeed = new FloatRange(3.5f, 7.5f);
        ps.StartSize = new FloatRange(0.18f, 0.38f);
        ps.StartColor = Color.FromHex("#6FD8FF");
        ps.EndColor = Color.FromHex("#1E78D8").WithAlpha(0f);
        ps.Spread = 180f;
        ps.Gravity = new Vector3(0, -2f, 0);
        ps.Drag = 2f;
        ps.Additive = false;
        return root;
    }

    private static SceneObject Gem(TemplateRegistry t, BlocksPalette p)
    {
        var root = new SceneObject("Gem");
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.7f;
        var model = Model(root, "Model", PrimitiveMeshes.Gem(0.36f, 0.62f, 8), p.Gem).SceneObject;
        var idle = model.AddComponent<IdleMotion>();
        idle.spinDegreesPerSecond = 110f;
        idle.bobHeight = 0.12f;
        var sparkle = Sparkles(root, "Sparkle", Color.White, 5f, 0.45f);
        sparkle.StartSize = new FloatRange(0.05f, 0.11f);
        sparkle.Gravity = Vector3.Zero;
        var fx = new FXSettings { Name = "Gem Pickup" };
        var burst = new ParticleFX { ParticleTemplate = t.Get("FX/Gem Burst"), LifeTime = 1f };
        fx.Effects.Add(burst);
        fx.Effects.Add(new ParticleFX { ParticleTemplate = t.Get("FX/Gem Flash"), LifeTime = 0.4f });
        fx.Effects.Add(new SoundFX { Clip = GameSounds.GemPickup });
        root.AddComponent<Gem>().fxSettings = fx;
        return root;
    }

    /// <summary>A saw disc in the lane's plane, hub at the origin; only the model spins, the blade itself stands still.</summary>
    private static SceneObject Saw(SceneObject parent, BlocksPalette p, float radius)
    {
        var parts = new List<Part>
        {
            P(PrimitiveMeshes.Cylinder(radius, 0.09f, 48), 0, Vector3.Zero, Quat.Euler(0, 0, 90)),
            P(PrimitiveMeshes.Cylinder(radius * 0.3f, 0.16f, 24), 1, Vector3.Zero, Quat.Euler(0, 0, 90)),
            P(PrimitiveMeshes.Cylinder(radius * 0.09f, 0.2f, 12), 2, Vector3.Zero, Quat.Euler(0, 0, 90)),
        };
        var tooth = PrimitiveMeshes.Cone(0.1f, 0.24f, 4);
        const int teeth = 16;
        for (int i = 0; i < teeth; i++)
        {
            float a = MathF.Tau * i / teeth;
            var dir = new Vector3(0, MathF.Cos(a), MathF.Sin(a));
            // Each tooth leans a little, like a saw's.
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a + 0.35f);
            parts.Add(P(tooth, 0, dir * (radius + 0.06f), rot, new Vector3(1, 1, 0.45f)));
        }
        var saw = Model(parent, "Saw", Combine("Saw", parts), p.Steel, p.Danger, p.DarkSteel).SceneObject;
        var spin = saw.AddComponent<IdleMotion>();
        spin.spinAxis = Vector3.UnitX;
        spin.spinDegreesPerSecond = -420f;
        return saw;
    }

    private static SharpObstacle BladeOn(TemplateRegistry t, SceneObject o, BlocksPalette p, float radius)
    {
        o.AddComponent<SphereCollider>().Radius = radius;
        Saw(o, p, radius - 0.08f);
        // Clear hazards: a thick black ring round the teeth and a white one round the hub, a target no other thing wears.
        var ring = Quat.Euler(0, 0, 90);
        var mark = Model(o, "Hazard Mark", Combine("Saw Mark",
            P(PrimitiveMeshes.Torus(radius + 0.1f, 0.09f, 40, 8), 0, Vector3.Zero, ring),
            P(PrimitiveMeshes.Torus(radius * 0.5f, 0.07f, 28, 8), 1, Vector3.Zero, ring)),
            p.HazardBlack, p.HazardWhite).SceneObject;
        mark.SetActive(false);
        o.AddComponent<HazardMark>().mark = mark;
        var blade = o.AddComponent<SharpObstacle>();
        blade.cutFx = new FXSettings { Name = "Cable Cut" };
        blade.cutFx.Effects.Add(new ParticleFX { ParticleTemplate = t.Get("FX/Cut Sparks"), LifeTime = 0.6f });
        return blade;
    }

    private static void Slot(SceneObject parent, BlocksPalette p, float length)
    {
        var slot = Model(parent, "Slot", Combine("Slot",
            P(PrimitiveMeshes.RoundedBox(new Vector3(0.5f, 0.12f, length), 0.05f), 0, new Vector3(0, 0.02f, 0)),
            P(PrimitiveMeshes.RoundedBox(new Vector3(0.18f, 0.13f, length - 0.2f), 0.04f), 1, new Vector3(0, 0.03f, 0))),
            p.DarkSteel, p.SocketHole);
        _ = slot;
    }

    /// <summary>A saw standing half out of a slot in the floor: hop over it or lose the tail.</summary>
    private static SceneObject Blade(TemplateRegistry t, BlocksPalette p, string name)
    {
        var root = new SceneObject(name);
        BladeOn(t, root, p, 1.0f);
        Slot(root, p, 2.3f);
        return root;
    }

    /// <summary>Height of a hanging saw's hub over the floor under it.</summary>
    public const float HangingBladeHub = 2.05f;

    /// <summary>A saw hanging from a beam; the origin is the floor under it and the hub hangs over it: stay low.</summary>
    private static SceneObject HangingBlade(TemplateRegistry t, BlocksPalette p)
    {
        var root = new SceneObject("Blade/Hanging");
        var blade = new SceneObject("Blade", root.Transform);
        // High enough that a cable lying flat clears it with room for its bounce; a raised head does not.
        blade.Transform.LocalPosition = new Vector3(0, HangingBladeHub, 0);
        BladeOn(t, blade, p, 0.8f);
        Model(root, "Frame", Combine("Frame",
            P(PrimitiveMeshes.Cylinder(0.07f, 4.1f - HangingBladeHub, 12), 0, new Vector3(0, (4.1f + HangingBladeHub) / 2, 0)),
            P(PrimitiveMeshes.RoundedBox(new Vector3(2.9f, 0.3f, 0.3f), 0.1f), 1, new Vector3(-1.25f, 4.1f, 0)),
            P(PrimitiveMeshes.Cylinder(0.16f, 5.0f, 12), 1, new Vector3(-2.6f, 1.6f, 0))),
            p.Steel, p.Post);
        return root;
    }

    /// <summary>A saw that rises out of its slot, stays up, then sinks for a while: go while it is down.</summary>
    private static SceneObject RisingBlade(TemplateRegistry t, BlocksPalette p)
    {
        var root = new SceneObject("Blade/Rising");
        Slot(root, p, 2.3f);
        var blade = new SceneObject("Blade", root.Transform);
        var body = blade.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        BladeOn(t, blade, p, 1.0f);
        var shuttle = blade.AddComponent<Shuttle>();
        shuttle.offset = new Vector3(0, -1.45f, 0);
        return root;
    }

    /// <summary>A short spray of bright chips from one spot: a hit you can see where it lands.</summary>
    private static SceneObject Burst(string name, string from, string to, int count, float minSpeed, float maxSpeed, float size)
    {
        var root = new SceneObject(name);
        var ps = root.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.35f;
        ps.Bursts = new[] { new ParticleBurst(0f, count) };
        ps.MaxParticles = count + 8;
        ps.StartLifetime = new FloatRange(0.2f, 0.45f);
        ps.StartSpeed = new FloatRange(minSpeed, maxSpeed);
        ps.StartSize = new FloatRange(size * 0.6f, size);
        ps.StartColor = Color.FromHex(from);
        ps.EndColor = Color.FromHex(to).WithAlpha(0f);
        ps.Spread = 180f;
        ps.Gravity = new Vector3(0, -6f, 0);
        ps.Drag = 3f;
        ps.Additive = false;
        return root;
    }

    /// <summary>
    /// A post beside the track (its origin on the lane, the post 3.2 to the far, −X side) with an arm that
    /// swings a heavy head across the lane once per turn, just clearing the side borders and low enough
    /// to knock a cable lying on the track hard. Nothing but the lane's own borders keeps a knocked cable on the
    /// track: a knock at the wrong moment throws it off.
    /// </summary>
    private static SceneObject Hammer(TemplateRegistry t, BlocksPalette p)
    {
        // The head's bottom is level with the borders' tops: it passes over them and meets a cable lying on
        // the lane across its upper half, so a knock pushes it sideways hard, not just glancing off its top.
        const float pivot = 3.2f, reach = 3.2f, headY = 1.3f;
        var root = new SceneObject("Hammer");
        var post = Model(root, "Post", Combine("Post",
            P(PrimitiveMeshes.Cylinder(0.32f, 3.4f, 20), 0, new Vector3(0, 0.6f, 0)),
            P(PrimitiveMeshes.Cylinder(0.55f, 0.3f, 20), 1, new Vector3(0, -1.0f, 0))),
            p.Post, p.DarkSteel).SceneObject;
        post.Transform.LocalPosition = new Vector3(-pivot, 0, 0);

        var rotor = new SceneObject("Rotor", root.Transform);
        rotor.Transform.LocalPosition = new Vector3(-pivot, 0, 0);
        var body = rotor.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Mass = 200f;
        // The arm points away from the lane at the start of a turn, so the head crosses the lane halfway
        // through each turn, at its fastest.
        Model(rotor, "Model", Combine("Hammer",
            P(PrimitiveMeshes.Cylinder(0.42f, 0.4f, 20), 2, new Vector3(0, 2.4f, 0)),
            P(PrimitiveMeshes.RoundedBox(new Vector3(reach, 0.26f, 0.3f), 0.1f), 1, new Vector3(-reach / 2, 2.25f, 0)),
            P(PrimitiveMeshes.Cylinder(0.62f, 1.6f, 28), 0, new Vector3(-reach, headY, 0)),
            P(PrimitiveMeshes.Cylinder(0.64f, 0.22f, 28), 2, new Vector3(-reach, headY + 0.5f, 0)),
            P(PrimitiveMeshes.Cylinder(0.64f, 0.22f, 28), 2, new Vector3(-reach, headY - 0.55f, 0))),
            p.DarkSteel, p.Wood, p.Danger);
        // Clear hazards: the head banded black, white, black between its red rims, like a barrier's pole.
        var mark = Model(rotor, "Hazard Mark", Combine("Hammer Mark",
            P(PrimitiveMeshes.Cylinder(0.645f, 0.2f, 28), 0, new Vector3(-reach, 1.13f, 0)),
            P(PrimitiveMeshes.Cylinder(0.645f, 0.26f, 28), 1, new Vector3(-reach, 1.4f, 0)),
            P(PrimitiveMeshes.Cylinder(0.645f, 0.2f, 28), 0, new Vector3(-reach, 1.67f, 0)),
            P(PrimitiveMeshes.Cylinder(0.7f, 0.06f, 28), 0, new Vector3(-reach, 2.02f, 0)),
            P(PrimitiveMeshes.Cylinder(0.7f, 0.06f, 28), 0, new Vector3(-reach, 0.73f, 0))),
            p.HazardBlack, p.HazardWhite).SceneObject;
        mark.SetActive(false);
        rotor.AddComponent<HazardMark>().mark = mark;
        var head = new SceneObject("Head", rotor.Transform);
        head.Transform.LocalPosition = new Vector3(-reach, headY, 0);
        head.AddComponent<BoxCollider>().Size = new Vector3(1.15f, 1.6f, 1.15f);
        var arm = new SceneObject("Arm", rotor.Transform);
        arm.Transform.LocalPosition = new Vector3(-reach / 2, 2.25f, 0);
        arm.AddComponent<BoxCollider>().Size = new Vector3(reach, 0.3f, 0.3f);
        var hammer = rotor.AddComponent<Hammer>();
        hammer.knockFx = new FXSettings { Name = "Hammer Knock" };
        hammer.knockFx.Effects.Add(new ParticleFX { ParticleTemplate = t.Get("FX/Knock Burst"), LifeTime = 0.6f });
        hammer.knockFx.Effects.Add(new ParticleFX { ParticleTemplate = t.Get("FX/Knock Flash"), LifeTime = 0.4f });
        hammer.rotationDuration = 3f;
        hammer.rotationEase = new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 0, 0));
        // The turn starts from the rotor's own rotation: unrotated, so one full turn about Y each time.
        rotor.Transform.LocalRotation = Quaternion.Identity;
        return root;
    }

    /// <summary>
    /// A wall socket hanging from a gantry, with its reward on a sign. The origin is on the floor
    /// 3.2 beyond where the docked plug rests; the holes face −Z, 1.85 above the origin, so a cable
    /// lying on the floor passes under the plate and must lift its head into it.
    /// </summary>
    private static SceneObject FinalSocket(BlocksPalette p)
    {
        var root = new SceneObject("FinalSocket");
        float faceZ = -SocketPlugSetBack + 0.6f;
        var plateCentre = new Vector3(0, SocketHoleHeight, faceZ + SocketPlateDepth / 2);
        var plateSize = new Vector3(SocketPlateWidth, SocketPlateHeight, SocketPlateDepth);
        var plate = PrimitiveMeshes.RoundedBox(plateSize, 0.22f, 5);
        var hole = PrimitiveMeshes.Cylinder(0.13f, 0.1f, 16);
        var ring = PrimitiveMeshes.Torus(0.62f, 0.07f, 40, 10);
        var lamp = PrimitiveMeshes.Sphere(0.2f, 16, 10);
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = Combine("Socket",
            P(plate, 0, plateCentre),
            P(hole, 1, new Vector3(-0.32f, SocketHoleHeight, faceZ - 0.02f), Quat.Euler(90, 0, 0)),
            P(hole, 1, new Vector3(0.32f, SocketHoleHeight, faceZ - 0.02f), Quat.Euler(90, 0, 0)),
            P(ring, 2, new Vector3(0, SocketHoleHeight, faceZ - 0.01f), Quat.Euler(90, 0, 0)),
            P(lamp, 2, plateCentre + new Vector3(0.55f, 0.82f, 0), null, new Vector3(1f, 0.6f, 1f)),
            P(lamp, 2, plateCentre + new Vector3(-0.55f, 0.82f, 0), null, new Vector3(1f, 0.6f, 1f)));
        renderer.SharedMaterials = new[] { p.SocketBody, p.SocketHole, p.SocketRing };
        // The plate docks the plug that enters it but holds nothing: a cable that rears over a socket it
        // passes, or under one, goes on instead of hanging on the plate (choosing a farther socket stays a
        // real choice). So its volume is a trigger, not a solid.
        var collider = root.AddComponent<BoxCollider>();
        collider.Center = plateCentre;
        collider.Size = plateSize;
        collider.IsTrigger = true;

        // The line-up cue: a glowing ring around the hole, lit while the plug comes up to it.
        var cue = Model(root, "Line Up Ring", PrimitiveMeshes.Torus(1.05f, 0.09f, 48, 8),
            new Material("lineUp", SocketLineUp.Off) { Shader = ShaderKind.Unlit, Surface = SurfaceType.Transparent });
        cue.Transform.LocalPosition = new Vector3(0, SocketHoleHeight, faceZ - 0.08f);
        cue.Transform.LocalRotation = Quat.Euler(90, 0, 0);
        var lineUp = root.AddComponent<SocketLineUp>();
        lineUp.ring = cue;
        lineUp.hole = cue.Transform.LocalPosition;

        float beamY = SocketHoleHeight + 1.55f;
        Model(root, "Gantry", Combine("Gantry",
            P(PrimitiveMeshes.Cylinder(0.15f, beamY + 1.5f, 14), 0, new Vector3(-2.4f, (beamY - 1.5f) / 2, plateCentre.Z)),
            P(PrimitiveMeshes.RoundedBox(new Vector3(3.1f, 0.26f, 0.26f), 0.1f), 0, new Vector3(-0.95f, beamY, plateCentre.Z)),
            P(PrimitiveMeshes.Cylinder(0.05f, 0.7f, 8), 1, new Vector3(-0.6f, beamY - 0.42f, plateCentre.Z)),
            P(PrimitiveMeshes.Cylinder(0.05f, 0.7f, 8), 1, new Vector3(0.6f, beamY - 0.42f, plateCentre.Z))),
            p.Post, p.Steel);

        // The sign stands on the beam facing the camera: the reward in digits and a gem beside them.
        var sign = new SceneObject("Sign", root.Transform);
        sign.Transform.LocalPosition = new Vector3(0.2f, beamY + 0.78f, plateCentre.Z);
        Model(sign, "Board", PrimitiveMeshes.RoundedBox(new Vector3(0.14f, 1.15f, 2.5f), 0.14f, 4), p.SignBoard)
            .Transform.LocalPosition = new Vector3(-0.09f, 0, 0.2f);
        var gemIcon = Model(sign, "Gem", PrimitiveMeshes.Gem(0.3f, 0.52f, 8), p.Gem).SceneObject;
        gemIcon.Transform.LocalPosition = new Vector3(0.12f, 0.05f, 0.85f);
        gemIcon.AddComponent<IdleMotion>().spinDegreesPerSecond = 90f;
        var digits = sign.AddComponent<SocketRewardSign>();
        digits.digitHeight = 0.8f;
        digits.digitMaterial = p.SignDigits;

        var effects = new SceneObject("Effects", root.Transform);
        effects.Transform.LocalPosition = plateCentre;
        var glow = Sparkles(effects, "Glow", Color.FromHex("#FFE27A"), 40f, 1.1f);
        glow.StartSpeed = new FloatRange(0.5f, 1.6f);
        glow.StartSize = new FloatRange(0.08f, 0.2f);
        effects.SetActive(false);

        var confetti = new SceneObject("Confetti", root.Transform);
        confetti.Transform.LocalPosition = new Vector3(0, beamY + 1.2f, plateCentre.Z - 1.5f);
        string[] colours = { "#FF5A5F", "#4FC3FF", "#FFD54A", "#7CE38B", "#B28DFF" };
        for (int i = 0; i < colours.Length; i++)
        {
            var ps = new SceneObject("Confetti " + i, confetti.Transform).AddComponent<ParticleSystem>();
            ps.Looping = false;
            ps.Duration = 3f;
            ps.Bursts = new[] { new ParticleBurst(0f, 26), new ParticleBurst(0.35f, 14) };
            ps.MaxParticles = 60;
            ps.StartLifetime = new FloatRange(1.6f, 2.6f);
            ps.StartSpeed = new FloatRange(4f, 8f);
            ps.StartSize = new FloatRange(0.12f, 0.22f);
            ps.StartSpin = new FloatRange(-6f, 6f);
            ps.StartColor = Color.FromHex(colours[i]);
            ps.EndColor = Color.FromHex(colours[i]).WithAlpha(0.6f);
            ps.EndSizeFactor = 0.8f;
            ps.Spread = 55f;
            ps.Gravity = new Vector3(0, -6f, 0);
            ps.Drag = 1.2f;
            ps.Seed = 11 + i;
        }
        confetti.SetActive(false);

        var followers = new List<SplineFollower>();
        for (int k = 0; k < 3; k++)
        {
            float side = k - 1;
            var path = new SceneObject("Spark Path " + k, root.Transform).AddComponent<Spline>();
            path.Space = SplineSpace.Local;
            path.AddPoint(new SplinePoint(plateCentre));
            path.AddPoint(new SplinePoint(plateCentre + new Vector3(side * 0.8f, 1.2f, -1.2f)));
            path.AddPoint(new SplinePoint(plateCentre + new Vector3(side * 2.2f, 3.2f, -0.6f + side)));
            path.AddPoint(new SplinePoint(plateCentre + new Vector3(side * 3.0f, 5.6f, 0.8f + side * 1.5f)));
            var spark = new SceneObject("Spark " + k, root.Transform);
            spark.Transform.LocalPosition = plateCentre;
            var follower = spark.AddComponent<SplineFollower>();
            follower.Spline = path;
            follower.FollowSpeed = 7f;
            follower.ApplyRotation = false;
            Model(spark, "Ball", PrimitiveMeshes.Sphere(0.16f, 12, 8), p.Spark);
            var trail = Sparkles(spark, "Trail", Color.FromHex("#FFE9A0"), 45f, 0.05f);
            trail.StartSpeed = new FloatRange(0f, 0.15f);
            trail.Gravity = Vector3.Zero;
            trail.StartLifetime = new FloatRange(0.3f, 0.6f);
            followers.Add(follower);
        }

        var socket = root.AddComponent<FinalSocket>();
        socket.followers = followers.ToArray();
        socket.doColor = Color.FromHex("#FFF6C8");
        socket.effects = effects;
        socket.confetti = confetti;
        digits.socket = socket;
        return root;
    }

    /// <summary>
    /// A socket riding a rail across a gap of <paramref name="gap"/> units down to a floor <paramref name="drop"/>
    /// lower. The origin is the near edge of the gap; the socket waits there with its holes 0.9 above the
    /// floor, grabs the plug, carries the head over the gap and lets go 6 units beyond the far edge.
    /// </summary>
    internal static SceneObject MovingSocket(BlocksPalette p, float gap, float drop)
    {
        var root = new SceneObject("MovingSocket");
        var path = new SceneObject("Path", root.Transform).AddComponent<Spline>();
        path.Space = SplineSpace.Local;
        // The far side lies lower, so after the ride the rest of the cable slides down off the near
        // edge instead of hanging from the far one; the head is let go well past the far edge.
        var points = new[]
        {
            new Vector3(0, 1.3f - drop, gap + 6f),
            new Vector3(0, 2.0f - drop * 0.5f, gap + 2f),
            new Vector3(0, 2.3f, gap * 0.5f),
            new Vector3(0, 1.4f, 0.4f),
            new Vector3(0, 0.9f, -0.4f),
        };
        foreach (var pt in points) path.AddPoint(new SplinePoint(pt));

        // The rail runs 1.5 above the socket's path; a few straight pieces read as one bent pipe.
        var railParts = new List<Part>();
        var pipe = PrimitiveMeshes.Cylinder(0.11f, 1f, 14);
        const int pieces = 14;
        Vector3 previous = path.EvaluatePosition(0) + Vector3.UnitY * 1.5f;
        for (int i = 1; i <= pieces; i++)
        {
            var next = path.EvaluatePosition(i / (double)pieces) + Vector3.UnitY * 1.5f;
            var d = next - previous;
            railParts.Add(P(pipe, 0, (previous + next) / 2, Quat.FromToRotation(Vector3.UnitY, Vector3.Normalize(d)), new Vector3(1, d.Length() + 0.08f, 1)));
            previous = next;
        }
        var start = points[0] + Vector3.UnitY * 1.5f;
        var end = points[^1] + Vector3.UnitY * 1.5f;
        railParts.Add(P(PrimitiveMeshes.Cylinder(0.14f, start.Y + 1f, 14), 1, new Vector3(-2.3f, (start.Y - 1f) / 2, start.Z)));
        railParts.Add(P(PrimitiveMeshes.Cylinder(0.14f, end.Y + 1f, 14), 1, new Vector3(-2.3f, (end.Y - 1f) / 2, end.Z)));
        railParts.Add(P(PrimitiveMeshes.RoundedBox(new Vector3(2.4f, 0.2f, 0.2f), 0.08f), 1, new Vector3(-1.15f, start.Y, start.Z)));
        railParts.Add(P(PrimitiveMeshes.RoundedBox(new Vector3(2.4f, 0.2f, 0.2f), 0.08f), 1, new Vector3(-1.15f, end.Y, end.Z)));
        Model(root, "Rail", Combine("Rail", railParts), p.Rail, p.Post);

        var socketObject = new SceneObject("Socket", root.Transform);
        socketObject.Transform.LocalPosition = points[^1];
        var trigger = socketObject.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.95f;
        Model(socketObject, "Model", Combine("Moving Socket",
            P(PrimitiveMeshes.RoundedBox(new Vector3(1.3f, 1.2f, 0.7f), 0.2f, 4), 0, new Vector3(0, 0, 0.55f)),
            P(PrimitiveMeshes.Cylinder(0.1f, 0.1f, 12), 1, new Vector3(-0.24f, 0, 0.18f), Quat.Euler(90, 0, 0)),
            P(PrimitiveMeshes.Cylinder(0.1f, 0.1f, 12), 1, new Vector3(0.24f, 0, 0.18f), Quat.Euler(90, 0, 0)),
            P(PrimitiveMeshes.Torus(0.45f, 0.055f, 32, 8), 2, new Vector3(0, 0, 0.19f), Quat.Euler(90, 0, 0)),
            P(PrimitiveMeshes.Cylinder(0.06f, 1.0f, 8), 3, new Vector3(0, 1.05f, 0.55f)),
            P(PrimitiveMeshes.Cylinder(0.16f, 0.14f, 14), 3, new Vector3(0, 1.5f, 0.55f), Quat.Euler(0, 0, 90))),
            p.SocketBody, p.SocketHole, p.SocketRing, p.Steel);
        var follower = socketObject.AddComponent<SplineFollower>();
        follower.Spline = path;
        follower.StartPercent = 1;
        follower.FollowSpeed = 7f;
        follower.ApplyRotation = false;
        follower.Follow = true;
        socketObject.AddComponent<MovingSocket>();
        return root;
    }
}
