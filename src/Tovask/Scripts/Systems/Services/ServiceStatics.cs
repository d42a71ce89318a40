/*
 * Chains the service managers' static resets into one call, which TovaskCore.ResetForNewProcess
 * makes after resetting pooling and before vibration and audio.
 */
using Tovask.Scripts.Systems.AdvertisingSystem;
using Tovask.Scripts.Systems.AnalyticsSystem;
using Tovask.Scripts.Systems.CurrencySystem;
using Tovask.Scripts.Systems.DebuggingSystem;
using Tovask.Scripts.Systems.GraphicsSystem;

namespace Tovask.Scripts.Systems.Services;

/// <summary>Forgets the framework services' statics, as if the process started anew (tests).</summary>
internal static class ServiceStatics
{
    /// <summary>
    /// A service whose statics are not reset on this path carries its old values into the next
    /// simulated process.
    /// </summary>
    internal static void ResetForNewProcess()
    {
        AnalyticsManager.ResetForNewProcess();
        AppMetricaManager.ResetForNewProcess();
        FacebookManager.ResetForNewProcess();
        AdvertisingManager.ResetForNewProcess();
        GameCurrencyManager.ResetForNewProcess();
        FadeGameSystem.FadeGameManager.ResetForNewProcess();
        DebuggingManager.ResetForNewProcess();
        // Clears only ChosenProfile; frame rate and resolution live in the run's GraphicsPlatform.
        GraphicsManager.ResetForNewProcess();
    }
}
