namespace Drenvik.Desktop;

/// <summary>How the program was asked to run, after the command line was checked.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? FixedDt { get; init; }
    public string? DataDir { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool ValidateContent { get; init; }
    public string? ReportPath { get; init; }
    public int? Level { get; init; }
    public bool Autoplay { get; init; }
    public int? Levels { get; init; }
    public string? Ads { get; init; }
    /// <summary>Graphics quality by name (low, medium, high); null keeps the platform's choice.</summary>
    public string? Quality { get; init; }
    /// <summary>"name=value" settings for this run only (<c>--setting</c>).</summary>
    public IReadOnlyList<string> Settings { get; init; } = Array.Empty<string>();
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>--size was given: the window opens at it rather than where the player last left it.</summary>
    public bool SizeGiven { get; init; }
    /// <summary>Scenes and data files; null is the Content folder beside the program.</summary>
    public string? ContentDir { get; init; }
    /// <summary>Seconds of play between simulated focus losses (testing the going-offline save).</summary>
    public double? OfflineEvery { get; init; }
    /// <summary>Testing: sample the heap and the handler counts at each level start into the report.</summary>
    public bool SoakSamples { get; init; }
    /// <summary>Testing: the window drill resizes, minimises and restores the window while the autopilot plays.</summary>
    public bool WindowDrill { get; init; }
    /// <summary>Where to record the audio output as WAV; null records nothing.</summary>
    public string? RecordAudioPath { get; init; }

    /// <summary>A replay to play instead of a game (<see cref="ReplayRunner"/>).</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Levels the autopilot plays during the window drill: more than it can reach, so the drill decides when the run ends.</summary>
    public const int WindowDrillLevels = 1000;

    /// <summary>Options as text for the game's own switches (ads, autoplay...).</summary>
    public Dictionary<string, string> ToGameOptions()
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        if (Level is int l) d["level"] = l.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Autoplay || WindowDrill) d["autoplay"] = "true";
        if ((Levels ?? (WindowDrill ? WindowDrillLevels : null)) is int n) d["levels"] = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The drill needs an advertisement to show: loads always fill and shows never fail unless asked otherwise.
        if (Quality is { } q) d["quality"] = q;
        if (Settings.Count > 0) d["settings"] = string.Join(';', Settings);
        if ((Ads ?? (WindowDrill ? "fill" : null)) is { } ads) d["ads"] = ads;
        return d;
    }
}
