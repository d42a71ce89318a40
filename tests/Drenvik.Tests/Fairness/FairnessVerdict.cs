/*
 * Builds the messages for failed fairness checks and searches generated levels for a block. Snag
 * and Uncovered only format their arguments, while LevelsHolding runs a headless game of its own
 * to see which templates each level draws. Its result feeds Uncovered as the holding list, with
 * the same upper level given as lastSearched. The search resets the shared game statics on entry
 * and exit, so finish with any other running game before calling it.
 */
using System.Globalization;
using _Drenvik_;
using _Drenvik_.Scripts.Game.Autopilot;
using _Drenvik_.Scripts.Game.Leveling.LevelGeneration;
using Drenvik.Tests.LevelGeneration;
using Drenvik.Tests.Support;
using Engine.Hosting;

namespace Drenvik.Tests.Fairness;

/// <summary>
/// What a fairness failure tells whoever changed a block: the block, the level it was tried on, where the cable
/// stopped, and what to do next.
/// </summary>
internal static class FairnessVerdict
{
    /// <summary>The first generated level: levels 1 to 5 are hand-built.</summary>
    public const int FirstGenerated = 6;

    public static string Snag(AutopilotLevelResult r)
    {
        var block = r.Where.Length > 0 ? r.Where : "the track";
        // Keeps at most one decimal and a point in every culture: 41.52 gives "41.5", 41 gives
        // "41".
        var seconds = r.Seconds.ToString("0.#", CultureInfo.InvariantCulture);
        return $"{block} snagged the autopilot on level {r.Level} ({r.Result} after {seconds} s): {r.Why}. "
            + $"Watch it: xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run --project src/Drenvik.Desktop -- --level {r.Level} --autoplay --ads nofill --data-dir /tmp/fair{r.Level}. "
            + "Then reshape the block where the cable stopped: round or lower the edge it catches on, give the far lip of a gap a chute "
            + "(b.Chute), ease a rise, or lower the death volume of a block that ends lower (b.Volumes(z0, z1, top)).";
    }

    /// <summary>
    /// An empty holding list selects the second message, which points at the block pools. Otherwise
    /// the first entry is the suggestion, so 25 and 31 suggest 25; ascending order makes that the
    /// lowest level.
    /// </summary>
    public static string Uncovered(string block, IReadOnlyList<int> covering, IReadOnlyList<int> holding, int lastSearched)
    {
        var levels = string.Join(", ", covering);
        return holding.Count > 0
            ? $"{block} is on none of the levels in CoveringLevels ({levels}), so no test plays it: add a level that holds it to CoveringLevels, "
              + $"such as {holding[0]} (levels {FirstGenerated} to {lastSearched} holding it: {string.Join(", ", holding)})."
            : $"{block} is on none of the levels in CoveringLevels ({levels}), and no level from {FirstGenerated} to {lastSearched} draws it: "
              + "is its name in one of the pools at the top of BlocksGenerated.cs?";
    }

    /// <summary>The generated levels from <see cref="FirstGenerated"/> to <paramref name="last"/> whose track holds <paramref name="block"/>.</summary>
    public static List<int> LevelsHolding(string block, int last)
    {
        GameStatics.Reset();
        var data = Path.Combine(Path.GetTempPath(), "drenvik-fair-find-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(context: new HostContext { DataDirectory = data, ContentDirectory = AppPaths.DefaultContentDirectory(), Headless = true });
        try
        {
            // The host is created without a game, so Configure is called by hand before the
            // template is looked up.
            new DrenvikGame().Configure(host.Runtime, host.Context);
            var template = host.Runtime.Templates.Get("LevelGenerator");
            var holding = new List<int>();
            // The upper bound is included; a last below FirstGenerated yields an empty list.
            for (int level = FirstGenerated; level <= last; level++)
            {
                TrackKit.PlayLevel(level);
                var copy = SceneObject.Instantiate(template);
                var generator = copy.GetComponent<LevelGenerator>()!;
                // ChosenTemplates is read only after the new copy has had a frame to run.
                host.RunFrame();
                if (generator.ChosenTemplates.Any(t => t.Name == block)) holding.Add(level);
                SceneObject.Destroy(copy);
                // Another frame lets the destruction take effect before the next level's copy is
                // made.
                host.RunFrame();
            }
            return holding;
        }
        finally
        {
            GameStatics.Reset();
            // A directory that was never created also lands here, since DirectoryNotFoundException
            // is an IOException.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
