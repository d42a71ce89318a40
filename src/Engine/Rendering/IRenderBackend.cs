namespace Engine.Rendering;

/// <summary>Draws a frame: the world seen by its cameras, then the UI draw list on top.</summary>
public interface IRenderBackend
{
    void Render(RenderWorld world);
}
