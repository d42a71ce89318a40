using System.Numerics;
using _Drenvik_.Scripts.Game.CableManagement;
using Engine.Rendering;

namespace _Drenvik_.Content;

/// <summary>What every level scene has around its track: the main camera with a sky, the sun, and a plain track piece.</summary>
public static class EnvironmentTemplates
{
    public static readonly Color SkyTop = Color.FromHex("#7EC8F2");
    public static readonly Color SkyBottom = Color.FromHex("#CBE8FA");

    /// <summary>Where the camera sits from the cable's head at the reference length, and where it looks.</summary>
    public static readonly Vector3 CameraOffset = new(15f, 10.5f, -11.5f);
    public static readonly Vector3 CameraLook = new(-14f, -10.5f, 14f);

    /// <summary>
    /// Where the sun shines: high, from behind and a little from the lane's far side, so shadows fall
    /// ahead and slightly towards the camera, out from under what casts them.
    /// </summary>
    public static readonly Vector3 SunDirection = new(0.15f, -1f, 0.55f);

    public static void Register(TemplateRegistry t)
    {
        t.Define("Environment", () =>
        {
            var root = new SceneObject("Environment");
            var cam = new SceneObject("Main Camera", root.Transform) { Tag = "MainCamera" };
            var camera = cam.AddComponent<Camera>();
            camera.FieldOfView = 50;
            camera.SkyTopColor = SkyTop;
            camera.ClearColor = SkyBottom;
            // A sea of soft clouds far under the track: it slides past as the cable runs on.
            camera.CloudCover = 0.6f;
            camera.CloudHeight = -45f;
            // The track runs along +Z; seen from the side, forward is to the right of the screen.
            // Seen from behind and to the side, the track runs up the portrait screen to the right.
            var follow = cam.AddComponent<CameraController>();
            follow.Offset = CameraOffset;
            cam.Transform.Rotation = Quat.LookRotation(CameraLook, Vector3.UnitY);
            cam.Transform.Position = new Vector3(1f, 0.4f, 3f) + CameraController.MinimumLengthFactor * CameraOffset;

            // High and a little from the camera's side (+X), so the faces the player sees are lit and every
            // shadow falls close under its object, a touch away and ahead, where it tells how high it hangs.
            var sun = new SceneObject("Sun", root.Transform);
            sun.AddComponent<Light>();
            sun.Transform.Rotation = Quat.LookRotation(SunDirection, Vector3.UnitY);
            return root;
        });

        t.Define("Track/Straight", () =>
        {
            var root = new SceneObject("Track");
            var top = new Material("track", Color.FromHex("#5A6690")) { Smoothness = 0.15f };
            var side = new Material("border", Color.FromHex("#8FD3C8")) { Smoothness = 0.25f };
            Piece(root, "Floor", PrimitiveMeshes.RoundedBox(new Vector3(3, 0.5f, 24), 0.2f), top, new Vector3(0, -0.25f, 12));
            Piece(root, "Border L", PrimitiveMeshes.RoundedBox(new Vector3(0.35f, 0.7f, 24), 0.15f), side, new Vector3(-1.6f, 0.1f, 12));
            Piece(root, "Border R", PrimitiveMeshes.RoundedBox(new Vector3(0.35f, 0.7f, 24), 0.15f), side, new Vector3(1.6f, 0.1f, 12));
            return root;
        });
    }

    private static void Piece(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = new SceneObject(name, parent.Transform);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        o.Transform.LocalPosition = position;
    }
}
