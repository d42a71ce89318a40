/*
 * Boots the game headless in a throwaway data directory, runs it until the chosen level is in
 * play, and saves a snapshot of its render world to a file. Run owns the host and the directory
 * and removes both whether or not the capture succeeds. Take only reads: it copies camera, light,
 * fog, visible renderers and UI commands into a DrawCapture, in which draws refer to shared meshes
 * by index. The snapshot has to be taken and written while the host is still running, since Run
 * quits it on the way out.
 */
using _Drenvik_;
using Engine.Hosting;
using Engine.Rendering;
using Tovask.Scripts.Systems.GameStateSystem;
using Window.Benchmarks;

namespace Game.Benchmarks;

/// <summary>
/// Writes what a level draws in one frame of play (for the bare window): the real game headless at the
/// window's size, the autopilot playing the level for a few seconds, then the render list as it stands.
/// </summary>
internal static class CaptureDraws
{
    public static void Run(string path, int level, int width = 540, int height = 960)
    {
        GameStatics.Reset();
        // A new GUID per run keeps saved data from an earlier run from influencing this one.
        string data = Path.Combine(Path.GetTempPath(), "drenvik-capture-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(new DrenvikGame(), new HostContext
        {
            DataDirectory = data,
            ContentDirectory = AppPaths.DefaultContentDirectory(),
            Headless = true,
            Options = new Dictionary<string, string> { ["level"] = level.ToString(System.Globalization.CultureInfo.InvariantCulture), ["ads"] = "nofill", ["autoplay"] = "true" },
        });
        try
        {
            // Set before any frame is run here, because Take records the screen size the UI
            // reports.
            host.Screen.Width = width;
            host.Screen.Height = height;
            // Stops waiting at the limit of 30 and throws; the finally block still cleans up.
            if (!host.RunUntil(() => GameStateManager.CurrentState == GameState.Game, 30))
                throw new InvalidOperationException($"The autopilot did not start level {level}.");
            host.RunFor(4.0);
            var capture = Take(RenderWorld.Of(host.Runtime), $"level {level} in play, 4 s after it started");
            capture.Write(path);
            Console.WriteLine($"draw capture: {capture.Level}: {capture.Draws.Count} draws of {capture.Meshes.Count} meshes, {capture.UI.Count} UI commands -> {path}");
        }
        finally
        {
            host.Quit();
            // Comes after Quit, which ends the game using the directory. A folder that can't be
            // deleted is left behind, so it neither fails a finished capture nor hides an earlier
            // exception.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static DrawCapture Take(RenderWorld world, string what)
    {
        var c = new DrawCapture { Level = what, ScreenWidth = world.UI.ScreenWidth, ScreenHeight = world.UI.ScreenHeight };
        var camera = world.MainCamera ?? throw new InvalidOperationException("The level has no main camera.");
        c.CameraPosition = camera.Transform.Position;
        c.CameraRotation = camera.Transform.Rotation;
        c.FieldOfView = camera.FieldOfView; c.NearClip = camera.NearClip; c.FarClip = camera.FarClip;
        c.Background = camera.Background; c.ClearColor = camera.ClearColor; c.SkyTopColor = camera.SkyTopColor;
        c.CloudCover = camera.CloudCover; c.CloudHeight = camera.CloudHeight;
        // Unlike the camera, the light is optional: without one, HasLight and the light values
        // stay as DrawCapture initialises them.
        if (world.MainLight is { } sun)
        {
            c.HasLight = true;
            c.LightRotation = sun.Transform.Rotation;
            c.LightColor = sun.Color;
            c.LightIntensity = sun.Intensity;
        }
        c.AmbientSky = world.AmbientSky; c.AmbientGround = world.AmbientGround;
        c.FogStart = world.FogStart; c.FogEnd = world.FogEnd; c.ShadowDistance = world.ShadowDistance; c.ShadowBand = world.ShadowBand;

        // Keyed by instance, so two separate Mesh objects get separate entries even if their
        // contents match.
        var meshIndex = new Dictionary<Mesh, int>(ReferenceEqualityComparer.Instance);
        foreach (var r in world.Renderers)
        {
            if (!r.Visible || r.Mesh is not { } mesh || !r.IsActiveAndEnabled || mesh.UsedIndexCount == 0) continue;
            if (!meshIndex.TryGetValue(mesh, out int index))
            {
                // The count before adding is the new mesh's position: renderers using meshes A, B,
                // A get indices 0, 1, 0, and A is stored once.
                index = c.Meshes.Count;
                meshIndex[mesh] = index;
                c.Meshes.Add(mesh);
            }
            var materials = new DrawCapture.Part[r.MaterialCount];
            for (int i = 0; i < materials.Length; i++)
            {
                var m = r.GetDrawMaterial(i);
                materials[i] = new DrawCapture.Part(m.Color, m.Emission, m.Shader, m.Surface, m.Smoothness, m.DoubleSided, m.TextureScale, m.TextureOffset);
            }
            System.Numerics.Matrix4x4.Decompose(r.Transform.DrawnLocalToWorldMatrix, out var scale, out var rotation, out var position);
            c.Draws.Add(new DrawCapture.Draw(index, position, rotation, scale, r.CastShadows, materials));
        }
        // Keeps the commands in their list order.
        foreach (var command in world.UI.Commands) c.UI.Add(command);
        return c;
    }
}
