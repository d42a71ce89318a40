using System.Globalization;
using _Drenvik_.Content;
using _Drenvik_.Scripts.Game.Autopilot;
using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Events;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.Replays;
using _Drenvik_.Scripts.Game.Skins;
using _Drenvik_.Scripts.Settings;
using Engine.Content;
using Engine.Hosting;
using Packages.AdMediation;
using Packages.SaveStore;
using Packages.Tweening;
using Tovask.Scripts.Systems;
using Tovask.Scripts.Systems.CurrencySystem;
using Tovask.Scripts.Systems.DebuggingSystem;
using Tovask.Scripts.Systems.GameStateSystem;
using Tovask.Scripts.Systems.GraphicsSystem;
using Tovask.Scripts.Systems.PubSubSystem;
using Tovask.Scripts.Utilities;

namespace _Drenvik_;

/// <summary>The game as a host runs it: its content, its scenes and its start-up hook.</summary>
public sealed class DrenvikGame : IGame
{
    /// <summary>The build list: position 0 boots, 1–5 are the hand-built levels, 6 the generated level.</summary>
    public static readonly string[] SceneNames = { "Boot", "Level1", "Level2", "Level3", "Level4", "Level5", "Generated" };

    private HostContext? context;

    /// <summary>The autopilot, when the options asked for it ("autoplay").</summary>
    public Autopilot? Autopilot { get; private set; }

    public void Configure(Runtime runtime, HostContext context)
    {
        this.context = context;
        // The sounds and the music render on another thread while the rest starts up.
        GameSounds.PrepareInBackground();
        // A store set up before (the content check's, in memory) is kept.
        if (runtime.GetService<SaveStore>() is null) SaveStore.Install(runtime, context.DataDirectory);
        GameTemplates.Register(runtime);
        // What the launch loads unconditionally; the content check reports any that is missing.
        var resources = ResourceStore.Of(runtime);
        TovaskResourcePaths.DeclareRequired(resources);
        resources.Require(Packages.AnalyticsSdk.AppMetricaActivator.DefaultConfigPath, typeof(Packages.AnalyticsSdk.AppMetricaConfig));
        resources.RequireSome(SkinManager.ResourcesFolder, typeof(SkinSettings));
        // What the game does without; the content check warns of each one missing.
        TovaskResourcePaths.DeclareOptional(resources);
        resources.Expect(Packages.AdMediation.HouseAdsSettings.ResourcePath, typeof(Packages.AdMediation.HouseAdsSettings),
            "the stand-in advertisement service runs on its built-in settings (9 in 10 loads fill, a rewarded advertisement runs 10 s)");
        resources.WarnAcross(SkinManager.ResourcesFolder, SkinManager.DefaultSelectionProblems);
        resources.Expect(SkinManager.DefaultSkinPath, typeof(SkinSettings),
            "a random unlock costs the price of the first skin left in the catalogue, and unless another skin starts Selected a new player's cable is the plain default one until they pick a skin");
        runtime.Scenes.SetBuildList(SceneNames.Select(n => (ISceneSource)new JsonScene(n, context.ContentDirectory)));
    }

    public void OnStartup(Runtime runtime)
    {
        // Reloading a level ends every running tween without completing it.
        GameplayManager.KillAllTweens = static () => Tweens.KillAll(complete: false);
        // The autopilot's pointer must be in place before the UI and the joystick read it each frame.
        if (context is not null) Autopilot = Autopilot.InstallIfAsked(runtime, context.Options);
        TovaskCore.Initialize(GameLaunchTable.Classes);
        // Every level is recorded, after the autopilot wrote its input; a replay being watched is not.
        if (context is not null && !context.Options.ContainsKey("replay")) LevelReplays.Install(runtime, context);
        StateHash.For(runtime).AddSource(static h =>
        {
            h.Add((int)GameStateManager.CurrentState);
            h.Add(LevelCounter.CurrentLevelNumber);
            h.Add(CollectiblesCounter.GemsCount);
            h.Add(CollectiblesCounter.FoodCount);
            h.Add(CollectiblesCounter.CableLength);
            h.Add(GameplayManager.CurrentPositionOfCable);
        });
        ConsoleDefaultActionsAndVariables.RegisterLevelVariable(() => LevelCounter.CurrentLevelNumber, n => PubSubManager.Publish(new LevelSetEvent(n)));
        PlayerSettings.Load(runtime);
        // The command line's settings hold for this run only; what the player saved comes back next run.
        if (context?.Options.TryGetValue("quality", out var quality) == true)
        {
            if (Array.IndexOf(GraphicsManager.QualityChoices, quality) >= 0) GraphicsManager.OverrideQuality(quality);
            else Log.Warning($"Unknown quality '{quality}'; the platform's own is kept.");
        }
        if (context?.Options.TryGetValue("settings", out var settings) == true)
        {
            try { PlayerSettings.ApplyForThisRun(ParseSettings(settings)); }
            catch (ArgumentException e) { Log.Warning($"A setting from the command line was not used: {e.Message}"); }
        }
        if (context?.Options.TryGetValue("level", out var level) == true
            && int.TryParse(level, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1)
            LevelCounter.LevelChangedByCheat(new LevelSetEvent(n));
    }

    /// <summary>"name=value" pairs joined by semicolons, as the program passes its <c>--setting</c> options on.</summary>
    public static IEnumerable<KeyValuePair<string, string>> ParseSettings(string text)
    {
        foreach (var pair in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            if (eq <= 0) throw new ArgumentException($"'{pair}' is not name=value.");
            yield return new(pair[..eq], pair[(eq + 1)..]);
        }
    }

    /// <summary>Extra sections for the run report (levels played, results, gems).</summary>
    public IEnumerable<(string Key, object? Value)> ReportSections(Runtime runtime)
    {
        yield return ("scene", runtime.Scenes.ActiveSceneName);
        yield return ("level", LevelCounter.CurrentLevelNumber);
        yield return ("currency", GameCurrencyManager.CurrencyAmount);
        yield return ("gameState", GameStateManager.CurrentState.ToString());
        yield return ("debugConsoleShown", Packages.DebugConsole.ConsoleWindow.Current?.IsVisible ?? false);
        if (runtime.GetService<HouseAdsClient>() is { } ads)
            yield return ("advertising", new
            {
                forcedOutcome = ads.ForcedOutcome.ToString(),
                cardsCloseThemselves = ads.AutoClose,
                units = ads.Units.Select(u => new { id = u.AdUnitId, format = u.Format.ToString(), u.Loads, u.Fills, u.NoFills, u.Shows, u.Rewards }).ToList(),
            });
        if (Autopilot is not null)
        {
            yield return ("levelsPlayed", Autopilot.Results.Count);
            yield return ("levelsWon", Autopilot.Results.Count(r => r.Result == "won"));
            yield return ("levels", Autopilot.Results);
        }
    }
}
