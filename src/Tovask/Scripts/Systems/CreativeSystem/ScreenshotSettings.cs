using Engine.Content;

namespace Tovask.Scripts.Systems.CreativeSystem;

/// <summary>Capture settings for marketing screenshots; nothing in this game reads them.</summary>
public sealed class ScreenshotSettings : DataAsset
{
    [Designer] public System.Numerics.Vector2 resolution = new(1080, 1920);
    [Designer] public string screenshotKey = "F12";

    public (int X, int Y) Resolution => ((int)resolution.X, (int)resolution.Y);
    public string ScreenshotKey => screenshotKey;
}
