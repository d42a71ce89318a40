using System.Globalization;
using System.Text.Json;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.Skins;
using Engine.Hosting;
using Engine.Replays;
using Packages.SaveStore;
using Tovask.Scripts.Systems.GameStateSystem;

namespace _Drenvik_.Scripts.Game.Replays;

/// <summary>
/// Records every level played, from its scene's load to its end, and keeps the replays in the data
/// folder's <see cref="FolderName"/>: the latest <see cref="KeptLatest"/>, and the fastest win of each
/// level besides (<c>best-level-N.replay</c>). A level that logged an error names its replay in the log.
/// </summary>
public sealed class LevelReplays
{
    public const string FolderName = "replays";
    public const string Extension = ".replay";
    public const int KeptLatest = 50;

    // What a replay needs to start its level as it was started (see Start).
    public const string LevelKey = "level", SeedKey = "seed", SkinKey = "skin", SaveKey = "save";

    private readonly Runtime runtime;
    private readonly ReplayRecorder recorder;
    private readonly string folder;
    private readonly string contentDirectory;
    private Dictionary<string, string>? start;
    private bool endDue, endedFromOutside;
    private int errorsAtStart;
    private double playStartTime = double.NaN;
    private readonly GameStateChangeDelegate onState;

    private LevelReplays(Runtime runtime, HostContext context)
    {
        this.runtime = runtime;
        folder = Path.Combine(context.DataDirectory, FolderName);
        contentDirectory = context.ContentDirectory;
        recorder = ReplayRecorder.For(runtime);
        runtime.Scenes.SceneBuilding += OnSceneBuilding;
        onState = OnStateChanged;
        GameStateManager.OnGameStateChange += onState;
        runtime.AddStageHandler(FrameStage.EndOfFrame, AtEndOfFrame);
    }

    /// <summary>Starts recording the levels of <paramref name="runtime"/> (after every input provider is installed).</summary>
    public static LevelReplays Install(Runtime runtime, HostContext context)
    {
        var replays = new LevelReplays(runtime, context);
        runtime.SetService(replays);
        return replays;
    }

    /// <summary>The file the last level's replay went to (null until one was written).</summary>
    public string? LastWritten { get; private set; }

    /// <summary>The program version replays of this build carry.</summary>
    public static string ProgramVersion => programVersion ??= ReplayBuild.ProgramVersion(
        typeof(LevelReplays).Assembly, typeof(Tovask.Scripts.Systems.TovaskCore).Assembly, typeof(SaveStore).Assembly);

    private static string? programVersion;

    private void OnSceneBuilding(int index)
    {
        // Left before its end (restarted): kept too, the attempt a player most wants to look at again.
        if (start is not null && recorder.IsRecording) End("restarted", beforeLastFrame: false, timeAtEnd: lastFrameTime);
        recorder.Cancel();
        start = null;
        endDue = false;
        if (index < 1) return;
        errorsAtStart = Log.ErrorCount;
        playStartTime = double.NaN;
        endedFromOutside = false;
        start = new Dictionary<string, string>
        {
            [LevelKey] = LevelCounter.CurrentLevelNumber.ToString(CultureInfo.InvariantCulture),
            [SeedKey] = (runtime.Scenes.ActiveSceneSeed ?? 0).ToString(CultureInfo.InvariantCulture),
            [SkinKey] = SkinManager.CurrentSkinSettings?.Name ?? "",
            [SaveKey] = SaveSnapshot(),
        };
        recorder.Begin();
    }

    private void OnStateChanged(GameState state)
    {
        if (start is null) return;
        if (state == GameState.Game && double.IsNaN(playStartTime)) playStartTime = runtime.Time.TimeAsDouble;
        // The frame runs to its end, so a replay of its frames holds every step it took.
        if (state is GameState.LevelComplete or GameState.LevelFailed)
        {
            endDue = true;
            // Ended before this frame's input was even taken (the autopilot giving up): not by the game.
            endedFromOutside = !recorder.CapturedThisFrame;
        }
    }

    private void AtEndOfFrame()
    {
        // The scene clock starts afresh as the next scene loads: a level left early is timed by this.
        lastFrameTime = runtime.Time.TimeAsDouble;
        if (!endDue || start is null) return;
        endDue = false;
        End(GameStateManager.CurrentState == GameState.LevelComplete ? "won" : "failed", endedFromOutside, lastFrameTime);
    }

    private double lastFrameTime;

