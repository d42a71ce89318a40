namespace Engine.Rendering;

/// <summary>Draws nothing; headless runs and tests use it (layout and hit testing still run).</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public int FramesRendered { get; private set; }
    public int LastUICommandCount { get; private set; }

    public void Render(RenderWorld world)
    {
        FramesRendered++;
        LastUICommandCount = world.UI.Count;
    }
}
