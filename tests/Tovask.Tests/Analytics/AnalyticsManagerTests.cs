/*
 * Checks how AnalyticsManager delivers a record to its subscribers and how it writes the record as
 * debug text. Delivery goes by the marker interfaces that the record's class implements. Debug
 * text appears in the framework's log only with debugMode set and the logger on. Each test that
 * sends a record calls Launch first, then subscribes if it needs to, sends, and compares the
 * delivered list or the log lines.
 */
using Engine.Content;
using Tovask.Scripts.Systems.AnalyticsSystem;
using Tovask.Scripts.Systems.AnalyticsSystem.Events;
using Tovask.Scripts.Systems.AnalyticsSystem.Interfaces;
using Tovask.Tests.Services;

namespace Tovask.Tests.Analytics;

public sealed class AnalyticsManagerTests : IDisposable
{
    /// <summary>
    /// The order of the two interfaces here is the order in which the services are expected to
    /// receive the record.
    /// </summary>
    private sealed class BothServicesEvent : IAppMetricaEvent, IFacebookEvent
    {
        public string GetEventName() => "both";
        public Dictionary<string, object?> GetEventParameters() => new() { { "flag", true } };
    }

    /// <summary>
    /// Implements only the base interface, so no subscription made through a marker matches it.
    /// </summary>
    private sealed class UnmarkedEvent : IAnalyticsEvent
    {
        public string GetEventName() => "nobody";
        public Dictionary<string, object?> GetEventParameters() => new() { { "n", 1 } };
    }

    /// <summary>
    /// No manager component is launched on it in this class, so the subscribers under test are the
    /// ones each test adds.
    /// </summary>
    private readonly ServiceProcess process = new();
    private readonly List<string> delivered = new();

    public void Dispose() => process.Dispose();

    private void Launch(bool debugMode)
    {
        // The settings have to be registered before Initialize, so that debugMode is in place when
        // the manager starts.
        Resources.Register("Analytics System/Settings", new AnalyticsSettings { debugMode = debugMode });
        AnalyticsManager.Initialize();
    }

    [Fact]
    public void Record_with_two_markers_reaches_both_services_in_interface_order_and_each_services_callbacks_in_subscription_order()
    {
        Launch(debugMode: false);
        AnalyticsManager.Subscribe<IAppMetricaEvent>(e => delivered.Add("appmetrica 1 " + e.GetEventName()));
        // Facebook subscribes between the two AppMetrica callbacks. The expected list still has
        // both AppMetrica entries first, so grouping by service outranks the order of
        // subscription.
        AnalyticsManager.Subscribe<IFacebookEvent>(e => delivered.Add("facebook " + e.GetEventName()));
        AnalyticsManager.Subscribe<IAppMetricaEvent>(e => delivered.Add("appmetrica 2 " + e.GetEventName()));

        AnalyticsManager.SendEvent(new BothServicesEvent());
        // This record carries the AppMetrica marker alone, so the list has no Facebook entry for
        // it.
        AnalyticsManager.SendEvent(new Level_startEvent());

        Assert.Equal(new[] { "appmetrica 1 both", "appmetrica 2 both", "facebook both", "appmetrica 1 level_start", "appmetrica 2 level_start" }, delivered);
    }

    [Fact]
    public void Record_declared_by_its_marker_interface_is_still_delivered_to_that_marker()
    {
        Launch(debugMode: false);
        AnalyticsManager.Subscribe<IAppMetricaEvent>(e => delivered.Add(e.GetEventName()));
        // The variable's type is the marker itself. An interface type does not list itself among
        // its own interfaces, so a lookup on the declared type would miss the subscriber; the
        // object's own type has to count.
        IAppMetricaEvent record = new Level_startEvent();
        AnalyticsManager.SendEvent(record);
        Assert.Equal(new[] { "level_start" }, delivered);
    }

    [Fact]
    public void Debug_text_of_a_level_start_matches_the_readable_form_line_by_line()
    {
        Launch(debugMode: true);
        AnalyticsManager.SendEvent(new Level_startEvent { Level_number = 3, Level_name = "level_3", Level_count = 7 });

        // Also proves that the record is logged exactly once.
        var line = Assert.Single(process.Framework.Lines.Lines, l => l.Message.StartsWith("Analytics Event Name:", StringComparison.Ordinal));
        Assert.Equal(
            "Analytics Event Name: level_start\nType(s): AppMetrica\nParameters:\n[level_number]: 3\n[level_name]: level_3\n[level_count]: 7\n",
            line.Message);
    }

    [Fact]
    public void Record_without_markers_reaches_nobody_but_is_still_logged_with_no_types()
    {
        Launch(debugMode: true);
        AnalyticsManager.Subscribe<IAppMetricaEvent>(e => delivered.Add(e.GetEventName()));
        AnalyticsManager.Subscribe<IFacebookEvent>(e => delivered.Add(e.GetEventName()));

        AnalyticsManager.SendEvent(new UnmarkedEvent());

        Assert.Empty(delivered);
        // With no markers, "Type(s):" ends without a space; the space belongs to the first type
        // name.
        Assert.Contains(process.Framework.Lines.Lines, l => l.Message == "Analytics Event Name: nobody\nType(s):\nParameters:\n[n]: 1\n");
    }

    /// <summary>
    /// Each row switches off one of the two conditions and keeps the other on, so either alone must
    /// be enough to silence the text.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Nothing_is_logged_without_debug_mode_or_with_the_logger_off(bool debugMode, bool loggerOn)
    {
        Launch(debugMode);
        Log.Enabled = loggerOn;
        // Log.Enabled is static. Without the finally block, a throwing send would leave logging
        // off for later tests.
        try { AnalyticsManager.SendEvent(new Level_startEvent()); }
        finally { Log.Enabled = true; }
        Assert.DoesNotContain(process.Framework.Lines.Lines, l => l.Message.Contains("Analytics Event Name", StringComparison.Ordinal));
    }

    [Fact]
    public void Level_finish_parameters_keep_their_order_whatever_order_they_were_set_in()
    {
        // The properties are set in reverse, while the parameters must come out in the fixed
        // order. The record is asked directly, so no launch is needed.
        var e = new Level_finishEvent { Progress = 55, Time = 12, Result = "win", Level_count = 4, Level_name = "level_2", Level_number = 2 };
        var parameters = e.GetEventParameters();
        Assert.Equal(new[] { "level_number", "level_name", "level_count", "result", "time", "progress" }, parameters.Keys);
        Assert.Equal(new object?[] { 2, "level_2", 4, "win", 12, 55 }, parameters.Values);
        Assert.Equal(new[] { "skin_type", "skin_name", "skin_rarity", "unlock_type" }, new Skin_unlockEvent().GetEventParameters().Keys);
        // An unset property still yields its key with a null value; a missing key would make the
        // indexer throw.
        Assert.Null(new Skin_unlockEvent().GetEventParameters()["skin_name"]);
    }
}