    private void End(string result, bool beforeLastFrame, double timeAtEnd)
    {
        if (start is null) return;
        double seconds = double.IsNaN(playStartTime) ? 0 : Math.Round(timeAtEnd - playStartTime, 2);
        var replay = recorder.Finish(ProgramVersion, ReplayBuild.ContentDigest(contentDirectory), start, result, seconds, beforeLastFrame);
        int level = int.Parse(start[LevelKey], CultureInfo.InvariantCulture);
        start = null;
        string? path = Keep(replay, level);
        if (path is not null && Log.ErrorCount > errorsAtStart)
            Log.Info($"Level {level} logged an error; its replay is '{path}' (play it with --replay).");
    }

    /// <summary>Writes the replay, keeps the latest and the best of its level, and returns its path (null when it could not be written).</summary>
    private string? Keep(Replay replay, int level)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var bytes = replay.ToBytes();
            string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            string path = Path.Combine(folder, $"level-{level}-{stamp}-{replay.Result}{Extension}");
            WriteWhole(path, bytes);
            LastWritten = path;
            if (replay.Result == "won")
            {
                string best = Path.Combine(folder, BestFileName(level));
                if (!File.Exists(best) || FasterThan(replay.Seconds, best)) WriteWhole(best, bytes);
            }
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The replay of level {level} could not be written to '{folder}' ({e.Message}).");
            return null;
        }
    }

    public static string BestFileName(int level) => $"best-level-{level}{Extension}";

    private static bool FasterThan(double seconds, string bestPath)
    {
        try { return seconds < Replay.FromBytes(GuardedFile.ReadAll(bestPath, FileRole.Replay)).Seconds; }
        catch (Exception e) when (e is IOException or ReplayFileException) { return true; }
    }

    // A whole file or none: a replay cut short by a crash would be refused anyway, but a best one would be lost.
    private static void WriteWhole(string path, byte[] bytes) => GuardedFile.WriteAtomically(path, FileRole.Replay, bytes);

    private void Prune()
    {
        var latest = Directory.GetFiles(folder, "level-*" + Extension)
            .OrderByDescending(File.GetLastWriteTimeUtc).ThenByDescending(p => p, StringComparer.Ordinal).ToList();
        foreach (var old in latest.Skip(KeptLatest))
            try { File.Delete(old); } catch (IOException) { }
    }

    /// <summary>The save as the level found it: the store, with the skins' states as they are now (they are written only going offline).</summary>
    private static string SaveSnapshot()
    {
        var store = SaveStore.Of(Runtime.Current);
        var values = new SortedDictionary<string, SaveValue>(StringComparer.Ordinal);
        foreach (var key in store.Keys) if (store.TryGetValue(key, out var v)) values[key] = v;
        foreach (var skin in SkinManager.SkinSettings)
        {
            var (key, state) = skin.SaveEntry;
            values[key] = SaveValue.Of(state);
        }
        values[SaveKeys.CurrentLevelNumber] = SaveValue.Of(LevelCounter.CurrentLevelNumber);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var (key, v) in values)
            {
                w.WriteStartArray(key);
                w.WriteNumberValue((int)v.Type);
                if (v.Type == SaveValueType.String) w.WriteStringValue(v.AsString);
                else w.WriteNumberValue(v.Number);
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Writes the save a replay started from into <paramref name="dataDirectory"/>, for a run that plays it.</summary>
    public static void WriteStartingSave(Replay replay, string dataDirectory)
    {
        var store = new SaveStore(dataDirectory);
        using var doc = JsonDocument.Parse(replay.StartValue(SaveKey) is { Length: > 0 } s ? s : "{}");
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            var type = (SaveValueType)entry.Value[0].GetInt32();
            var value = entry.Value[1];
            switch (type)
            {
                case SaveValueType.Bool: store.SetBool(entry.Name, value.GetDouble() != 0); break;
                case SaveValueType.Int: store.SetInt(entry.Name, (int)value.GetDouble()); break;
                case SaveValueType.Float: store.SetFloat(entry.Name, (float)value.GetDouble()); break;
                case SaveValueType.Double: store.SetDouble(entry.Name, value.GetDouble()); break;
                default: store.SetString(entry.Name, value.GetString() ?? ""); break;
            }
        }
        if (!store.Flush()) throw new IOException($"The save to play the replay from could not be written in '{dataDirectory}'.");
    }

    /// <summary>Sets the game up to start the replay's level as it was started (call before the level loads).</summary>
    public static void PrepareToPlay(Replay replay)
    {
        if (int.TryParse(replay.StartValue(SeedKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
            GameplayManager.NextLevelSeed = seed;
    }
}
