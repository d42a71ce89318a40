using Engine.Content;

namespace Tovask.Scripts.Systems.CreativeSystem;

/// <summary>Capture settings for marketing screenshots; nothing in this game reads them.</summary>
public sealed class ScreenshotSettings : DataAsset
{
    [Designer] public Vector2Int resolution = new(1080, 1920);
    [Designer] public string screenshotKey = "F12";

    public Vector2Int Resolution => resolution;
    public string ScreenshotKey => screenshotKey;
}
