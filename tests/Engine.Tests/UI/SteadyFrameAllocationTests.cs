/*
 * Builds a canvas holding a masked grid of twelve labelled buttons and a looping particle system,
 * then measures the managed memory that 120 frames of it allocate on the test's thread.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class SteadyFrameAllocationTests
{
    [Fact]
    public void Layout_draw_list_and_particles_allocate_nothing_once_warm()
    {
        var host = UITestScene.Host();
        host.Runtime.SetService<IRenderBackend>(new NullRenderBackend());
        var root = UITestScene.Canvas();
        var panel = UITestScene.Rect(root, "Panel", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(800, 600));
        panel.SceneObject.AddComponent<Image>().CornerRadius = 40;
        panel.SceneObject.AddComponent<RectMask>();
        var grid = panel.SceneObject.AddComponent<GridLayout>();
        grid.FitContentHeight = false;
        for (int i = 0; i < 12; i++)
        {
            var cell = UITestScene.Rect(panel.SceneObject, "Cell", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.One);
            cell.SceneObject.AddComponent<Image>();
            cell.SceneObject.AddComponent<Button>();
            UITestScene.Rect(cell.SceneObject, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>().Value = "Skin " + i;
        }
        var effect = new SceneObject("Sparks", panel.Transform).AddComponent<ParticleSystem>();
        effect.Looping = true;
        effect.EmissionRate = 30;
        // Sixty frames let buffers grow and one-time work finish, so those allocations fall before
        // the first reading.
        host.RunFrames(60);
        // No release follows, so the pointer stays down through the measured frames.
        host.PointerDown(new Vector2(270, 480));

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against an empty pass: a scene that drew nothing would also allocate nothing.
        Assert.True(RenderWorld.Of(host.Runtime).UI.Count > 20);
        Assert.Equal(0, allocated);
    }
}
