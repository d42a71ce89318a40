using Engine.Content;
using Engine.Rendering;
using Tovask.Scripts.Utilities;

namespace Tovask.Scripts.Systems.GraphicsSystem;

/// <summary>Keeps the screen awake, picks a quality profile by device memory on phones, aims for 60 fps elsewhere, and turns vertical sync off.</summary>
public static class GraphicsManager
{
    /// <summary>The profile chosen at launch, or null (not a phone, or none qualified).</summary>
    public static GraphicsQualitySettings? ChosenProfile { get; private set; }

    [InvokeOnAppLaunch]
    public static void Initialize()
    {
        var device = GraphicsPlatform.Of(Runtime.Current);
        device.SleepTimeout = GraphicsPlatform.NeverSleep;
        ChosenProfile = null;
        if (device.Platform == DevicePlatform.Android)
        {
            var profiles = Resources.LoadAll<GraphicsQualitySettings>(TovaskResourcePaths.GraphicsFolder);
            var chosen = ChooseProfile(profiles, device.SystemMemorySize);
            if (chosen is not null)
            {
                ChosenProfile = chosen;
                device.TargetFrameRate = chosen.TargetFrameRate;
                UseQualityLevel(chosen.QualityLevel);
                var screen = GraphicsPlatform.Screen;
                float scale = chosen.ResolutionScale / 100f;
                device.SetResolution((int)(scale * screen.Width), (int)(scale * screen.Height), fullScreen: true);
                chosen.AdditionalSettings?.Apply();
            }
        }
        else
        {
            device.TargetFrameRate = 60;
        }
        device.VSyncCount = 0;
        device.Touch();
    }

    /// <summary>The quality levels by name, as the profiles number them.</summary>
    public static readonly string[] QualityNames = { "low", "medium", "high" };

    /// <summary>Selects an engine quality level: the device records it and the drawing follows it (level 0 has no shadows).</summary>
    public static void UseQualityLevel(int level)
    {
        var runtime = Runtime.Current;
        GraphicsPlatform.Of(runtime).SetQualityLevel(level, applyExpensiveChanges: true);
        RenderWorld.Of(runtime).ApplyQualityLevel(level);
    }

    /// <summary>From the last profile to the first, the first whose threshold is strictly below the device's memory.</summary>
    public static GraphicsQualitySettings? ChooseProfile(IReadOnlyList<GraphicsQualitySettings> profiles, int systemMemoryMegabytes)
    {
        for (int i = profiles.Count - 1; i >= 0; i--)
            if (profiles[i].MemoryTreshold < systemMemoryMegabytes) return profiles[i];
        return null;
    }

    internal static void ResetForNewProcess() => ChosenProfile = null;
}
