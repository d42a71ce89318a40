/*
 * Sends events through AnalyticsManager in a headless process and checks what reaches the two
 * analytics services. An event goes to the services whose interfaces it implements, and deliveries
 * are read back from a log file holding one JSON object per line. Tests that read the file call
 * Quit first, because the Facebook side holds its events until the run ends. The last test skips
 * the file and counts app activations on the Facebook SDK itself.
 */
using System.Text.Json;
using Packages.AnalyticsSdk;
using Tovask.Scripts.Systems.AnalyticsSystem;
using Tovask.Scripts.Systems.AnalyticsSystem.Events;
using Tovask.Scripts.Systems.AnalyticsSystem.Interfaces;
using Tovask.Tests.Services;

namespace Tovask.Tests.Analytics;

public sealed class AnalyticsFileTests : IDisposable
{
    /// <summary>
    /// Carries only the Facebook interface, so it must not show up among the AppMetrica lines. Its
    /// keys are deliberately out of alphabetical order, which would expose any sorting on the way
    /// to the file.
    /// </summary>
    private sealed class FacebookOnlyEvent : IFacebookEvent
    {
        public string GetEventName() => "fb_only";
        public Dictionary<string, object?> GetEventParameters() => new() { { "b", 2 }, { "a", 1 } };
    }

    /// <summary>
    /// Implements both interfaces, so one send is offered to both services and each has to refuse
    /// it separately.
    /// </summary>
    private sealed class RefusedEvent(string name, string key) : IAppMetricaEvent, IFacebookEvent
    {
        public string GetEventName() => name;
        public Dictionary<string, object?> GetEventParameters() => new() { { key, 1 } };
    }

    private readonly ServiceProcess process = new();

    public void Dispose() => process.Dispose();

    private List<JsonElement> ReadFile()
    {
        var path = Path.Combine(process.DataDirectory, AnalyticsEventLog.DefaultFileName);
        // Clone detaches each element from the document it was parsed from, so the list can be
        // used on its own.
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    [Fact]
    public void Headless_run_writes_sent_events_as_json_lines_in_order_with_their_parameters_in_order()
    {
        process.Launch(typeof(AnalyticsManager), typeof(AppMetricaManager), typeof(FacebookManager));
        Assert.True(AppMetrica.Instance.IsActivated);
        process.Host.RunFor(1);

        AnalyticsManager.SendEvent(new Level_startEvent { Level_number = 2, Level_name = "level_2", Level_count = 5 });
        // Puts game and real time between the two level events, so their recorded times can be
        // compared strictly.
        process.Host.RunFor(2);
        AnalyticsManager.SendEvent(new Level_finishEvent { Result = "win", Level_number = 2, Level_name = "level_2", Level_count = 5, Time = 2, Progress = 100 });
        AnalyticsManager.SendEvent(new FacebookOnlyEvent());
        process.Host.Quit();

        var lines = ReadFile();
        var appMetrica = lines.Where(l => l.GetProperty("sdk").GetString() == "appmetrica").ToList();
        Assert.Equal(new[] { "level_start", "level_finish" }, appMetrica.Select(l => l.GetProperty("name").GetString()));
        // The order comes from the event class and not from the initializer above, which sets
        // Result first while the file has it fourth.
        Assert.Equal(new[] { "level_number", "level_name", "level_count", "result", "time", "progress" },
            appMetrica[1].GetProperty("parameters").EnumerateObject().Select(p => p.Name));
        Assert.Equal("win", appMetrica[1].GetProperty("parameters").GetProperty("result").GetString());
        Assert.True(appMetrica[1].GetProperty("time").GetDouble() > appMetrica[0].GetProperty("time").GetDouble());

        // The Facebook SDK buffers: its activation and event went out when the run ended.
        var facebook = lines.Where(l => l.GetProperty("sdk").GetString() == "facebook").Select(l => l.GetProperty("name").GetString()).ToList();
        Assert.Equal(new[] { FacebookClient.ActivateAppEventName, "fb_only" }, facebook);
        // The Facebook event is the last line although nothing was sent after it, because buffered
        // events are written at the end of the run.
        Assert.Equal(new[] { "b", "a" }, lines.Last().GetProperty("parameters").EnumerateObject().Select(p => p.Name));
    }

    [Theory]
    [InlineData("", "level")]
    [InlineData("broken", "")]
    public void Event_the_sdks_refuse_is_lost_alone_and_never_reaches_the_sender(string name, string key)
    {
        process.Launch(typeof(AnalyticsManager), typeof(AppMetricaManager), typeof(FacebookManager));
        process.Host.RunFor(1);

        AnalyticsManager.SendEvent(new RefusedEvent(name, key));
        // A good event straight after the refused one shows that the failure neither threw into
        // the caller nor blocked later deliveries.
        AnalyticsManager.SendEvent(new Level_startEvent { Level_number = 1, Level_name = "level_1", Level_count = 0 });
        process.Host.Quit();

        var names = ReadFile().Select(l => l.GetProperty("sdk").GetString() + " " + l.GetProperty("name").GetString());
        // Sorting makes the comparison independent of when each service writes its lines. The
        // Facebook activation survives as well, so only the refused event is missing.
        Assert.Equal(new[] { "appmetrica level_start", "facebook " + FacebookClient.ActivateAppEventName }, names.Order());
        // One line for each service that refused it.
        Assert.Equal(2, process.Framework.Lines.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("was not delivered")));
    }

    [Fact]
    public void Facebook_component_activates_once_initialised_and_again_on_return_from_pause_only()
    {
        process.Launch(typeof(FacebookManager));
        var behaviour = FacebookManager.Behaviour!;
        // Initialisation is still running when the launch returns. Activation has to wait for it,
        // and has happened exactly once by half a second later.
        Assert.True(behaviour.IsInitializing);
        Assert.Equal("Facebook Manager Behaviour", behaviour.SceneObject.Name);
        process.Host.RunFor(0.5);
        Assert.False(behaviour.IsInitializing);
        Assert.Equal(1, FacebookSdk.Instance.AppActivations);

        // Going into pause must leave the count at 1; only the return from it adds the second
        // activation.
        process.Host.SetPaused(true);
        process.Host.RunFrame();
        Assert.Equal(1, FacebookSdk.Instance.AppActivations);
        process.Host.SetPaused(false);
        process.Host.RunFrame();
        Assert.Equal(2, FacebookSdk.Instance.AppActivations);
    }
}
