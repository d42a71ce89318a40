using Engine.Content;

namespace Tovask.Scripts.Systems.GraphicsSystem;

/// <summary>A quality profile for devices with more memory than its threshold.</summary>
public sealed class GraphicsQualitySettings : DataAsset
{
    /// <summary>Megabytes; the profile applies only to devices with more memory than this.</summary>
    [Designer] public int memoryTreshold;
    [Designer] public int targetFrameRate = 60;

    /// <summary>Render resolution as a percentage of the current screen size.</summary>
    [Designer] public int resolutionScale = 100;
    [Designer] public int qualityLevel;
    [Designer] public GraphicsSettingsBase? additionalSettings;

    public int MemoryTreshold => memoryTreshold;
    public int TargetFrameRate => targetFrameRate;
    public int ResolutionScale => resolutionScale;
    public int QualityLevel => qualityLevel;
    public GraphicsSettingsBase? AdditionalSettings => additionalSettings;
}
