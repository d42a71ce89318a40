using Engine.Core;

namespace Engine.Hosting;

/// <summary>What a host runs: the game registers its content, then its start-up hook runs before the first scene.</summary>
public interface IGame
{
    /// <summary>Registers templates, scenes and services on a fresh runtime.</summary>
    void Configure(Runtime runtime, HostContext context);

    /// <summary>The start-up hook: runs once before the first scene is loaded.</summary>
    void OnStartup(Runtime runtime);
}

/// <summary>Where the host found its folders and how it was asked to run.</summary>
public sealed class HostContext
{
    public required string DataDirectory { get; init; }
    public required string ContentDirectory { get; init; }
    public bool Headless { get; init; }
    /// <summary>Where to record the run's audio output as WAV (with its cue list beside it); null records nothing.</summary>
    public string? RecordAudioPath { get; init; }
    public IReadOnlyDictionary<string, string> Options { get; init; } = new Dictionary<string, string>();

    /// <summary>Nobody watches the run: headless, or the autopilot plays. Things that wait for a person (a finished advertisement's close) do not wait.</summary>
    public bool Unattended => Headless || (Options.TryGetValue("autoplay", out var on) && on == "true");

    /// <summary>
    /// What every host puts on its runtime before the game is configured: this context (the data folder for
    /// the save, log and analytics files, the options such as the forced advertisement outcome) and the
    /// content folder's resources. A window run and a headless run thus follow the same switches.
    /// </summary>
    public void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.SetService(this);
        runtime.SetService(new Content.ResourceStore(runtime, ContentDirectory));
    }
}
