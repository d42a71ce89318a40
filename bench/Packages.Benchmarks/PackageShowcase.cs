/*
 * Builds a one-scene demo game entirely in code. Configure registers Build as the scene's builder;
 * Build places the camera, light and track, then calls BuildCable and BuildUI, which supply Tube
 * and Joystick, so both are null until the scene is built. In a scripted run Build adds a
 * ScriptedDrag before anything else, because that component has to exist before the canvas BuildUI
 * makes.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Packages.Joystick;
using Packages.Splines;

namespace Packages.Benchmarks;

/// <summary>
/// The packages in a window, for looking at them: a glossy cable tube along a curved spline over a
/// track, and the floating joystick under a button. Run with
/// <c>dotnet run --project bench/Packages.Benchmarks -- window</c>; a scripted run drags the pointer itself.
/// </summary>
public sealed class PackageShowcase : IGame
{
    private readonly bool scripted;

    public PackageShowcase(bool scripted) { this.scripted = scripted; }

    public TubeGenerator? Tube { get; private set; }
    public FloatingJoystick? Joystick { get; private set; }

    public void Configure(Runtime runtime, HostContext context) =>
        runtime.Scenes.SetBuildList(new ISceneSource[] { new CodeScene("Package Showcase", Build) });

    public void OnStartup(Runtime runtime) { }

    private void Build(Runtime runtime)
    {
        if (scripted)
        {
            // With ScriptedDrag's default timing the pointer goes down at From on frame 10 and
            // reaches To on frame 30 (10 + 20), so a shorter run ends part-way through the drag.
            var drag = new SceneObject("Scripted Drag").AddComponent<ScriptedDrag>();
            drag.From = new Vector2(300, 700);
            drag.To = new Vector2(355, 655);
        }
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50;
        cam.Transform.Position = new Vector3(4.5f, 6.5f, -5.5f);
        cam.Transform.LookAt(new Vector3(1, 0.3f, 5.2f));

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = Quat.LookRotation(new Vector3(-0.45f, -1f, -0.35f), Vector3.UnitY);

        var track = new SceneObject("Track");
        var trackRenderer = track.AddComponent<MeshRenderer>();
        trackRenderer.Mesh = PrimitiveMeshes.RoundedBox(new Vector3(3.2f, 0.4f, 16), 0.18f);
        trackRenderer.SharedMaterial = new Material("Track", Color.FromHex("#F4EDE4")) { Smoothness = 0.15f };
        track.Transform.Position = new Vector3(1, -0.2f, 5);

        Tube = BuildCable();
        BuildUI();
    }

    private void BuildUI()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        Joystick = new SceneObject("Joystick", canvas.Transform).AddComponent<FloatingJoystick>();

        var button = new SceneObject("Shop Button", canvas.Transform);
        var rect = button.AddComponent<RectTransform>();
        // Equal anchors pin the button to the bottom middle of the canvas, so SizeDelta is its
        // whole size, not an amount added to a stretched one.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(420, 130);
        rect.AnchoredPosition = new Vector2(0, 170);
        var image = button.AddComponent<Image>();
        image.Color = Color.FromHex("#5B8DEF");
        // Half of the 130 height, which makes the ends full half-circles; change the two together.
        image.CornerRadius = 65;
        button.AddComponent<Button>();
        var label = new SceneObject("Label", button.Transform);
        var labelRect = label.AddComponent<RectTransform>();
        labelRect.Stretch();
        var text = label.AddComponent<Text>();
        text.Value = "Shop";
        text.FontSize = 60;
    }

    /// <summary>A cable of 24 points winding along the track, yellow shading to orange towards its tail.</summary>
    private static TubeGenerator BuildCable()
    {
        var root = new SceneObject("Cable");
        var spline = root.AddComponent<Spline>();
        const int points = 24;
        var head = Color.FromHex("#FFC83D");
        var tail = Color.FromHex("#FF8A3D");
        for (int i = 0; i < points; i++)
        {
            // Runs from 11 at the head to 11 - 23 × 0.5 = -0.5 at the tail.
            float z = 11f - i * 0.5f;
            // Max drops the negative half of the sine, so the cable lies level at y = 0.3 and
            // rises in humps to at most 0.65, instead of dipping towards the track.
            var p = new Vector3(1f + 0.9f * MathF.Sin(i * 0.45f), 0.3f + 0.35f * MathF.Max(0, MathF.Sin(i * 0.3f + 0.6f)), z);
            // Dividing by 23 gives exactly 1, the full tail colour, at the last point. The float
            // literal matters: integer division would give 0 for all points but the last.
            spline.AddPoint(new SplinePoint(p, 1f) { Color = Color.Lerp(head, tail, i / (points - 1f)) });
        }
        var tube = root.AddComponent<TubeGenerator>();
        tube.Sides = 12;
        tube.Radius = 0.22f;
        tube.CapMode = TubeCapMode.Round;
        tube.SamplesPerSegment = 4;
        return tube;
    }
}
