/*
 * Feeds WindowLifecycle a scripted row of window reports against a headless host, and checks the
 * pass it answers with, what a listening component hears and whether the frame count moves. The
 * test drives the loop itself: it asks Next first, then runs a frame unless the answer is
 * Suspended.
 */
using Engine.Hosting;
using Engine.Rendering.Raylib;

namespace Drenvik.Tests.Window;

/// <summary>What the game hears, and which frames run, as the window is focused, minimised and restored.</summary>
public sealed class WindowLifecycleTests
{
    private sealed class Listener : Component, IApplicationFocusHandler, IApplicationPauseHandler
    {
        public readonly List<string> Heard = new();
        public void OnApplicationFocus(bool hasFocus) => Heard.Add(hasFocus ? "focus" : "blur");
        public void OnApplicationPause(bool paused) => Heard.Add(paused ? "pause" : "resume");
    }

    // What the window says each pass: "on" focused, "off" unfocused, "min" minimised (focused or not).
    [Theory]
    [InlineData("on min min min on on", "Draw Silent Suspended Suspended Draw Draw", "blur pause | focus resume")]
    [InlineData("on off off on", "Draw Draw Draw Draw", "blur | focus")]
    [InlineData("off min off", "Draw Silent Draw", "blur | pause | resume")]
    [InlineData("min on min on", "Silent Draw Silent Draw", "blur pause | focus resume | blur pause | focus resume")]
    public void Minimised_window_pauses_after_one_silent_frame_and_runs_no_frames_until_restored(string reports, string passes, string heard)
    {
        var host = new HeadlessHost();
        var listener = new SceneObject("Listener").AddComponent<Listener>();
        var lifecycle = new WindowLifecycle(host.Runtime);
        // The listener's list is not cleared after this frame, so a focus or pause call made here
        // would show up in the first expected group.
        host.RunFrame();

        var seenPasses = new List<string>();
        var seenHeard = new List<string>();
        foreach (var report in reports.Split(' '))
        {
            int framesBefore = host.Runtime.Time.FrameCount;
            var pass = lifecycle.Next(windowFocused: report == "on", windowMinimised: report == "min");
            seenPasses.Add(pass.ToString());
            if (pass != WindowPass.Suspended) host.RunFrame();
            // The count was read before Next, so this also proves that Next runs no frame of its
            // own.
            Assert.Equal(pass == WindowPass.Suspended ? framesBefore : framesBefore + 1, host.Runtime.Time.FrameCount);
            if (listener.Heard.Count > 0)
            {
                // Calls are grouped by pass, and a pass that brings none leaves no group.
                seenHeard.Add(string.Join(' ', listener.Heard));
                listener.Heard.Clear();
            }
            // The current pass is already in the list, so [^2] is the one before it: Resumed holds
            // only on the first Draw after Silent or Suspended.
            Assert.Equal(pass == WindowPass.Draw && seenPasses.Count > 1 && seenPasses[^2] is "Silent" or "Suspended", lifecycle.Resumed);
        }

        Assert.Equal(passes, string.Join(' ', seenPasses));
        Assert.Equal(heard, string.Join(" | ", seenHeard));
        Assert.Equal(reports.EndsWith("min"), host.Runtime.IsPaused);
    }
}
