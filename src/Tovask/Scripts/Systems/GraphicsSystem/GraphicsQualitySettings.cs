using Engine.Content;

namespace Tovask.Scripts.Systems.GraphicsSystem;

/// <summary>A quality profile for devices with more memory than its threshold.</summary>
public sealed class GraphicsQualitySettings : DataAsset
{
    /// <summary>Megabytes; the profile applies only to devices with more memory than this.</summary>
    [Designer, ContentRange(0, 1000000)] public int memoryTreshold;
    [Designer, ContentRange(-1, 1000)] public int targetFrameRate = 60;

    /// <summary>Render resolution as a percentage of the current screen size.</summary>
    [Designer, ContentRange(10, 200)] public int resolutionScale = 100;
    [Designer, ContentRange(0, 2)] public int qualityLevel;
    [Designer] public GraphicsSettingsBase? additionalSettings;

    public int MemoryTreshold => memoryTreshold;
    public int TargetFrameRate => targetFrameRate;
    public int ResolutionScale => resolutionScale;
    public int QualityLevel => qualityLevel;
    public GraphicsSettingsBase? AdditionalSettings => additionalSettings;
}
