namespace Engine.Input;

/// <summary>The window's drawable size in pixels, as the host last reported it.</summary>
public sealed class ScreenState
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool FullScreen { get; set; }

    /// <summary>The game asked for full screen to be switched; the host does it before the next frame.</summary>
    public bool FullScreenToggleRequested { get; private set; }

    public void RequestFullScreenToggle() => FullScreenToggleRequested = !FullScreenToggleRequested;

    /// <summary>The host takes the request (true when there was one) to carry it out.</summary>
    public bool TakeFullScreenToggle()
    {
        bool asked = FullScreenToggleRequested;
        FullScreenToggleRequested = false;
        return asked;
    }
    public float Aspect => Height == 0 ? 1f : (float)Width / Height;
}
