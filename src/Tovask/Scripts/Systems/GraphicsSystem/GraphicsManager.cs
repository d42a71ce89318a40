using Engine.Content;
using Engine.Hosting;
using Tovask.Scripts.Systems.SaveSystem;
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
        // The player's own choices stand over the platform's: a phone's profile is "auto".
        quality = Parse(SaveManager.Load(TovaskSaveKeys.GraphicsQuality, Auto), QualityChoices, Auto);
        frameCap = Parse(SaveManager.Load(TovaskSaveKeys.FrameCap, "60"), FrameCapChoices, "60");
        vSync = SaveManager.Load(TovaskSaveKeys.IsVSyncOn, false);
        // A phone keeps its profile's quality and frame rate until the player chooses otherwise.
        bool phone = device.Platform == DevicePlatform.Android;
        if (!phone || quality != Auto) OverrideQuality(quality);
        if (!phone || SaveManager.Exists(TovaskSaveKeys.FrameCap)) OverrideFrameCap(frameCap);
        OverrideVSync(vSync);
    }

    public const string Auto = "auto";

    /// <summary>The player's quality choices: "auto" keeps the platform's own (a phone's profile, the window's pick by renderer).</summary>
    public static readonly string[] QualityChoices = { Auto, "low", "medium", "high" };

    /// <summary>The player's frame caps: frames per second, the display's refresh rate, or no cap.</summary>
    public static readonly string[] FrameCapChoices = { "30", "60", "display", "none" };

    private static string quality = Auto, frameCap = "60";
    private static bool vSync;

    /// <summary>One of <see cref="QualityChoices"/>; writing applies it at once and saves it.</summary>
    public static string Quality
    {
        get => quality;
        set
        {
            OverrideQuality(value);
            SaveManager.Save(TovaskSaveKeys.GraphicsQuality, quality);
        }
    }

    /// <summary>One of <see cref="FrameCapChoices"/>; writing applies it at once and saves it.</summary>
    public static string FrameCap
    {
        get => frameCap;
        set
        {
            OverrideFrameCap(value);
            SaveManager.Save(TovaskSaveKeys.FrameCap, frameCap);
        }
    }

    /// <summary>Vertical sync; writing applies it at once and saves it.</summary>
    public static bool VSync
    {
        get => vSync;
        set
        {
            OverrideVSync(value);
            SaveManager.Save(TovaskSaveKeys.IsVSyncOn, value);
        }
    }

    /// <summary>Applies a quality choice for this run only (the command line's override).</summary>
    public static void OverrideQuality(string choice)
    {
        quality = Check(choice, QualityChoices, "quality");
        if (quality == Auto)
        {
            RenderWorld.Of(Runtime.Current).ClearQualityLevel();
            if (ChosenProfile is { } profile) UseQualityLevel(profile.QualityLevel);
        }
        else UseQualityLevel(Array.IndexOf(QualityNames, quality));
    }

    /// <summary>Applies a frame cap for this run only.</summary>
    public static void OverrideFrameCap(string choice)
    {
        frameCap = Check(choice, FrameCapChoices, "frame cap");
        GraphicsPlatform.Of(Runtime.Current).TargetFrameRate = frameCap switch
        {
            "display" => DisplaySettings.DisplayRate,
            "none" => DisplaySettings.Uncapped,
            _ => int.Parse(frameCap, System.Globalization.CultureInfo.InvariantCulture),
        };
    }

    /// <summary>Applies vertical sync for this run only.</summary>
    public static void OverrideVSync(bool on)
    {
        vSync = on;
        GraphicsPlatform.Of(Runtime.Current).VSyncCount = on ? 1 : 0;
    }

    private static string Check(string choice, string[] choices, string what) =>
        Array.IndexOf(choices, choice) >= 0 ? choice : throw new ArgumentException($"'{choice}' is not a {what} ({string.Join(", ", choices)}).", nameof(choice));

    // A saved choice this build does not know (an edited file) reads as the default.
    private static string Parse(string saved, string[] choices, string fallback)
    {
        if (Array.IndexOf(choices, saved) >= 0) return saved;
        Log.Warning($"The saved graphics setting '{saved}' is not one of {string.Join(", ", choices)}; {fallback} is used.");
        return fallback;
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

    internal static void ResetForNewProcess()
    {
        ChosenProfile = null;
        quality = Auto;
        frameCap = "60";
        vSync = false;
    }
}
