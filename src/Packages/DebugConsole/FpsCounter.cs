using Engine.Content;

namespace Packages.DebugConsole;

/// <summary>
/// The frame-rate counter: in <see cref="OperationMode.Normal"/> it measures and is drawn, in
/// <see cref="OperationMode.Background"/> it measures unseen, <see cref="OperationMode.Disabled"/>
/// does neither. The figure is the frame count over each <see cref="sampleInterval"/> of unscaled time.
/// </summary>
public sealed class FpsCounter : Behaviour, IUpdate
{
    private static readonly string[] NumberTexts = BuildNumberTexts(1000, "");
    private static readonly string[] MillisecondTexts = BuildNumberTexts(1000, " ms");

    [Designer] public OperationMode operationMode = OperationMode.Disabled;
    [Designer, ContentRange(0.05, 60)] public float sampleInterval = 0.5f;

    private FpsCounterView? view;
    private int frames;
    private float elapsed;
    private float worstFrame;

    /// <summary>The run's counter (its single instance), or null when the build has none.</summary>
    public static FpsCounter? Instance => Runtime.HasCurrent ? Runtime.Current.GetService<FpsCounter>() : null;

    public OperationMode OperationMode
    {
        get => operationMode;
        set
        {
            if (operationMode == value) return;
            operationMode = value;
            ResetSample();
        }
    }

    /// <summary>Frames per second over the last sample; 0 before the first.</summary>
    public float Fps { get; private set; }

    /// <summary>The longest frame of the last sample, in milliseconds.</summary>
    public float WorstFrameMilliseconds { get; private set; }

    /// <summary>The rounded figure as text, from a fixed table so measuring allocates nothing.</summary>
    public string FpsText { get; private set; } = "0";

    public int Samples { get; private set; }

    protected override void Awake()
    {
        var runtime = SceneObject.Runtime;
        var existing = runtime.GetService<FpsCounter>();
        if (existing is not null && existing != this && existing.IsAlive)
        {
            Log.Warning("A second frame-rate counter was created; it is removed.");
            SceneObject.Destroy(SceneObject);
            return;
        }
        if (!(sampleInterval > 0f)) throw new InvalidOperationException($"The frame-rate counter's sample interval must be above 0, not {sampleInterval}.");
        runtime.SetService(this);
        SceneObject.DontDestroyOnLoad(SceneObject);
        view = FpsCounterView.Create(this);
    }

    /// <summary>What the counter draws; shown only in <see cref="OperationMode.Normal"/>.</summary>
    public FpsCounterView? View => view;

    /// <summary>"17 ms" from a fixed table (longer frames read "999+ ms").</summary>
    public static string MillisecondsText(int milliseconds) =>
        milliseconds < 0 ? MillisecondTexts[0] : milliseconds < MillisecondTexts.Length ? MillisecondTexts[milliseconds] : "999+ ms";

    public void Update()
    {
        bool drawn = operationMode == OperationMode.Normal;
        if (view is not null && view.SceneObject.ActiveSelf != drawn) view.SceneObject.SetActive(drawn);
        if (operationMode == OperationMode.Disabled) return;
        float dt = Clock.UnscaledDeltaTime;
        frames++;
        elapsed += dt;
        if (dt > worstFrame) worstFrame = dt;
        if (elapsed < sampleInterval) return;
        Fps = frames / elapsed;
        WorstFrameMilliseconds = worstFrame * 1000f;
        int rounded = (int)MathF.Round(Fps);
        FpsText = rounded < NumberTexts.Length ? NumberTexts[Math.Max(0, rounded)] : "999+";
        Samples++;
        ResetSample();
    }

    private void ResetSample()
    {
        frames = 0;
        elapsed = 0f;
        worstFrame = 0f;
    }

    private static string[] BuildNumberTexts(int count, string suffix)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
        return texts;
    }
}
