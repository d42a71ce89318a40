/*
 * Turns a captured frame back into live engine objects that a render world can draw without any
 * game code. Build copies the lighting, fog and shadow settings into the world, then makes the
 * camera, the light and one object for each captured draw. The instance it returns keeps only the
 * capture, which FillUI needs again on every frame. The caller makes its runtime current before
 * Build, since the new scene objects are given no runtime of their own.
 */
using Engine.Core;
using Engine.Rendering;

namespace Window.Benchmarks;

/// <summary>The captured frame rebuilt as engine objects: a camera, the sun, one renderer per draw; the UI's commands handed to the draw list each frame.</summary>
internal sealed class BareScene
{
    private readonly DrawCapture capture;

    private BareScene(DrawCapture capture) { this.capture = capture; }

    public static BareScene Build(DrawCapture capture, RenderWorld world)
    {
        world.AmbientSky = capture.AmbientSky;
        world.AmbientGround = capture.AmbientGround;
        world.FogStart = capture.FogStart;
        world.FogEnd = capture.FogEnd;
        world.ShadowDistance = capture.ShadowDistance;
        world.ShadowBand = capture.ShadowBand;

        var eye = new SceneObject("Camera") { Tag = "MainCamera" };
        eye.Transform.SetPositionAndRotation(capture.CameraPosition, capture.CameraRotation);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = capture.FieldOfView;
        camera.NearClip = capture.NearClip;
        camera.FarClip = capture.FarClip;
        camera.Background = capture.Background;
        camera.ClearColor = capture.ClearColor;
        camera.SkyTopColor = capture.SkyTopColor;
        camera.CloudCover = capture.CloudCover;
        camera.CloudHeight = capture.CloudHeight;
        // A capture without a light still holds a rotation, colour and intensity, so the flag
        // alone decides whether a light object exists.
        if (capture.HasLight)
        {
            var sun = new SceneObject("Sun");
            sun.Transform.Rotation = capture.LightRotation;
            var light = sun.AddComponent<Light>();
            light.Color = capture.LightColor;
            light.Intensity = capture.LightIntensity;
        }
        foreach (var d in capture.Draws)
        {
            var obj = new SceneObject("Draw");
            obj.Transform.SetPositionAndRotation(d.Position, d.Rotation);
            obj.Transform.LocalScale = d.Scale;
            var renderer = obj.AddComponent<MeshRenderer>();
            // The draw holds an index into the capture's mesh list, so draws with the same index
            // share one Mesh object.
            renderer.Mesh = capture.Meshes[d.Mesh];
            renderer.CastShadows = d.CastShadows;
            // Materials are made afresh for each draw and keep the order of its parts; equal parts
            // in two draws still become separate Material objects.
            var materials = new Material[d.Materials.Length];
            for (int i = 0; i < materials.Length; i++)
            {
                var p = d.Materials[i];
                materials[i] = new Material("Captured", p.Color)
                {
                    Emission = p.Emission, Shader = p.Shader, Surface = p.Surface, Smoothness = p.Smoothness,
                    DoubleSided = p.DoubleSided, TextureScale = p.TextureScale, TextureOffset = p.TextureOffset,
                };
            }
            renderer.SharedMaterials = materials;
        }
        return new BareScene(capture);
    }

    /// <summary>The UI's commands for this frame, placed for the window's size as the game's layout would scale them.</summary>
    public void FillUI(UIDrawList list, int width, int height)
    {
        // The list outlives the frame, so without this clear each frame would add the whole UI
        // again on top of the last.
        list.Clear();
        list.ScreenWidth = width;
        list.ScreenHeight = height;
        foreach (var command in capture.UI) list.Add(command);
    }
}
