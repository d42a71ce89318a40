/*
 * Fills a template registry with factories for a cable test track, keyed by names such as
 * "Test/Food". Register only stores the lambdas; each run of one builds a new SceneObject, adds
 * and sets up its components and returns it, so nothing here gives it a place in the world. Plain
 * blocks and borders share the Block helper, and the two world limits share Volume, while the
 * other pieces are assembled in their own lambdas.
 */
using System.Numerics;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.Gameplay;
using _Drenvik_.Scripts.Game.WorldLimits;
using Engine.Physics;
using Engine.Rendering;
using Packages.Joystick;

namespace _Drenvik_.Content;

/// <summary>
/// The pieces of the cable's test track and what steers it: solid blocks, side walls, world limits,
/// stand-ins for food, a blade and a final socket, the spawner and the joystick.
/// </summary>
public static class TestTrackTemplates
{
    public static readonly Color FloorColor = Color.FromHex("#F4EDE4");
    public static readonly Color BorderColor = Color.FromHex("#8FD3C8");

    public static void Register(TemplateRegistry t)
    {
        t.Define("CableSpawner", () =>
        {
            var o = new SceneObject("Cable Spawner");
            o.AddComponent<CableSpawner>();
            return o;
        });

        t.Define("Joystick", () =>
        {
            var o = new SceneObject("Joystick");
            o.AddComponent<FloatingJoystick>();
            o.AddComponent<TouchToPlay>();
            return o;
        });

        // Floor and border differ just in name, colour and tag, so the tag is what tells a side
        // wall from ordinary ground.
        t.Define("Test/Block", () => Block("Block", FloorColor, "Untagged"));
        t.Define("Test/Border", () => Block("Side Border", BorderColor, CableTags.SideBorder));

        t.Define("Test/DeathVolume", () => Volume<DeathTrigger>("Death Volume"));
        t.Define("Test/DestroyVolume", () => Volume<DestroyTrigger>("Destroy Volume"));

        t.Define("Test/Food", () =>
        {
            var o = new SceneObject("Food");
            var trigger = o.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            // The trigger reaches past the visible ball, 0.55 against 0.32, so food responds
            // shortly before the cable appears to touch it.
            trigger.Radius = 0.55f;
            o.AddComponent<TestFood>();
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = PrimitiveMeshes.Sphere(0.32f, 24, 14);
            r.SharedMaterial = new Material("food", Color.FromHex("#FF7A59")) { Smoothness = 0.7f, Emission = new Color(0.25f, 0.08f, 0.03f) };
            return o;
        });

        t.Define("Test/Blade", () =>
        {
            var o = new SceneObject("Blade");
            var box = o.AddComponent<BoxCollider>();
            // Thin along X and 1.4 across in Y and Z, to match the 0.7 radius disc once it is
            // turned on its side.
            box.Size = new Vector3(0.2f, 1.4f, 1.4f);
            o.AddComponent<TestBlade>();
            var steel = new Material("blade", Color.FromHex("#C9D1DC")) { Smoothness = 0.9f };
            // A quarter turn about Z lays the cylinder's upright axis along X, so the saw's flat
            // faces look sideways and its edge faces along the track.
            MeshShapes.Part(o.Transform, "Disc", PrimitiveMeshes.Cylinder(0.7f, 0.06f, 32), steel, Vector3.Zero, Quat.Euler(0f, 0f, 90f));
            MeshShapes.Part(o.Transform, "Hub", PrimitiveMeshes.Cylinder(0.18f, 0.16f, 16), new Material("hub", Color.FromHex("#E5484D")), Vector3.Zero, Quat.Euler(0f, 0f, 90f));
            return o;
        });

        t.Define("Test/FinalSocket", () =>
        {
            var o = new SceneObject("Final Socket");
            var trigger = o.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            // In Z the trigger spans -3.0 to -1.8, while the plate's front is at -1.75 - 0.25 =
            // -2.0, so a head is noticed up to one unit before the plate.
            trigger.Center = new Vector3(0f, 1.6f, -2.4f);
            trigger.Size = new Vector3(2.4f, 2.4f, 1.2f);
            o.AddComponent<TestFinalSocket>();
            var plate = new Material("socket", Color.FromHex("#FFFFFF")) { Smoothness = 0.5f };
            var hole = new Material("socket hole", Color.FromHex("#30343F"));
            MeshShapes.Part(o.Transform, "Plate", PrimitiveMeshes.RoundedBox(new Vector3(1.8f, 1.8f, 0.5f), 0.25f), plate, new Vector3(0f, 1.85f, -1.75f));
            // Each hole is 0.05 deep and centred at -2.01, so its front at -2.035 stands just
            // proud of the plate and stays visible.
            foreach (float x in new[] { -0.16f, 0.16f })
                MeshShapes.Part(o.Transform, "Hole", PrimitiveMeshes.Box(new Vector3(0.12f, 0.2f, 0.05f)), hole, new Vector3(x, 1.85f, -2.01f));
            return o;
        });
    }

    private static SceneObject Block(string name, Color color, string tag)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.AddComponent<TrackBox>().Color = color;
        return o;
    }

    private static SceneObject Volume<T>(string name) where T : Component, new()
    {
        var o = new SceneObject(name);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Long in Z, the direction of the track, so one volume covers 400 units of it.
        box.Size = new Vector3(40f, 2f, 400f);
        o.AddComponent<T>();
        return o;
    }
}
