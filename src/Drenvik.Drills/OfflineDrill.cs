using System.Globalization;
using System.Text;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.Skins;
using Engine.Core;
using Engine.Hosting;
using Packages.SaveStore;
using Tovask.Scripts.Systems.OfflineSystem;
using Tovask.Scripts.Utilities;

namespace Drenvik.Drills;

/// <summary>
/// Runs a game and makes it lose and regain focus every few seconds of play, so the going-offline
/// save happens again and again (crash drills kill the process at random moments). Each going-offline
/// save puts a running mark into the save, and once the file holds it, one line naming the mark and
/// the saved level, currency and skins is appended to <see cref="LogFileName"/> beside the save.
/// A save file whose mark is below the last line's has lost progress.
/// </summary>
public sealed class OfflineDrill : IGame
{
    public const string LogFileName = "offline-saves.log";
    public const string MarkKey = "DrillOfflineMark";

    private readonly IGame inner;
    private readonly double period;
    private readonly StringBuilder line = new(512);
    private Runtime? runtime;
    private SaveStore? store;
    private string logPath = "";
    private LineFile? notes;
    private double sinceOffline;
    private bool away;
    private int mark;
    private int unlogged;

    public OfflineDrill(IGame inner, double periodSeconds)
    {
        this.inner = inner ?? throw new ArgumentNullException(nameof(inner));
        if (!(periodSeconds > 0) || !double.IsFinite(periodSeconds)) throw new ArgumentOutOfRangeException(nameof(periodSeconds), periodSeconds, "The drill's period must be a positive number of seconds.");
        period = periodSeconds;
    }

    public void Configure(Runtime target, HostContext context)
    {
        inner.Configure(target, context);
        runtime = target;
        logPath = Path.Combine(context.DataDirectory, LogFileName);
    }

    public void OnStartup(Runtime target)
    {
        inner.OnStartup(target);
        store = SaveStore.Of(target);
        mark = store.GetInt(MarkKey, 0);
        // Subscribed after the game's own savers, so the mark joins the values they just wrote.
        OfflineManager.OnGoToOffline += MarkSave;
        // Added after the store's handler: by the time this runs the frame's writes are on disk.
        target.AddStageHandler(FrameStage.EndOfFrame, AfterFlush);
    }

    private void MarkSave()
    {
        mark++;
        store!.SetInt(MarkKey, mark);
        unlogged = mark;
    }

    private void AfterFlush()
    {
        var r = runtime!;
        if (unlogged > 0 && !store!.HasUnsavedChanges)
        {
            AppendLine(unlogged);
            unlogged = 0;
        }
        if (away)
        {
            away = false;
            r.ReportFocus(true);
            return;
        }
        sinceOffline += r.Time.UnscaledDeltaTime;
        if (sinceOffline >= period && !r.QuitRequested)
        {
            sinceOffline = 0;
            away = true;
            r.ReportFocus(false);
        }
    }

    private void AppendLine(int savedMark)
    {
        var s = store!;
        var inv = CultureInfo.InvariantCulture;
        line.Clear();
        line.Append("{\"mark\":").Append(savedMark.ToString(inv));
        line.Append(",\"").Append(SaveKeys.CurrentLevelNumber).Append("\":").Append(s.GetInt(SaveKeys.CurrentLevelNumber).ToString(inv));
        line.Append(",\"").Append(TovaskSaveKeys.CurrencyAmount).Append("\":").Append(s.GetFloat(TovaskSaveKeys.CurrencyAmount).ToString("R", inv));
        foreach (var skin in SkinManager.SkinSettings)
        {
            var key = skin.Name + ShopItem.StateKeySuffix;
            line.Append(",\"").Append(key).Append("\":").Append(s.GetInt(key).ToString(inv));
        }
        line.Append("}\n");
        try { (notes ??= new LineFile(logPath, role: FileRole.DrillRecord)).Append(System.Text.Encoding.UTF8.GetBytes(line.ToString())); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The offline drill could not note save {savedMark} in '{logPath}': {e.Message}");
        }
    }
}
