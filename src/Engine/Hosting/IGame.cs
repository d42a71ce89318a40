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
}
