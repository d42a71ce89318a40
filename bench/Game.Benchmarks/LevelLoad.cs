using _Drenvik_;
using _Drenvik_.Scripts.Game.Leveling;
using Engine.Hosting;
using Tovask.Scripts.Systems.GameStateSystem;

namespace Game.Benchmarks;

/// <summary>The real game sitting in the menu of generated level 40, loading that level again on request.</summary>
internal sealed class LevelLoad : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-bench-" + Guid.NewGuid().ToString("N"));

    public LevelLoad()
    {
        GameStatics.Reset();
        Host = new HeadlessHost(new DrenvikGame(), new HostContext
        {
            DataDirectory = dataDir,
            ContentDirectory = AppPaths.DefaultContentDirectory(),
            Headless = true,
            Options = new Dictionary<string, string> { ["level"] = SteadyPlay.Level.ToString(System.Globalization.CultureInfo.InvariantCulture), ["ads"] = "nofill" },
        });
        if (!Host.RunUntil(() => Host.Runtime.Scenes.ActiveSceneIndex == GameplayManager.GeneratedLevelScenePosition && GameStateManager.CurrentState == GameState.Menu, 30))
            throw new InvalidOperationException("The generated level did not reach its menu.");
        Host.RunFor(1);
    }

    public HeadlessHost Host { get; }

    /// <summary>
    /// From the request to the end of the loaded scene's first frame: the frame that asks for the level
    /// (the load happens at its end, as every scene load does) and the first frame of the new scene, in
    /// which its objects start and the generator lays the track.
    /// </summary>
    public void LoadOnce()
    {
        GameplayManager.ReloadScene();
        Host.RunFrame();
        Host.RunFrame();
    }

    public void Dispose()
    {
        Host.Quit();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
