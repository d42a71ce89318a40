/*
 * Runs the debug console and the frame-rate counter in a headless host and judges them by their
 * views, the draw list and simulated taps. Actions and variables are registered through static
 * methods of ConsoleWindow, and the window's view shows them as buttons and rows. The tests run a
 * frame wherever the view has to catch up with a registration, a visibility change or typed text.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Packages.DebugConsole;

namespace Packages.Tests.DebugConsole;

/// <summary>The console and frame-rate counter as drawn and pressed.</summary>
public sealed class ConsoleOverlayTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Presses the middle of the target's rectangle, which must belong to the same object. No frame
    /// is added, so effects are asserted directly after the tap.
    /// </summary>
    private void TapOn(Component target)
    {
        var r = target.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        host.Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }

    [Fact]
    public void The_open_console_runs_pressed_actions_edits_variables_from_their_row_and_runs_the_typed_line()
    {
        var console = new SceneObject("Console").AddComponent<ConsoleWindow>();
        var ran = new List<string>();
        ConsoleWindow.AddAction("Add Money", "", () => ran.Add("money"));
        ConsoleWindow.AddAction("Enable Mediation Debugger", "", () => ran.Add("debugger"));
        int level = 3;
        // The getter and setter share the local variable, so a change made through the console can
        // be checked on level itself.
        ConsoleWindow.AddVariable("level", "The level.", () => level.ToString(), t => { level = int.Parse(t); return null; });
        host.RunFrame();
        // The view exists after one frame even though the console has not been opened; it is
        // merely inactive.
        var view = console.View!;
        Assert.False(view.SceneObject.ActiveInHierarchy);

        console.Show();
        host.RunFrame();
        Assert.Equal(2, view.ActionButtons.Count);
        TapOn(view.ActionButtons[1]);
        Assert.Equal(new[] { "debugger" }, ran);
        Assert.Contains("> Enable Mediation Debugger", view.Output.Value);

        var row = view.VariableRows.Single();
        Assert.StartsWith("level = 3", row.Label.Value);
        TapOn(row.Button);
        // Pressing a row puts the name and a space on the command line, so typing 9 completes it
        // as "level 9".
        Assert.Equal("level ", console.CommandLine);
        host.Input.AddTyped('9');
        // Typed characters are taken up during a frame, so one must pass before the line is run.
        host.RunFrame();
        TapOn(view.RunButton);
        Assert.Equal(9, level);
        Assert.StartsWith("level = 9", row.Label.Value);
        Assert.Contains("level = 9", view.Output.Value);

        TapOn(view.CloseButton);
        Assert.False(console.IsVisible);
        Assert.False(view.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Actions_added_while_open_appear_and_presses_never_reach_the_game_below()
    {
        var game = new SceneObject("Game UI");
        game.AddComponent<Canvas>();
        var below = new SceneObject("Play", game.Transform);
        below.AddComponent<RectTransform>().SizeDelta = new Vector2(4000, 4000);
        below.AddComponent<Image>();
        int plays = 0;
        below.AddComponent<Button>().OnClick.AddListener(() => plays++);
        var console = new SceneObject("Console").AddComponent<ConsoleWindow>();
        console.Show();
        host.RunFrame();
        // The view starts without buttons; the action added below needs one more frame to appear.
        Assert.Empty(console.View!.ActionButtons);

        ConsoleWindow.AddAction("Reset Game", "", () => { });
        host.RunFrame();
        Assert.Single(console.View.ActionButtons);
        // The game's button spans the whole window, so it would count this tap if the console let
        // it through.
        host.Tap(new Vector2(270, 700));
        Assert.Equal(0, plays);
        // Escape closes the console, and the same tap then reaches the game, which shows that the
        // position was valid all along.
        host.KeyDown(Key.Escape);
        host.RunFrame();
        host.KeyUp(Key.Escape);
        host.Tap(new Vector2(270, 700));
        Assert.Equal(1, plays);
    }

    [Theory]
    [InlineData(OperationMode.Disabled, false)]
    [InlineData(OperationMode.Background, false)]
    [InlineData(OperationMode.Normal, true)]
    public void The_frame_counter_is_drawn_only_in_normal_mode(OperationMode mode, bool drawn)
    {
        var counter = new SceneObject("FPS").AddComponent<FpsCounter>();
        counter.OperationMode = mode;
        // Gives the counter just over a second of frames before its figure is read.
        host.RunFor(1.1);
        Assert.Equal(drawn, counter.View!.SceneObject.ActiveInHierarchy);
        // Nothing else in this scene draws, so an empty list means the counter is hidden.
        Assert.Equal(drawn, RenderWorld.Of(host.Runtime).UI.Count > 0);
        // The host's default step is a sixtieth of a second, hence the figure.
        if (drawn) Assert.Equal("60", counter.View.Figure.Value);
    }
}
