using Engine.Content;
using Packages.DebugConsole;

namespace Tovask.Scripts.Systems.DebuggingSystem;

/// <summary>The debugging set-up: whether the build logs at all, and the debug console, frame-rate counter and corner double tap.</summary>
public static class DebuggingManager
{
    public const string SettingsPath = "Debugging System/Settings";
    public const string DebugConsoleTemplate = "Debugging System/Debug Console";
    public const string FpsCounterTemplate = "Debugging System/FPS Counter";

    private static bool isInitialized;

    public static bool IsInitialized => isInitialized;
    public static DebuggingManagerBehaviour? Behaviour { get; private set; }
    public static ConsoleWindow? Console { get; private set; }
    public static FpsCounter? FpsCounter { get; private set; }

    /// <summary>Runs once at launch, after the managers' holder exists and before any launch initializer; later calls do nothing.</summary>
    public static void InitializeDebuggers()
    {
        if (isInitialized) return;
        var settings = Resources.TryLoad<DebuggingSettings>(SettingsPath);
        if (settings is null)
        {
            // Content without the settings (a tool's own folder): keep the log as it is and add no overlays.
            // The content check has said so already, once.
            isInitialized = true;
            return;
        }
        Log.Enabled = settings.LogsEnabled;
        if (settings.LogsEnabled)
        {
            var templates = Runtime.Current.Templates;
            Presets.ServicePresets.Register(templates);
            Console = SceneObject.Instantiate(templates.Get(DebugConsoleTemplate)).GetComponent<ConsoleWindow>();
            FpsCounter = SceneObject.Instantiate(templates.Get(FpsCounterTemplate)).GetComponent<FpsCounter>();
            Behaviour = TovaskCore.InitializeManagerBehaviour<DebuggingManagerBehaviour>();
        }
        isInitialized = true;
    }

    internal static void ResetForNewProcess()
    {
        isInitialized = false;
        Behaviour = null;
        Console = null;
        FpsCounter = null;
        Log.Enabled = true;
    }
}
