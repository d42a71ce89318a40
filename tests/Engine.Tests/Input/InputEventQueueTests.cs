using System.Numerics;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests.Input;

/// <summary>Presses and releases queued between two frames: every press is seen by a frame, in order, with its release after it.</summary>
public sealed class InputEventQueueTests
{
    /// <summary>
    /// Runs frames after queuing the script's events all at once (d/u/m pointer down/up/move to x, K/k key
    /// Space down/up) and writes what each frame saw: p pressed, r released, h held, - nothing; the pointer's x after.
    /// </summary>
    private static string Frames(string script, int frames)
    {
        var host = new HeadlessHost();
        var seen = new List<string>();
        host.Runtime.AddStageHandler(FrameStage.FrameStart, () =>
        {
            var s = host.Input;
            string pointer = s.PointerPressed ? "p" : s.PointerReleased ? "r" : s.PointerHeld ? "h" : "-";
            string key = s.GetKeyDown(Key.Space) ? "p" : s.GetKeyUp(Key.Space) ? "r" : s.GetKey(Key.Space) ? "h" : "-";
            seen.Add($"{pointer}{key}{s.PointerPosition.X}");
        });
        foreach (var token in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var at = new Vector2(token.Length > 1 ? float.Parse(token[1..]) : 0, 0);
            switch (token[0])
            {
                case 'd': host.Input.Events.PointerDown(at); break;
                case 'u': host.Input.Events.PointerUp(at); break;
                case 'm': host.Input.Events.PointerMove(at); break;
                case 'K': host.Input.Events.KeyDown(Key.Space); break;
                case 'k': host.Input.Events.KeyUp(Key.Space); break;
            }
        }
        host.RunFrames(frames);
        return string.Join(" ", seen);
    }

    [Theory]
    [InlineData("d5 u5", "p-5 r-5 --5")]                          // a click shorter than a frame: pressed, then released next frame
    [InlineData("d5", "p-5 h-5 h-5")]
    [InlineData("d1 u2 d3 u4", "p-1 r-2 p-3 r-4")]                 // two quick clicks are two clicks
    [InlineData("m4 d1 m7 m9 u9", "p-1 r-9 --9")]                 // the press is seen where it began, the moves after it next frame
    [InlineData("K k", "-p0 -r0 --0")]                           // a key tap inside one frame
    [InlineData("K k K k", "-p0 -r0 -p0 -r0")]
    [InlineData("d2 K k u2", "pp2 rr2 --2")]                      // a pointer and a key tapped together, each seen
    [InlineData("u3", "--3 --3 --3")]                             // a release with nothing held changes nothing
    public void Each_frame_takes_queued_events_until_one_would_undo_what_it_took(string script, string expected) =>
        Assert.Equal(expected, Frames(script, expected.Split(' ').Length));

    [Fact]
    public void A_release_of_everything_drops_what_is_queued_so_nothing_comes_back_held()
    {
        var host = new HeadlessHost();
        host.Input.Events.KeyDown(Key.A);
        host.Input.Events.KeyUp(Key.A);
        host.Input.Events.KeyDown(Key.A);
        host.RunFrame();
        host.Input.ReleaseAll();
        host.RunFrames(3);
        Assert.False(host.Input.GetKey(Key.A));
        Assert.Equal(0, host.Input.Events.Count);
    }

    [Fact]
    public void A_full_queue_drops_pointer_moves_first_and_keeps_every_press()
    {
        var queue = new InputEventQueue();
        queue.PointerDown(Vector2.Zero);
        for (int i = 0; i < 1000; i++) queue.PointerMove(new Vector2(i, 0));
        queue.PointerUp(new Vector2(999, 0));
        var state = new InputState();
        queue.ApplyTo(state);
        Assert.True(state.PointerPressed);
        state.BeginFrame();
        queue.ApplyTo(state);
        Assert.True(state.PointerReleased);
        Assert.Equal(999, state.PointerPosition.X);
        Assert.Throws<ArgumentException>(() => queue.Add(new InputEvent(InputEventKind.KeyDown, Key.None, default)));
    }
}
