using Packages.AnalyticsSdk;
using Packages.DebugConsole;
using Tovask.Scripts.Systems.DebuggingSystem;
using Tovask.Scripts.Utilities;

namespace Tovask.Presets;

/// <summary>
/// The framework services' template objects: the AppMetrica SDK object, the debug console and the
/// frame-rate counter. The managers that copy them make sure they exist, so a game need not list them.
/// </summary>
public static class ServicePresets
{
    /// <summary>Defines every preset the registry does not hold yet (a game may replace any by defining it first).</summary>
    public static void Register(TemplateRegistry t)
    {
        Define(t, TovaskResourcePaths.AppMetricaSettings, () =>
        {
            var o = new SceneObject("AppMetrica");
            o.AddComponent<AppMetricaActivator>();
            return o;
        });

        Define(t, DebuggingManager.DebugConsoleTemplate, () =>
        {
            var o = new SceneObject("Debug Console");
            o.AddComponent<ConsoleWindow>();
            return o;
        });

        Define(t, DebuggingManager.FpsCounterTemplate, () =>
        {
            var o = new SceneObject("FPS Counter");
            o.AddComponent<FpsCounter>();
            return o;
        });
    }

    private static void Define(TemplateRegistry t, string name, Func<SceneObject> build)
    {
        if (!t.Contains(name)) t.Define(name, build);
    }
}
