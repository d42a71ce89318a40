using System.Globalization;
using Engine.Input;
using Engine.UI;
using Packages.Haptics;
using Tovask.Scripts.Systems.AudioSystem;
using Tovask.Scripts.Systems.GraphicsSystem;
using Tovask.Scripts.Systems.SaveSystem;
using Tovask.Scripts.Systems.VibrationSystem;

namespace _Drenvik_.Scripts.Settings;

public enum SettingKind { Volume, Switch, Choice }

/// <summary>
/// One of the player's settings as the settings panel and the command line see it: a name, what the
/// panel calls it, and its value as text ("70" for a volume, "on"/"off" for a switch, a choice's name).
/// Writing applies it at once; <c>persist</c> false applies it for this run only (the command line).
/// </summary>
public sealed class Setting
{
    public Setting(string name, string caption, SettingKind kind, Func<string> read, Action<string, bool> write, string[]? choices = null, bool fromCommandLine = true)
    {
        Name = name;
        Caption = caption;
        Kind = kind;
        this.read = read;
        this.write = write;
        Choices = kind switch
        {
            SettingKind.Switch => PlayerSettings.Switch,
            SettingKind.Volume => Array.Empty<string>(),
            _ => choices ?? throw new ArgumentNullException(nameof(choices)),
        };
        FromCommandLine = fromCommandLine;
    }

    private readonly Func<string> read;
    private readonly Action<string, bool> write;

    public string Name { get; }
    public string Caption { get; }
    public SettingKind Kind { get; }
    public string[] Choices { get; }

    /// <summary>Whether <c>--setting</c> may give it for one run (full screen is the window's, remembered with its place).</summary>
    public bool FromCommandLine { get; }

    public string Value => read();

    /// <summary>Why <paramref name="value"/> cannot be this setting's, or null when it can.</summary>
    public string? Problem(string value) => Kind switch
    {
        SettingKind.Volume => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v <= AudioManagerBehaviour.FullVolume
            ? null : $"{Name} is a volume from 0 to 100",
        _ => Array.IndexOf(Choices, value) >= 0 ? null : $"{Name} is one of {string.Join(", ", Choices)}",
    };

    public void Set(string value, bool persist = true)
    {
        if (Problem(value) is { } problem) throw new ArgumentException(problem + $", not '{value}'.", nameof(value));
        write(value, persist);
    }

    /// <summary>The next value one step to the left (−1) or right (+1): a volume moves by ten, a switch flips, a choice cycles.</summary>
    public string Stepped(int direction)
    {
        if (Kind == SettingKind.Volume)
        {
            int v = int.Parse(Value, CultureInfo.InvariantCulture);
            // From an odd level (the command line's 35) the first step lands on a tens.
            int next = direction > 0 ? (v / 10 + 1) * 10 : (v % 10 == 0 ? v - 10 : v / 10 * 10);
            return Math.Clamp(next, 0, AudioManagerBehaviour.FullVolume).ToString(CultureInfo.InvariantCulture);
        }
        int i = Array.IndexOf(Choices, Value);
        int n = Choices.Length;
        return Choices[((i < 0 ? 0 : i) + (direction >= 0 ? 1 : -1) + n) % n];
    }

    /// <summary>The value as the panel shows it.</summary>
    public string Shown => Kind switch
    {
        SettingKind.Volume => Value + " %",
        _ => PlayerSettings.ShownChoice(Value),
    };
}

/// <summary>
/// The player's settings in one table. The sound, vibration, shake and graphics settings live in their
/// framework services under their own save keys ("TQ_M" and "TQ_V" as before, the rest beside them);
/// the game's own (the key map, larger text, clearer hazards) are kept by the run (<see cref="GameSettings"/>)
/// under the game's keys.
/// A value that cannot be used (an edited or damaged save) reads as its default, with a log line.
/// </summary>
public static class PlayerSettings
{
    public const string KeyMapKey = "KMAP";
    public const string LargeTextKey = "LTXT";
    public const string ClearHazardsKey = "CHAZ";

    /// <summary>How much larger the larger text is.</summary>
    public const float LargeTextScale = 1.25f;

    internal static readonly string[] Switch = { "off", "on" };

    private static GameSettings Run => GameSettings.Of(Runtime.Current);

    public static bool LargeText => Run.LargeText;

    public static bool ClearHazards => Run.ClearHazards;

