/*
 * Exercises OfflineManager's absence tracking with a clock the tests control and a headless host.
 * The constructor points the manager's clock at `now`, Launch starts the managers and counts two
 * of their events, and LeaveFor pauses the host, moves `now` forward and resumes. Tests then
 * compare the manager's properties with those counters and with the times kept in the process's
 * save store. Saved times and custom settings have to be in place before Launch, because the
 * manager is initialized there.
 */
using Engine.Content;
using Tovask.Scripts.Systems;
using Tovask.Scripts.Systems.OfflineSystem;
using Tovask.Scripts.Systems.PubSubSystem;
using Tovask.Scripts.Systems.SaveSystem;
using Tovask.Scripts.Utilities;
using Tovask.Tests.Support;

namespace Tovask.Tests.Offline;

public sealed class OfflineManagerTests : IDisposable
{
    private const double Start = 63_800_000_000.0;

    private readonly FrameworkProcess process = new();
    /// <summary>
    /// The clock lambda captures this field, so changing it takes effect without another SetClock
    /// call.
    /// </summary>
    private double now = Start;
    private int thresholdNotifications;
    private int returns;

    /// <summary>
    /// Field initializers run before the constructor body, so the framework statics have been reset
    /// by the time the clock is installed.
    /// </summary>
    public OfflineManagerTests() => OfflineManager.SetClock(() => now);

    public void Dispose() => process.Dispose();

    private void Launch(params Type[] more)
    {
        TovaskCore.Initialize(new[] { typeof(PubSubManager), typeof(OfflineManager) }.Concat(more));
        // Subscribing between Initialize and the first frame means the counters see what that
        // frame raises, but nothing raised inside Initialize itself.
        OfflineManager.OnOfflineThresholdPassed += () => thresholdNotifications++;
        OfflineManager.OnReturnToOnline += () => returns++;
        process.Host.RunFrame();
    }

    /// <summary>
    /// The pause gets its own frame before the clock moves, so the leaving time is recorded as the
    /// old `now`. Moving the clock first would shrink the measured absence.
    /// </summary>
    private void LeaveFor(double seconds)
    {
        process.Host.SetPaused(true);
        process.Host.RunFrame();
        now += seconds;
        process.Host.SetPaused(false);
        process.Host.RunFrame();
    }

    // Savers wired like the game's: launch initializers that subscribe to going offline.
    private static int saves;
    /// <summary>
    /// The rising counter gives successive saves different values.
    /// </summary>
    private static void Saver(string key) => SaveManager.Save(key, ++saves);
    private static class SkinManager { [InvokeOnAppLaunch(typeof(OfflineManager))] public static void Init() => OfflineManager.OnGoToOffline += () => Saver("skins"); }
    private static class LevelCounter { [InvokeOnAppLaunch(typeof(PubSubManager))] public static void Init() => OfflineManager.OnGoToOffline += () => Saver("level"); }
    private static class GameCurrencyManager { [InvokeOnAppLaunch(typeof(PubSubManager), typeof(OfflineManager))] public static void Initialize() => OfflineManager.OnGoToOffline += () => Saver("currency"); }

    [Fact]
    public void Pausing_saves_the_times_first_then_the_savers_in_launch_order()
    {
        // The expected order is not the argument order: LevelCounter, which names PubSubManager
        // alone, saves before SkinManager, which names OfflineManager, although SkinManager is
        // passed first.
        TovaskCore.Initialize(typeof(SkinManager), typeof(LevelCounter), typeof(PubSubManager), typeof(OfflineManager), typeof(GameCurrencyManager));
        var written = new List<string>();
        // Attached after Initialize, so the list holds the writes caused by the pause.
        process.Store.ValueChanged += written.Add;

        process.Host.SetPaused(true);
        process.Host.RunFrame();

        Assert.Equal(new[] { "TQ_LTO", "TQ_LTOE", "level", "skins", "currency" }, written);
        Assert.Equal(Start, process.Store.GetDouble("TQ_LTO"));
        Assert.True(File.Exists(process.Store.FilePath), "the frame's writes reached the file");
    }

    [Fact]
    public void Closing_the_window_makes_two_complete_going_offline_passes_and_saves()
    {
        Launch();
        int passes = 0;
        OfflineManager.OnGoToOffline += () => passes++;
        process.Host.Quit();
        Assert.Equal(2, passes);
        // A second store opened on the same folder has to read the file, so this shows that
        // quitting wrote the time without a further frame.
        Assert.Equal(Start, new Packages.SaveStore.SaveStore(process.DataDirectory).GetDouble("TQ_LTO"));
    }

