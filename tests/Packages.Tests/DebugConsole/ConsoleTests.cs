/*
 * Drives the debug console and the frame counter through a headless engine. One test calls the
 * command table directly, another reaches it through simulated keys and typed characters, which
 * take effect when a frame is run. The third advances time and reads the counter's samples. The
 * host field is built anew for each test, because xUnit makes a fresh instance of the class per
 * test.
 */
using Engine.Hosting;
using Engine.Input;
using Packages.DebugConsole;

namespace Packages.Tests.DebugConsole;

public sealed class ConsoleTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void Command_line_runs_actions_reads_and_sets_variables_and_reports_mistakes()
    {
        var commands = ConsoleCommands.Of(host.Runtime);
        int runs = 0, level = 1;
        commands.AddAction("Reset Game", "", () => runs++);
        // A setter answers null for success or a reason for refusal, which Execute turns into
        // false and the output "level: not a number".
        string? SetLevel(string text)
        {
            if (!int.TryParse(text, out var n)) return "not a number";
            level = n;
            return null;
        }
        commands.AddVariable("level", "", () => level.ToString(), SetLevel);
        commands.AddAction("Broken", "", () => throw new InvalidOperationException("boom"));

        Assert.True(commands.Execute("reset game"));
        Assert.True(commands.Execute("level 12"));
        Assert.Equal("level = 12", commands.Output[^1]);
        Assert.False(commands.Execute("level twelve"));
        Assert.Equal("level: not a number", commands.Output[^1]);
        Assert.False(commands.Execute("jump"));
        // An action that throws still counts as run: Execute returns true and the exception's
        // message goes to the output.
        Assert.True(commands.Execute("Broken"));
        Assert.Equal("Broken failed: boom", commands.Output[^1]);
        Assert.Equal((1, 12), (runs, level));
    }

    [Fact]
    public void Console_window_opens_on_its_key_takes_typed_text_and_runs_it_on_enter()
    {
        var console = new SceneObject("Console").AddComponent<ConsoleWindow>();
        int runs = 0;
        ConsoleWindow.AddAction("go", "", () => runs++);
        host.KeyDown(Key.BackQuote);
        // The opening key also types its character in the same frame; the later "go" check proves
        // it stays out of the command line.
        host.Input.AddTyped('`');
        host.RunFrame();
        host.KeyUp(Key.BackQuote);
        Assert.True(console.IsVisible);
        Assert.Same(console, ConsoleWindow.Current);

        foreach (char c in "gox") host.Input.AddTyped(c);
        host.RunFrame();
        host.KeyDown(Key.Backspace);
        host.RunFrame();
        host.KeyUp(Key.Backspace);
        Assert.Equal("go", console.CommandLine);
        host.KeyDown(Key.Enter);
        host.RunFrame();
        Assert.Equal(1, runs);
        Assert.Equal("", console.CommandLine);
    }

    [Fact]
    public void Frame_counter_measures_only_when_not_disabled()
    {
        var counter = new SceneObject("FPS").AddComponent<FpsCounter>();
        host.RunFor(1);
        Assert.Equal(0, counter.Samples);
        counter.OperationMode = OperationMode.Background;
        // The extra hundredth carries the run just past one second, by which two samples are due.
        host.RunFor(1.01);
        Assert.Equal(2, counter.Samples);
        Assert.Equal("60", counter.FpsText);
        Assert.Same(counter, FpsCounter.Instance);
    }
}
