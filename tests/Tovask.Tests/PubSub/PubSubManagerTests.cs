/*
 * Exercises the two channels of PubSubManager: records published to handlers, and routine events
 * that release waiting routines. Handlers run inside Publish and append to `calls`, so one
 * comparison checks both their number and their order. Routine listeners react on host frames
 * instead, so those tests run frames after publishing. The constructor initializes the manager on
 * a fresh process, which keeps subscriptions from leaking between tests.
 */
using System.Collections;
using Tovask.Scripts.Systems;
using Tovask.Scripts.Systems.PubSubSystem;
using Tovask.Tests.Support;

namespace Tovask.Tests.PubSub;

public sealed class PubSubManagerTests : IDisposable
{
    private sealed record Ping(int N);
    private sealed record Pong;

    private readonly FrameworkProcess process = new();
    private readonly List<string> calls = new();

    public PubSubManagerTests() => TovaskCore.Initialize(typeof(PubSubManager));

    public void Dispose() => process.Dispose();

    /// <summary>
    /// The method's signature selects the RegisterListener overload: this one ends up among the
    /// parameterized subscribers, while Plain goes to the non-parameterized ones.
    /// </summary>
    private void WithRecord(Ping p) => calls.Add("record:" + p.N);
    private void Plain() => calls.Add("plain");

    /// <summary>
    /// Registrations are not merged, and unregistering removes a single occurrence: two calls for
    /// Ping 1, then one for Ping 2.
    /// </summary>
    [Fact]
    public void A_handler_registered_twice_runs_twice_and_one_unregistration_leaves_one_call()
    {
        PubSubManager.RegisterListener<Ping>(WithRecord);
        PubSubManager.RegisterListener<Ping>(WithRecord);
        PubSubManager.Publish(new Ping(1));
        PubSubManager.UnregisterListener<Ping>(WithRecord);
        PubSubManager.Publish(new Ping(2));
        Assert.Equal(new[] { "record:1", "record:1", "record:2" }, calls);
    }

    [Fact]
    public void Unregistering_the_last_handler_removes_the_entry_and_registering_again_starts_fresh()
    {
        PubSubManager.RegisterListener<Ping>(Plain);
        PubSubManager.RegisterListener<Ping>(WithRecord);
        PubSubManager.UnregisterListener<Ping>(Plain);
        PubSubManager.UnregisterListener<Ping>(WithRecord);
        // Each table drops its key along with the last handler instead of keeping an empty entry.
        Assert.False(PubSubManager.NonParameterizedSubscribers.ContainsKey(typeof(Ping)));
        Assert.False(PubSubManager.ParameterizedSubscribers.ContainsKey(typeof(Ping)));

        PubSubManager.RegisterListener<Ping>(Plain);
        PubSubManager.Publish(new Ping(3));
        Assert.Equal(new[] { "plain" }, calls);
    }

    /// <summary>
    /// Plain is registered first but runs last. Within the group that takes the record,
    /// registration order holds.
    /// </summary>
    [Fact]
    public void Handlers_taking_the_record_run_before_handlers_without_it()
    {
        PubSubManager.RegisterListener<Ping>(Plain);
        PubSubManager.RegisterListener<Ping>(WithRecord);
        PubSubManager.RegisterListener<Ping>(p => calls.Add("second record:" + p.N));
        PubSubManager.Publish(new Ping(7));
        Assert.Equal(new[] { "record:7", "second record:7", "plain" }, calls);
    }

    [Fact]
    public void Publishing_or_unregistering_without_handlers_does_nothing()
    {
        PubSubManager.UnregisterListener<Pong>(Plain);
        PubSubManager.UnregisterListener<Ping>(WithRecord);
        PubSubManager.Publish(new Pong());
        PubSubManager.RegisterListener<Ping>(WithRecord);
        // Ping has a handler that takes the record but none without it, so this must neither
        // create an entry in one table nor disturb the other.
        PubSubManager.UnregisterListener<Ping>(Plain);
        Assert.Empty(PubSubManager.NonParameterizedSubscribers);
        Assert.Single(PubSubManager.ParameterizedSubscribers);
    }

    /// <summary>
    /// The exception leaves Publish unwrapped, as Assert.Throws accepts just the exact type. Both
    /// the next handler taking the record and the one without it are skipped.
    /// </summary>
    [Fact]
    public void A_failing_handler_reaches_the_publisher_and_stops_that_publish()
    {
        PubSubManager.RegisterListener<Ping>(_ => throw new InvalidOperationException("broken"));
        PubSubManager.RegisterListener<Ping>(WithRecord);
        PubSubManager.RegisterListener<Ping>(Plain);
        Assert.Throws<InvalidOperationException>(() => PubSubManager.Publish(new Ping(1)));
        Assert.Empty(calls);
    }

