/*
 * Checks routines, the game and real clocks, fixed steps and stage order by running a headless
 * host with chosen frame times. Mark is the shared probe: it waits on whatever it is given and
 * then logs a name, so the log shows which waits have ended and in what order. Runner hosts the
 * routines and counts fixed steps.
 */
using System.Collections;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class RoutineAndTimeTests
{
    private sealed class Runner : Behaviour, IFixedUpdate
    {
        public int fixedSteps;
        public void FixedUpdate() => fixedSteps++;
    }

    /// <summary>
    /// StartRoutine runs this up to the yield; the name is logged only when the wait is over.
    /// </summary>
    private static IEnumerator Mark(List<string> log, object wait, string name)
    {
        yield return wait;
        log.Add(name);
    }

    [Fact]
    public void Game_time_waits_hold_at_time_scale_zero_while_real_time_waits_run()
    {
        var host = new HeadlessHost(frameTime: 0.1);
        var runner = new SceneObject("R").AddComponent<Runner>();
        var log = new List<string>();
        host.Runtime.Time.TimeScale = 0f;
        runner.StartRoutine(Mark(log, new WaitForSeconds(0.25f), "game"));
        runner.StartRoutine(Mark(log, new WaitForSecondsRealtime(0.25f), "real"));
        // Five frames of 0.1 make 0.5 real seconds, past the 0.25 wait, while game time stays at
        // zero and so no fixed step runs.
        host.RunFrames(5);
        Assert.Equal(new[] { "real" }, log);
        Assert.Equal(0, runner.fixedSteps);

        host.Runtime.Time.TimeScale = 1f;
        // Three frames add 0.3 seconds of game time, enough for the 0.25 wait and for 0.3 / 0.02 =
        // 15 fixed steps.
        host.RunFrames(3);
        Assert.Equal(new[] { "real", "game" }, log);
        Assert.Equal(15, runner.fixedSteps);
    }

    [Fact]
    public void Game_time_wait_resumes_on_the_first_frame_past_its_time()
    {
        var host = new HeadlessHost(frameTime: 0.1);
        var runner = new SceneObject("R").AddComponent<Runner>();
        var log = new List<string>();
        runner.StartRoutine(Mark(log, new WaitForSeconds(0.25f), "done"));
        // Two frames reach 0.2 seconds, short of 0.25; the third reaches 0.3 and resumes the
        // routine.
        host.RunFrames(2);
        Assert.Empty(log);
        host.RunFrame();
        Assert.Single(log);
    }

    [Fact]
    public void Routine_ends_when_its_object_is_deactivated_and_next_frame_waits_one_frame()
    {
        var host = new HeadlessHost();
        var runner = new SceneObject("R").AddComponent<Runner>();
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        var r = runner.StartRoutine(Count());
        // The first tick happens inside StartRoutine, before a frame has run; after that a null
        // yield gives one tick per frame.
        Assert.Equal(1, ticks);
        host.RunFrame();
        Assert.Equal(2, ticks);
        runner.SceneObject.SetActive(false);
        Assert.False(r.IsRunning);
        // Reactivating does not revive the routine, so ticks must still be 2 after three more
        // frames.
        runner.SceneObject.SetActive(true);
        host.RunFrames(3);
        Assert.Equal(2, ticks);
    }

    [Fact]
    public void Waiting_on_a_routine_and_end_of_frame()
    {
        var host = new HeadlessHost(frameTime: 0.1);
        var runner = new SceneObject("R").AddComponent<Runner>();
        var log = new List<string>();
        var inner = runner.StartRoutine(Mark(log, new WaitForSeconds(0.15f), "inner"));
        // Waits on the handle of another routine. Inner ends in the second frame (0.2 seconds,
        // past 0.15), and outer must resume within that same frame.
        runner.StartRoutine(Mark(log, inner, "outer"));
        // Resumes at the end of the frame already running, so it is logged before the timed waits.
        runner.StartRoutine(Mark(log, WaitForEndOfFrame.Instance, "eof"));
        host.RunFrame();
        Assert.Equal(new[] { "eof" }, log);
        host.RunFrame();
        Assert.Equal(new[] { "eof", "inner", "outer" }, log);
    }

    [Fact]
    public void A_long_hitch_is_clamped_to_the_maximum_delta()
    {
        var host = new HeadlessHost();
        var runner = new SceneObject("R").AddComponent<Runner>();
        host.RunFrame(2.0);
        // The 2-second frame counts as about 0.333 seconds of game time, which holds 16 whole
        // fixed steps of 0.02 (0.32 seconds). The real-time clock still moves the full 2 seconds.
        Assert.InRange(host.Runtime.Time.Time, 0.332f, 0.334f);
        Assert.Equal(16, runner.fixedSteps);
        Assert.InRange(host.Runtime.Time.RealtimeSinceStartup, 1.99f, 2.01f);
    }

    [Fact]
    public void The_input_stage_runs_before_frame_start_whatever_was_added_first()
    {
        var host = new Engine.Hosting.HeadlessHost();
        var order = new List<string>();
        // Registered in the reverse of the expected order, so the result can come only from the
        // stages themselves.
        host.Runtime.AddStageHandler(FrameStage.FrameStart, () => order.Add("start"));
        host.Runtime.AddStageHandler(FrameStage.Input, () => order.Add("input"));
        host.RunFrame();
        Assert.Equal(new[] { "input", "start" }, order);
    }
}
