/*
 * Follows analytics events from the AppMetrica and Facebook clients into a file with one JSON
 * object per line. The constructor points a headless host's data directory at a fresh temporary
 * folder, and FileLines reads back what landed there. Client tests go through the Instance
 * properties, which buffer events until a flush; file tests hand events straight to an
 * AnalyticsEventLog on the same folder, where rolling over, a full disk and pausing are handled.
 * Dispose removes the folder, with whatever files a test left in it.
 */
using Engine.Hosting;
using Packages.AnalyticsSdk;

namespace Packages.Tests.AnalyticsSdk;

public sealed class AnalyticsSdkTests : IDisposable
{
    /// <summary>
    /// The random part gives each test case its own folder, so no lines are left over from another
    /// run.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "analytics-sdk-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;

    public AnalyticsSdkTests()
    {
        host = new HeadlessHost(context: new HostContext { DataDirectory = folder, ContentDirectory = AppPaths.DefaultContentDirectory(), Headless = true });
    }

    public void Dispose()
    {
        // Directory.Delete throws for a missing folder, and a test that writes no event may never
        // have created it.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private string[] FileLines() => File.ReadAllLines(Path.Combine(folder, AnalyticsEventLog.DefaultFileName));

    [Fact]
    public void AppMetrica_keeps_events_until_activated_then_writes_them_in_order_with_parameters_in_order()
    {
        var sdk = AppMetrica.Instance;
        // The keys are deliberately not alphabetical: the file must keep the order z, a, n, b in
        // which they were added, and write the null instead of dropping the key.
        sdk.ReportEvent("early", new Dictionary<string, object?> { { "z", 1 }, { "a", "x" }, { "n", null }, { "b", true } });
        sdk.SendEventsBuffer();
        // Before activation even an explicit flush must not create the file; the event stays
        // buffered.
        Assert.False(File.Exists(Path.Combine(folder, AnalyticsEventLog.DefaultFileName)));

        sdk.Activate(new AppMetricaConfig { apiKey = "key-1" });
        sdk.ReportEvent("late", null);
        sdk.SendEventsBuffer();

        // The early event comes first although it was only written after activation. Null
        // parameters become an empty object, and time is 0 because the host has not run a frame.
        Assert.Equal(new[]
        {
            """{"sdk":"appmetrica","name":"early","parameters":{"z":1,"a":"x","n":null,"b":true},"time":0}""",
            """{"sdk":"appmetrica","name":"late","parameters":{},"time":0}""",
        }, FileLines());
        Assert.Equal(0, sdk.BufferedEventCount);
    }

    [Fact]
    public void AppMetrica_refuses_bad_input_with_a_clear_error()
    {
        var sdk = AppMetrica.Instance;
        Assert.Throws<ArgumentException>(() => sdk.Activate(new AppMetricaConfig { apiKey = " " }));
        Assert.Throws<ArgumentException>(() => sdk.ReportEvent("", null));
        Assert.Throws<ArgumentException>(() => sdk.ReportEvent("e", new Dictionary<string, object?> { { "", 1 } }));
        // The refused events were rejected before they reached the buffer, so none can turn up in
        // a later flush.
        Assert.Equal(0, sdk.BufferedEventCount);
    }

    [Fact]
    public void A_full_disk_leaves_only_whole_lines_and_events_are_written_again_when_space_returns()
    {
        // Replaces the log's file opening with a disk that can be switched to full, while the data
        // still goes to the real folder.
        var disk = new Engine.Tests.Hosting.FakeDisk();
        var log = new AnalyticsEventLog(folder) { OpenStream = disk.Open };
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var e = new AnalyticsEvent("appmetrica", "tick", new[] { new KeyValuePair<string, object?>("pad", new string('x', 60)) }, 1.0);
            log.Append(new[] { e });
            disk.Full = true;
            // Two appends fail, with three events between them. Those events are not in the file
            // afterwards: of five handed over, the first and the last remain, which gives the two
            // lines expected below.
            log.Append(new[] { e, e });
            log.Append(new[] { e });
            disk.Full = false;
            log.Append(new[] { e });

            var lines = FileLines();
            Assert.Equal(2, lines.Length);
            // Parsing each line proves that no half-written piece of a failed append was left in
            // front of the next one.
            Assert.All(lines, l => System.Text.Json.JsonDocument.Parse(l).Dispose());
            Assert.EndsWith("\n", File.ReadAllText(log.FilePath!));
            // Two failed appends give one warning, and the return of space gives one message.
            Assert.Single(sink.Lines, l => l.Level == LogLevel.Warning);
            Assert.Single(sink.Lines, l => l.Level == LogLevel.Info && l.Message.Contains("again"));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void Event_file_rolls_over_to_one_previous_file_at_its_size_bound()
    {
        // A line of this event takes about 128 bytes, so two fit in 300 and a third would make 384
        // and forces a roll-over.
        var log = new AnalyticsEventLog(folder, maxBytes: 300);
        var e = new AnalyticsEvent("appmetrica", "tick", new[] { new KeyValuePair<string, object?>("pad", new string('x', 60)) }, 1.0);
        for (int i = 0; i < 10; i++) log.Append(new[] { e });

        Assert.True(new FileInfo(log.FilePath!).Length <= 300);
        Assert.True(new FileInfo(log.PreviousFilePath!).Length <= 300);
        // Counts what was appended, not what is still kept: with two lines in each file, at most
        // four of the ten events remain on disk.
        Assert.Equal(10, log.EventsAppended);
    }

    [Fact]
    public void Event_file_is_held_open_between_appends_follows_a_file_cut_short_and_is_let_go_while_the_app_is_paused()
    {
        // Taken from the host's runtime rather than constructed, so this log is told when the host
        // pauses and resumes.
        var log = AnalyticsEventLog.Of(host.Runtime);
        var e = new[] { new AnalyticsEvent("appmetrica", "tick", Array.Empty<KeyValuePair<string, object?>>(), 1.0) };
        const string line = """{"sdk":"appmetrica","name":"tick","parameters":{},"time":1}""";
        log.Append(e);
        Assert.True(log.IsFileOpen);

        // Emptied by someone else: the next line goes at the new end, not after a gap where the old lines were.
        File.WriteAllText(log.FilePath!, "");
        log.Append(e);
        Assert.Equal(new[] { line }, FileLines());

        host.SetPaused(true);
        // The pause is acted on during a frame, so the file is only let go once one has run.
        host.RunFrame();
        Assert.False(log.IsFileOpen);
        // A write on the way out (a pause's flush) leaves nothing open either.
        log.Append(e);
        Assert.False(log.IsFileOpen);
        Assert.Equal(new[] { line, line }, FileLines());

        host.SetPaused(false);
        host.RunFrame();
        // After resuming, the log goes back to holding the file open and continues after the two
        // earlier lines.
        log.Append(e);
        Assert.True(log.IsFileOpen);
        Assert.Equal(3, FileLines().Length);
    }

    [Fact]
    public void Facebook_initialises_after_its_latency_buffers_events_and_flushes_them_when_the_app_pauses()
    {
        var sdk = FacebookSdk.Instance;
        int completions = 0;
        // Logged before Init and must survive until the flush, as the first line of the file.
        sdk.LogAppEvent("before_init", 2.5f, new Dictionary<string, object?> { { "k", 1 } });
        sdk.Init(() => completions++);
        Assert.True(sdk.IsInitializing);
        // Six frames are still within the initialisation latency; the 0.2 s after them completes
        // it and calls the callback once.
        host.RunFrames(6);
        Assert.False(sdk.IsInitialized);
        host.RunFor(0.2);
        Assert.True(sdk.IsInitialized);
        Assert.Equal(1, completions);
        sdk.ActivateApp();
        // The early event and the activation event: finishing initialisation has not flushed
        // anything.
        Assert.Equal(2, sdk.BufferedEventCount);

        // No flush is requested here; the pause alone must bring both events to the file, in
        // order.
        host.SetPaused(true);
        host.RunFrame();
        var lines = FileLines();
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"name\":\"before_init\",\"parameters\":{\"k\":1},\"valueToSum\":2.5", lines[0]);
        Assert.Contains(FacebookClient.ActivateAppEventName, lines[1]);
    }

    [Fact]
    public void A_huge_analytics_file_with_no_line_end_is_rolled_over_unread_not_emptied()
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, AnalyticsEventLog.DefaultFileName);
        // 20 GiB without a line end. Searching such a file for its last complete line would mean
        // reading all of it, which the five-second limit below would expose.
        const long huge = 20L * 1024 * 1024 * 1024;
        using (var f = File.Create(path)) f.SetLength(huge); // sparse
        var log = new AnalyticsEventLog(folder);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        log.Append(new[] { new AnalyticsEvent("appmetrica", "tick", Array.Empty<KeyValuePair<string, object?>>(), 1.0) });
        // Closes the log's file before its contents and the previous file's length are checked.
        log.Dispose();
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"took {watch.Elapsed}");
        Assert.Single(FileLines());
        // The full length is still there, so the old file was moved and not truncated.
        Assert.Equal(huge, new FileInfo(log.PreviousFilePath!).Length);
    }
}
