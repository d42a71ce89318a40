namespace Engine.Rendering.Raylib;

/// <summary>Frame timings of a desktop run, for the frame report.</summary>
public sealed class DesktopFrameStats
{
    /// <summary>Frames before the allocation count starts (start-up loads fonts, meshes and textures).</summary>
    public const int WarmUpFrames = 30;

    public int Frames { get; internal set; }
    public double TotalRenderSeconds { get; internal set; }
    public double MaxRenderSeconds { get; internal set; }
    public double TotalFrameSeconds { get; internal set; }
    public double MaxFrameSeconds { get; internal set; }
    /// <summary>Bytes the drawing allocated after the warm-up frames (zero when steady drawing allocates nothing).</summary>
    public long RenderAllocatedBytesAfterWarmUp { get; internal set; }

    public double AverageRenderMilliseconds => Frames == 0 ? 0 : TotalRenderSeconds * 1000 / Frames;
    public double AverageFrameMilliseconds => Frames == 0 ? 0 : TotalFrameSeconds * 1000 / Frames;
}
