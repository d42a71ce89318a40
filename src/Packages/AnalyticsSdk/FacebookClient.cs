namespace Packages.AnalyticsSdk;

/// <summary>
/// Stand-in for the Facebook SDK's app events. Initialisation completes after a short latency of
/// real time, on the main thread at the start of a frame, and then calls the completion callback.
/// App events are buffered and written to the run's <see cref="AnalyticsEventLog"/> every
/// <see cref="FlushIntervalSeconds"/> of real time, on <see cref="Flush"/>, and when the
/// application loses focus or is paused (which is also how a run ends), so nothing is lost at quit.
/// Events logged before initialisation wait in the buffer and go out once it completes.
/// </summary>
public sealed class FacebookClient
{
    public const string SdkName = "facebook";
    public const string ActivateAppEventName = "fb_mobile_activate_app";

    private readonly Runtime runtime;
    private readonly List<AnalyticsEvent> buffer = new();
    private readonly AnalyticsEventPool pool = new();
    private readonly List<Action?> pendingCallbacks = new();
    private readonly Action frameStart;
    private readonly Action endOfFrame;
    private double initCompletesAt = double.PositiveInfinity;
    private double lastFlush;

    private FacebookClient(Runtime runtime)
    {
        this.runtime = runtime;
        frameStart = OnFrameStart;
        endOfFrame = OnEndOfFrame;
        runtime.AddStageHandler(FrameStage.FrameStart, frameStart);
        runtime.AddStageHandler(FrameStage.EndOfFrame, endOfFrame);
    }

    /// <summary>The run's client, created on first use.</summary>
    public static FacebookClient Of(Runtime runtime)
    {
        var client = runtime.GetService<FacebookClient>();
        if (client is not null) return client;
        client = new FacebookClient(runtime);
        runtime.SetService(client);
        return client;
    }

    /// <summary>Seconds of real time an initialisation takes.</summary>
    public double InitLatencySeconds { get; set; } = 0.2;

    public double FlushIntervalSeconds { get; set; } = 15.0;

    /// <summary>Writes one line per logged event to the engine's log.</summary>
    public bool DebugLogging { get; set; }

    public bool IsInitialized { get; private set; }
    public bool IsInitializing => !IsInitialized && pendingCallbacks.Count > 0;
    public int BufferedEventCount => buffer.Count;
    public int AppActivations { get; private set; }

    /// <summary>Starts initialisation; the callback runs once it completes (at once if it already has).</summary>
    public void Init(Action? onInitComplete)
    {
        if (IsInitialized)
        {
            onInitComplete?.Invoke();
            return;
        }
        if (pendingCallbacks.Count == 0) initCompletesAt = runtime.Time.RealtimeSinceStartupAsDouble + InitLatencySeconds;
        pendingCallbacks.Add(onInitComplete);
    }

    /// <summary>Records an app activation (a session start); ignored with a warning before initialisation.</summary>
    public void ActivateApp()
    {
        if (!IsInitialized)
        {
            Log.Warning("Facebook: ActivateApp was called before the SDK was initialised; it is ignored.");
            return;
        }
        AppActivations++;
        Add(ActivateAppEventName, null, null);
    }

    /// <summary>Buffers an app event: its name, an optional value to sum and its parameters in the map's order.</summary>
    public void LogAppEvent(string logEvent, float? valueToSum = null, IDictionary<string, object?>? parameters = null)
    {
        if (string.IsNullOrEmpty(logEvent)) throw new ArgumentException("A Facebook app event needs a name.", nameof(logEvent));
        Add(logEvent, valueToSum, parameters);
    }

    /// <summary>Writes the buffered events out now (once initialised).</summary>
    public void Flush()
    {
        lastFlush = runtime.Time.RealtimeSinceStartupAsDouble;
        if (!IsInitialized || buffer.Count == 0) return;
        AnalyticsEventLog.Of(runtime).Append(buffer);
        pool.ReturnAll(buffer);
    }

    private void Add(string name, float? valueToSum, IDictionary<string, object?>? parameters)
    {
        var e = pool.Rent(SdkName, name, parameters, runtime.Time.RealtimeSinceStartupAsDouble, valueToSum);
        buffer.Add(e);
        if (DebugLogging && Log.Enabled) Log.Info("Facebook: logged " + AnalyticsEventLog.ToJson(e));
    }

    private void OnFrameStart()
    {
        double now = runtime.Time.RealtimeSinceStartupAsDouble;
        if (!IsInitialized && pendingCallbacks.Count > 0 && now >= initCompletesAt)
        {
            IsInitialized = true;
            // Callbacks may start new work; run a stable copy.
            var callbacks = pendingCallbacks.ToArray();
            pendingCallbacks.Clear();
            foreach (var c in callbacks) c?.Invoke();
        }
        if (IsInitialized && buffer.Count > 0 && now - lastFlush >= FlushIntervalSeconds) Flush();
    }

    private void OnEndOfFrame()
    {
        if (buffer.Count > 0 && (runtime.IsPaused || !runtime.HasFocus)) Flush();
    }
}