    public static readonly Setting[] All =
    {
        new("music", "Music", SettingKind.Volume, () => Number(AudioManager.MusicVolume), (v, persist) =>
        {
            if (persist) AudioManager.MusicVolume = Parse(v);
            else AudioManager.OverrideVolumes(Parse(v), null);
        }),
        new("effects", "Effects", SettingKind.Volume, () => Number(AudioManager.EffectsVolume), (v, persist) =>
        {
            if (persist) AudioManager.EffectsVolume = Parse(v);
            else AudioManager.OverrideVolumes(null, Parse(v));
            // Heard as it moves: a tap at the new level.
            if (persist) AudioManager.PlaySfx(Content.GameSounds.ButtonTap, 1f);
        }),
        new("sound", "Sound", SettingKind.Switch, () => OnOff(!AudioManager.IsMuted), (v, persist) =>
        {
            bool muted = v == "off";
            if (persist) { if (muted) AudioManager.Mute(); else AudioManager.UnMute(); }
            else AudioManager.Behaviour?.OverrideMuted(muted);
        }),
        new("quality", "Quality", SettingKind.Choice, () => GraphicsManager.Quality, (v, persist) =>
        {
            if (persist) GraphicsManager.Quality = v;
            else GraphicsManager.OverrideQuality(v);
        }, GraphicsManager.QualityChoices),
        new("full-screen", "Full screen", SettingKind.Switch, () => OnOff(ShowsFullScreen), (v, _) =>
        {
            if ((v == "on") != ShowsFullScreen) GameInput.Screen.RequestFullScreenToggle();
        }, fromCommandLine: false),
        new("frame-cap", "Frame cap", SettingKind.Choice, () => GraphicsManager.FrameCap, (v, persist) =>
        {
            if (persist) GraphicsManager.FrameCap = v;
            else GraphicsManager.OverrideFrameCap(v);
        }, GraphicsManager.FrameCapChoices),
        new("vsync", "Vertical sync", SettingKind.Switch, () => OnOff(GraphicsManager.VSync), (v, persist) =>
        {
            if (persist) GraphicsManager.VSync = v == "on";
            else GraphicsManager.OverrideVSync(v == "on");
        }),
        new("screen-shake", "Screen shake", SettingKind.Switch, () => OnOff(VibrationManager.ScreenShake), (v, persist) =>
        {
            if (persist) VibrationManager.ScreenShake = v == "on";
            else VibrationManager.OverrideScreenShake(v == "on");
        }),
        new("vibration", "Vibration", SettingKind.Switch, () => OnOff(VibrationManager.CanVibrate), (v, persist) =>
        {
            bool on = v == "on";
            if (!persist) { VibrationManager.OverrideCanVibrate(on); return; }
            VibrationManager.CanVibrate = on;
            // As the menu's toggle does: a light haptic says it is on.
            if (on) VibrationManager.Vibrate(HapticType.LightImpact);
        }),
        new("large-text", "Larger text", SettingKind.Switch, () => OnOff(LargeText), (v, persist) => SetLargeText(v == "on", persist)),
        new("clear-hazards", "Clear hazards", SettingKind.Switch, () => OnOff(ClearHazards), (v, persist) => SetClearHazards(v == "on", persist)),
    };

    public static Setting Find(string name) =>
        Array.Find(All, s => s.Name == name) ?? throw new ArgumentException($"There is no setting '{name}'.", nameof(name));

    private static bool ShowsFullScreen
    {
        get
        {
            var screen = GameInput.Screen;
            return screen.FullScreen != screen.FullScreenToggleRequested;
        }
    }

    /// <summary>
    /// Reads the game's own settings from the save and applies them, after the framework's launch has
    /// loaded its own. The key map is followed from then on: every change is saved at once.
    /// </summary>
    public static void Load(Runtime runtime)
    {
        var bindings = KeyBindings.Of(runtime);
        string map = SaveManager.Load(KeyMapKey, "");
        if (map.Length > 0 && !bindings.TryParse(map, out var problem))
            Log.Warning($"The saved key map could not be used ({problem}); the default keys are back.");
        var run = GameSettings.Of(runtime);
        if (!run.SavesKeyMap)
        {
            run.SavesKeyMap = true;
            bindings.Changed += () => SaveManager.Save(KeyMapKey, bindings.Format());
        }
        SetLargeText(SaveManager.Load(LargeTextKey, false), persist: false);
        SetClearHazards(SaveManager.Load(ClearHazardsKey, false), persist: false);
    }

    /// <summary>Applies "name=value" pairs for this run only, without saving them.</summary>
    public static void ApplyForThisRun(IEnumerable<KeyValuePair<string, string>> overrides)
    {
        foreach (var (name, value) in overrides)
        {
            var setting = Find(name);
            setting.Set(value, persist: false);
            Log.Info($"Setting {name} is {value} for this run (from the command line).");
        }
    }

    /// <summary>Why a command line's "name=value" cannot be used, or null.</summary>
    public static string? CommandLineProblem(string name, string value)
    {
        var setting = Array.Find(All, s => s.Name == name);
        if (setting is null || !setting.FromCommandLine)
            return $"'{name}' is not a setting; the settings are {string.Join(", ", All.Where(s => s.FromCommandLine).Select(s => s.Name))}";
        return setting.Problem(value);
    }

    private static void SetLargeText(bool on, bool persist)
    {
        Run.LargeText = on;
        UISystem.Of(Runtime.Current).TextScale = on ? LargeTextScale : 1f;
        if (persist) SaveManager.Save(LargeTextKey, on);
    }

    private static void SetClearHazards(bool on, bool persist)
    {
        Run.SetClearHazards(on);
        if (persist) SaveManager.Save(ClearHazardsKey, on);
    }

    internal static string ShownChoice(string value) => value switch
    {
        "display" => "DISPLAY RATE",
        "none" => "NO CAP",
        "30" or "60" => value + " FPS",
        _ => value.ToUpperInvariant(),
    };

    private static string OnOff(bool on) => on ? "on" : "off";

    private static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static int Parse(string v) => int.Parse(v, NumberStyles.None, CultureInfo.InvariantCulture);
}

/// <summary>The game's own settings as one run holds them (a run service, so nothing is left over between runs).</summary>
public sealed class GameSettings
{
    public static GameSettings Of(Runtime runtime)
    {
        var settings = runtime.GetService<GameSettings>();
        if (settings is not null) return settings;
        settings = new GameSettings();
        runtime.SetService(settings);
        return settings;
    }

    public bool LargeText { get; internal set; }

    public bool ClearHazards { get; private set; }

    /// <summary>Raised when the hazards' marks are switched, so every hazard in the level shows or hides its own.</summary>
    public event Action? ClearHazardsChanged;

    /// <summary>Whether the run's key map is already saved on every change.</summary>
    internal bool SavesKeyMap { get; set; }

    internal void SetClearHazards(bool on)
    {
        ClearHazards = on;
        ClearHazardsChanged?.Invoke();
    }
}
