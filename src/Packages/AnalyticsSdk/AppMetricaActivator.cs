using Engine.Content;

namespace Packages.AnalyticsSdk;

/// <summary>The SDK's own scene object: brings AppMetrica up with its settings asset and survives scene loads.</summary>
public sealed class AppMetricaActivator : Behaviour
{
    public const string DefaultConfigPath = "AppMetrica";

    /// <summary>The settings asset; when unset, the one at <see cref="DefaultConfigPath"/>.</summary>
    [Designer] public AppMetricaConfig? config;

    protected override void Awake()
    {
        SceneObject.DontDestroyOnLoad(SceneObject);
        var client = AppMetrica.Instance;
        if (client.IsActivated) return;
        client.Activate(config ?? Resources.Load<AppMetricaConfig>(DefaultConfigPath));
        client.SendEventsBuffer();
    }
}
