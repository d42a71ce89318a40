namespace Engine.Core;

/// <summary>The clocks of one run. Game time is scaled and clamped; real time is the host's clock.</summary>
public sealed class TimeState
{
    public const float DefaultFixedDeltaTime = 0.02f;

    internal double time;
    internal double fixedTime;
    internal double unscaledTime;
    internal double realtime;
    internal float deltaTime;
    internal float unscaledDeltaTime;
    internal double realDelta;
    internal bool inFixedStep;
    private float timeScale = 1f;

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>A frame's delta never exceeds this, so a hitch cannot make the world leap.</summary>
    public float MaximumDeltaTime { get; set; } = 0.333f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled game time since start; inside a fixed step, the fixed-step clock.</summary>
    public float Time => (float)(inFixedStep ? fixedTime : time);
    public double TimeAsDouble => inFixedStep ? fixedTime : time;

    /// <summary>Scaled frame delta; inside a fixed step, the fixed delta.</summary>
    public float DeltaTime => inFixedStep ? FixedDeltaTime : deltaTime;
    public float UnscaledTime => (float)unscaledTime;
    public float UnscaledDeltaTime => unscaledDeltaTime;
    public float FixedTime => (float)fixedTime;

    /// <summary>Seconds of the host's clock since start, independent of the time scale and of the frame clamp.</summary>
    public float RealtimeSinceStartup => (float)realtime;
    public double RealtimeSinceStartupAsDouble => realtime;
    public int FrameCount { get; internal set; }

    /// <summary>The frame's real duration as the host gave it, before any clamp (a replay feeds it back exactly).</summary>
    public double RealDeltaSeconds => realDelta;
    public bool InFixedStep => inFixedStep;
}

/// <summary>Static access to the current run's clocks.</summary>
public static class Clock
{
    private static TimeState S => Runtime.Current.Time;
    public static float Time => S.Time;
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledTime => S.UnscaledTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    public static float RealtimeSinceStartup => S.RealtimeSinceStartup;
    public static float MaximumDeltaTime { get => S.MaximumDeltaTime; set => S.MaximumDeltaTime = value; }
    public static int FrameCount => S.FrameCount;
}
