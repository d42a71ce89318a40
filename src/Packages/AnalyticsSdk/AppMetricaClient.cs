namespace Packages.AnalyticsSdk;

/// <summary>
/// Stand-in for the AppMetrica SDK: events are buffered as reported and written to the run's
/// <see cref="AnalyticsEventLog"/> when the buffer is sent. Before activation the buffer keeps
/// them (up to the configured bound), so nothing reported early is lost.
/// </summary>
public sealed class AppMetricaClient
{
    public const string SdkName = "appmetrica";

    private readonly Runtime runtime;
    private readonly List<AnalyticsEvent> buffer = new();
    private readonly AnalyticsEventPool pool = new();
    private AppMetricaConfig config = new();

    private AppMetricaClient(Runtime runtime) { this.runtime = runtime; }

    /// <summary>The run's client, created on first use.</summary>
    public static AppMetricaClient Of(Runtime runtime)
    {
        var client = runtime.GetService<AppMetricaClient>();
        if (client is not null) return client;
        client = new AppMetricaClient(runtime);
        runtime.SetService(client);
        return client;
    }

    public bool IsActivated { get; private set; }
    public AppMetricaConfig Config => config;
    public int BufferedEventCount => buffer.Count;

    /// <summary>Events written out (or, with sending off, accepted) since the run began.</summary>
    public long SentEventCount { get; private set; }

    /// <summary>Starts the SDK; a second activation is ignored, as the service does.</summary>
    public void Activate(AppMetricaConfig configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        if (string.IsNullOrWhiteSpace(configuration.apiKey))
            throw new ArgumentException("AppMetrica needs an API key to start.", nameof(configuration));
        if (IsActivated)
        {
            Log.Warning("AppMetrica is already activated; the second activation is ignored.");
            return;
        }
        config = configuration;
        IsActivated = true;
        if (config.logs) Log.Info($"AppMetrica: activated with key {Mask(config.apiKey)}.");
    }

    /// <summary>Buffers an event with its parameters in the map's order.</summary>
    public void ReportEvent(string name, IDictionary<string, object?>? parameters)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An AppMetrica event needs a name.", nameof(name));
        var e = pool.Rent(SdkName, name, parameters, runtime.Time.RealtimeSinceStartupAsDouble);
        int limit = Math.Max(1, config.maxBufferedEvents);
        if (buffer.Count >= limit)
        {
            pool.Return(buffer[0]);
            buffer.RemoveAt(0);
            Log.Warning($"AppMetrica: more than {limit} events waiting; the oldest was dropped.");
        }
        buffer.Add(e);
        if (config.logs && Log.Enabled) Log.Info("AppMetrica: reported " + AnalyticsEventLog.ToJson(e));
    }

    /// <summary>Writes the buffered events out; before activation they wait.</summary>
    public void SendEventsBuffer()
    {
        if (!IsActivated || buffer.Count == 0) return;
        if (config.statisticsSending) AnalyticsEventLog.Of(runtime).Append(buffer);
        SentEventCount += buffer.Count;
        pool.ReturnAll(buffer);
    }

    private static string Mask(string key) => key.Length <= 4 ? "****" : key[..4] + new string('*', key.Length - 4);
}
