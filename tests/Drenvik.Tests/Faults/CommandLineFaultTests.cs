/*
 * Checks how the command line is refused, accepted and explained. Most cases call
 * CommandLine.TryParse inside the test process, with StringWriters in place of the console, so
 * exit code and messages can be read without starting the program. One case runs the real program,
 * to show that a refusal also stops it before it touches the disk.
 */
using Drenvik.Desktop;

namespace Drenvik.Tests.Faults;

/// <summary>Wrong arguments: a non-zero exit and a message naming the option, before anything runs.</summary>
public sealed class CommandLineFaultTests
{
    /// <summary>
    /// Each row holds the arguments and a text the error must contain. That text can be an option
    /// that was not given: --levels alone must point to --autoplay, and --headless alone to
    /// --frames. Rows at a limit sit just outside it, as 0.0009 does under the 0.001 of --fixed-dt.
    /// The test assembly serves as a replay file that surely exists, so that row must be refused
    /// for its clash with --autoplay and not for a missing file.
    /// </summary>
    public static TheoryData<string[], string> WrongArguments => new()
    {
        { new[] { "--frames", "0" }, "--frames" },
        { new[] { "--frames", "many" }, "--frames" },
        { new[] { "--frames" }, "--frames" },
        { new[] { "--fixed-dt", "-0.1" }, "--fixed-dt" },
        { new[] { "--fixed-dt", "5" }, "--fixed-dt" },
        { new[] { "--fixed-dt", "1e-300" }, "--fixed-dt must be at least 0.001" },
        { new[] { "--fixed-dt", "0.0009" }, "--fixed-dt" },
        { new[] { "--level", "0" }, "--level" },
        { new[] { "--levels", "3" }, "--autoplay" },
        { new[] { "--autoplay", "--levels", "-2" }, "--levels" },
        { new[] { "--headless" }, "--frames" },
        { new[] { "--screenshot", "shot.jpg" }, "--screenshot" },
        { new[] { "--headless", "--frames", "5", "--screenshot", "shot.png" }, "--screenshot" },
        { new[] { "--size", "100x100" }, "--size" },
        { new[] { "--size", "wide" }, "--size" },
        { new[] { "--ads", "sometimes" }, "--ads" },
        { new[] { "--quality", "ultra" }, "--quality" },
        { new[] { "--data-dir", " " }, "--data-dir" },
        { new[] { "--content-dir", "/no/such/folder/anywhere" }, "--content-dir" },
        { new[] { "--offline-every", "0" }, "--offline-every" },
        { new[] { "--soak-samples", "--report", "r.json" }, "--soak-samples" },
        { new[] { "--headless", "--autoplay", "--soak-samples" }, "--soak-samples" },
        { new[] { "--replay", "/no/such/file.replay" }, "--replay" },
        { new[] { "--replay", "/tmp" }, "--replay '/tmp' is a folder" },
        { new[] { "--replay", typeof(CommandLineFaultTests).Assembly.Location, "--autoplay" }, "--replay plays its own level" },
        { new[] { "--setting", "music=200" }, "--setting music is a volume from 0 to 100" },
        { new[] { "--setting", "music" }, "--setting 'music' is not NAME=VALUE" },
        { new[] { "--setting", "loudness=3" }, "--setting 'loudness' is not a setting" },
        { new[] { "--setting", "full-screen=on" }, "--setting 'full-screen' is not a setting" },
        { new[] { "--setting", "vsync=yes" }, "--setting vsync is one of off, on" },
        { new[] { "--setting", "frame-cap=45" }, "--setting frame-cap is one of 30, 60, display, none" },
        { new[] { "--speed", "2" }, "--speed" },
        { new[] { "extra" }, "extra" },
        { new[] { "--report", "" }, "--report must name a file" },
        { new[] { "--report", "  " }, "--report must name a file" },
        { new[] { "--report", "/" }, "--report '/' is a folder" },
        { new[] { "--screenshot", "" }, "--screenshot" },
        { new[] { "--record-audio", "" }, "--record-audio" },
    };

    [Theory]
    [MemberData(nameof(WrongArguments))]
    public void Wrong_argument_exits_non_zero_naming_the_option(string[] args, string named)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        // The parsed options are discarded, since a refusal is judged by its code and message
        // alone.
        bool ok = CommandLine.TryParse(args, output, error, out _, out int code);

        Assert.False(ok);
        // The parser hands back a plain int, hence the cast before comparing.
        Assert.Equal((int)ExitCode.WrongArgument, code);
        Assert.Contains(named, error.ToString());
    }

    /// <summary>
    /// A repeated --setting adds to the earlier one: the values are joined in the order given, with
    /// a semicolon between them, under one key.
    /// </summary>
    [Fact]
    public void Settings_for_one_run_reach_the_game_together()
    {
        Assert.True(CommandLine.TryParse(new[] { "--setting", "music=20", "--setting", "vsync=on" }, new StringWriter(), new StringWriter(), out var options, out _));
        Assert.Equal("music=20;vsync=on", options.ToGameOptions()["settings"]);
        Assert.True(CommandLine.TryParse(Array.Empty<string>(), new StringWriter(), new StringWriter(), out options, out _));
        // With no --setting the key is left out altogether, not present with an empty value.
        Assert.False(options.ToGameOptions().ContainsKey("settings"));
    }

    [Fact]
    public void Wrong_argument_stops_the_real_program_before_it_starts()
    {
        // Only a name is made here, not the folder, so finding it after the run would mean the
        // program had created it. For the same reason there is nothing to clean up.
        string data = Path.Combine(Path.GetTempPath(), "drenvik-args-" + Guid.NewGuid().ToString("N"));
        var (code, _, error) = ProgramProcess.Run(60, "--headless", "--frames", "0", "--data-dir", data);

        // The literal pins the number a calling script sees; the in-process cases compare with the
        // enum and would not notice it being renumbered.
        Assert.Equal(2, code);
        Assert.Contains("--frames must be at least 1", error);
        Assert.False(Directory.Exists(data), "the program started before checking its arguments");
    }

    [Fact]
    public void Help_exits_zero_and_lists_the_options()
    {
        var output = new StringWriter();
        // The return value is left unchecked: help is judged by its zero exit code and by its text
        // going to the output writer, not the error one.
        CommandLine.TryParse(new[] { "--help" }, output, new StringWriter(), out _, out int code);
        Assert.Equal(0, code);
        // A sample of the options, so one newly added is not checked until it is listed here.
        foreach (var option in new[] { "--headless", "--data-dir", "--content-dir", "--validate-content", "--offline-every" })
            Assert.Contains(option, output.ToString());
    }
}