    [Fact]
    public void A_handler_added_during_a_publish_runs_from_the_next_publish()
    {
        PubSubManager.RegisterListener<Ping>(p =>
        {
            calls.Add("outer:" + p.N);
            // The new handler misses the publish that is under way and first runs for Ping 2. The
            // check on N stops the second publish from registering it again.
            if (p.N == 1) PubSubManager.RegisterListener<Ping>(WithRecord);
        });
        PubSubManager.Publish(new Ping(1));
        PubSubManager.Publish(new Ping(2));
        Assert.Equal(new[] { "outer:1", "outer:2", "record:2" }, calls);
    }

    // ---------- routine listeners ----------

    private sealed class Waiter : Behaviour
    {
        public bool Resumed;

        public void WaitFor<T>() => StartRoutine(Body<T>());

        /// <summary>
        /// An iterator body does not run when Body is called, so the listener is registered once
        /// the started routine advances to its first yield.
        /// </summary>
        private IEnumerator Body<T>()
        {
            yield return PubSubManager.RegisterRoutineListener<T>();
            Resumed = true;
        }
    }

    [Fact]
    public void One_routine_publish_ends_every_waiting_routine_within_one_frame()
    {
        var first = PubSubManager.RegisterRoutineListener<Ping>();
        var second = PubSubManager.RegisterRoutineListener<Ping>();
        // Five frames without a publish show that waiting does not end by itself.
        process.Host.RunFrames(5);
        Assert.True(first.IsRunning && second.IsRunning);

        PubSubManager.PublishRoutineEvent<Ping>();
        process.Host.RunFrame();

        Assert.False(first.IsRunning);
        Assert.False(second.IsRunning);
    }

    [Fact]
    public void A_routine_that_yields_the_listener_resumes_after_the_publish()
    {
        var waiter = new SceneObject("Waiter").AddComponent<Waiter>();
        waiter.WaitFor<Ping>();
        process.Host.RunFrames(3);
        Assert.False(waiter.Resumed);
        PubSubManager.PublishRoutineEvent<Ping>();
        // The listener needs up to one frame to end, and a second is allowed for the routine that
        // yielded it to resume.
        process.Host.RunFrames(2);
        Assert.True(waiter.Resumed);
    }

    /// <summary>
    /// A publish takes effect when the routines check on a later frame. Registering in between
    /// raises the counter again, so that check releases neither the early nor the late routine. The
    /// counter reads 1 while two routines wait, so it is not a count of running routines. The next
    /// publish, with no registration after it, releases both.
    /// </summary>
    [Fact]
    public void A_routine_registered_after_a_publish_but_before_the_check_keeps_every_routine_waiting()
    {
        var early = PubSubManager.RegisterRoutineListener<Ping>();
        process.Host.RunFrame();
        PubSubManager.PublishRoutineEvent<Ping>();
        var late = PubSubManager.RegisterRoutineListener<Ping>();
        process.Host.RunFrames(5);
        Assert.True(early.IsRunning && late.IsRunning);
        Assert.Equal(1, PubSubManager.RoutinesManager!.WaitingCounter<Ping>());

        PubSubManager.PublishRoutineEvent<Ping>();
        process.Host.RunFrame();
        Assert.False(early.IsRunning || late.IsRunning);
    }

    [Fact]
    public void A_routine_publish_before_anyone_waited_leaves_no_trace()
    {
        PubSubManager.PublishRoutineEvent<Pong>();
        // Null, as opposed to zero, means that no counter exists for the type. The publish created
        // none, and a listener registered afterwards is not released by it.
        Assert.Null(PubSubManager.RoutinesManager!.WaitingCounter<Pong>());
        var handle = PubSubManager.RegisterRoutineListener<Pong>();
        process.Host.RunFrames(3);
        Assert.True(handle.IsRunning);
    }

    [Fact]
    public void Waiting_routines_run_on_the_persistent_component_and_survive_scene_loads()
    {
        process.Runtime.Scenes.SetBuildList(new ISceneSource[] { new CodeScene("Level", _ => { }) });
        var handle = PubSubManager.RegisterRoutineListener<Ping>();
        // The wait must outlive the scene change and still respond to a publish made after it.
        process.Runtime.Scenes.LoadSceneNow(0);
        process.Host.RunFrame();
        Assert.True(handle.IsRunning);
        PubSubManager.PublishRoutineEvent<Ping>();
        process.Host.RunFrame();
        Assert.False(handle.IsRunning);
    }
}
