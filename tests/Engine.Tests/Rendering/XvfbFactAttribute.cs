namespace Engine.Tests.Rendering;

/// <summary>A test that opens a real window; skipped, with the reason, where there is no display and xvfb-run is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!TestDisplay.Available) Skip = "no DISPLAY is set and xvfb-run is not installed (apt-get install xvfb libgl1-mesa-dri): the window screenshot cannot be taken.";
    }
}
