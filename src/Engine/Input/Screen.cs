namespace Engine.Input;

/// <summary>The window's drawable size in pixels, as the host last reported it.</summary>
public sealed class ScreenState
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool FullScreen { get; set; }
    public float Aspect => Height == 0 ? 1f : (float)Width / Height;
}