    [Fact]
    public void The_first_launch_counts_the_missing_times_as_now()
    {
        Launch();
        Assert.Equal(0f, OfflineManager.OfflineTime);
        Assert.Equal(0f, OfflineManager.OfflineTimeRate);
        Assert.False(OfflineManager.IsOfflineThresholdPassed);
        Assert.Equal(0, thresholdNotifications);
        Assert.Equal(0, returns);
        // Missing times are replaced in memory: launching writes nothing back to the store.
        Assert.Equal(0, process.Store.Count);
    }

    /// <summary>
    /// The limit is inclusive: 60 passes and 59.9 does not. The return event is raised in both
    /// cases. Times near 63.8 billion seconds are stored in steps of about 0.0000076, so 59.9 does
    /// not survive the subtraction exactly and is compared to three decimals.
    /// </summary>
    [Theory]
    [InlineData(30, false)]
    [InlineData(59.9, false)]
    [InlineData(60, true)]
    [InlineData(90, true)]
    public void Returning_after_the_minimum_absence_passes_the_threshold(double absence, bool passed)
    {
        Launch();
        LeaveFor(absence);
        Assert.Equal((float)absence, OfflineManager.OfflineTime, 3);
        Assert.Equal(passed, OfflineManager.IsOfflineThresholdPassed);
        Assert.Equal(passed ? 1 : 0, thresholdNotifications);
        Assert.Equal(1, returns);
    }

    /// <summary>
    /// The rows imply a default maximum of 3600 seconds: 900 / 3600 = 0.25, 7200 / 3600 = 2 is
    /// clamped to 1, and -100 is clamped to 0. The threshold looks at the time since last online
    /// instead, so the first row has a full rate but, with 10 seconds away, no passed threshold.
    /// OfflineTime itself is not clamped and stays at -100.
    /// </summary>
    [Theory]
    [InlineData(7200, 10, 1f, false)]
    [InlineData(7200, 7200, 1f, true)]
    [InlineData(900, 900, 0.25f, true)]
    [InlineData(900, 10, 0.25f, false)]
    [InlineData(-100, -100, 0f, false)] // the device clock was set back
    public void The_rate_counts_from_the_earnings_time_clamped_to_the_maximum(double sinceEarnings, double sinceOnline, float rate, bool passed)
    {
        SaveManager.Save(TovaskSaveKeys.LastTimeOnlineEarnings, Start - sinceEarnings);
        SaveManager.Save(TovaskSaveKeys.LastTimeOnline, Start - sinceOnline);
        Launch();
        Assert.Equal(rate, OfflineManager.OfflineTimeRate, 5);
        Assert.Equal((float)sinceOnline, OfflineManager.OfflineTime, 3);
        Assert.Equal(passed, OfflineManager.IsOfflineThresholdPassed);
    }

    [Fact]
    public void Once_the_threshold_passed_the_earnings_time_stays_for_the_rest_of_the_process()
    {
        Launch();
        LeaveFor(120);
        Assert.True(OfflineManager.IsOfflineThresholdPassed);
        // The second pause happens at Start + 120. It moves the last online time there, while the
        // earnings time keeps the Start written by the first pause.
        LeaveFor(10);
        Assert.True(OfflineManager.IsOfflineThresholdPassed, "a short absence does not set it back");
        Assert.Equal(Start, process.Store.GetDouble(TovaskSaveKeys.LastTimeOnlineEarnings));
        Assert.Equal(Start + 120, process.Store.GetDouble(TovaskSaveKeys.LastTimeOnline));

        OfflineManager.ResetLastTimeOnline();
        Assert.False(OfflineManager.IsOfflineThresholdPassed);
        Assert.False(SaveManager.Exists(TovaskSaveKeys.LastTimeOnlineEarnings));
    }

    /// <summary>
    /// The flag and the event part ways here: 7200 seconds exceed the minimum of 60, so the flag is
    /// set, yet the event stays silent because there is no usable maximum to compute a rate from.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void Without_a_positive_maximum_the_rate_is_zero_and_no_threshold_notification_is_raised(int max)
    {
        Resources.Register(TovaskResourcePaths.OfflineSettings, new OfflineSettings { minDeltaSeconds = 60, maxDeltaSeconds = max });
        Launch();
        LeaveFor(7200);
        Assert.True(OfflineManager.IsOfflineThresholdPassed);
        Assert.Equal(0f, OfflineManager.OfflineTimeRate);
        Assert.Equal(0, thresholdNotifications);
    }

    [Fact]
    public void Focus_changes_drive_the_same_passes_as_pauses()
    {
        Launch();
        int passes = 0;
        OfflineManager.OnGoToOffline += () => passes++;
        process.Host.SetFocus(false);
        process.Host.RunFrame();
        now += 100;
        process.Host.SetFocus(true);
        process.Host.RunFrame();
        Assert.Equal(1, passes);
        Assert.Equal(1, returns);
        Assert.Equal(100f, OfflineManager.OfflineTime);
    }
}
