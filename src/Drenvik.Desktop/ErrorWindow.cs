using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Rendering.Raylib;

namespace Drenvik.Desktop;

/// <summary>Why a start failed, as the error window explains it to a player.</summary>
public enum StartFailure { None, BrokenContent, NoWindow, FolderInUse, FolderLocked, NoHome }

/// <summary>
/// Tells a player who started the game from the desktop (no terminal to read) why it could not start: a small
/// window of its own, drawn with the same raylib as the game, with the messages and the log's path; where that
/// window cannot open (no OpenGL) the platform's own message dialog says the same.
/// </summary>
public static partial class ErrorWindow
{
    /// <summary>"1": show the window even when started from a terminal; "0": never (scripts, tests); unset: only without a terminal.</summary>
    public const string Variable = "DRENVIK_ERROR_WINDOW";

    public const string Title = "Drenvik could not start";

    /// <summary>Whether a failed start of this run should be shown in a window.</summary>
    public static bool Wanted(LaunchOptions options)
    {
        // A content check answers whoever ran it (a build, a script); a headless run has no screen.
        if (options.Headless || options.ValidateContent) return false;
        switch (Environment.GetEnvironmentVariable(Variable))
        {
            case "1": return true;
            case "0": return false;
        }
        return !StartedFromTerminal();
    }

    /// <summary>
    /// A terminal (or a script reading the output) is there to see the messages. On Windows the game is a windowed
    /// program, which has no terminal of its own: only an error output handed to it (a file, a pipe, a console) counts.
    /// </summary>
    private static bool StartedFromTerminal() =>
        OperatingSystem.IsWindows() ? WindowsErrorOutputWatched() : IsATerminal(0) || IsATerminal(2);

    private static bool WindowsErrorOutputWatched()
    {
        const int errorHandle = -12;
        var handle = GetStdHandle(errorHandle);
        return handle != IntPtr.Zero && handle != new IntPtr(-1) && GetFileType(handle) != 0;
    }

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(IntPtr handle);

    private static bool IsATerminal(int fd)
    {
        try { return isatty(fd) == 1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return true; }
    }

    [LibraryImport("libc", EntryPoint = "isatty")]
    private static partial int isatty(int fd);

    /// <summary>What a player can do about each failure, said above the program's own messages.</summary>
    public static string Advice(StartFailure failure) => failure switch
    {
        StartFailure.BrokenContent => "Some of the game's files are damaged or missing. Unpacking the game again, or reinstalling it, puts them right.",
        StartFailure.NoWindow => "The game's window could not open. Drenvik needs OpenGL 3.3 graphics; updating the graphics driver usually mends this.",
        StartFailure.FolderInUse => "Drenvik is already running: one copy at a time keeps your progress. Close the other one, then start again.",
        StartFailure.FolderLocked => "The folder that keeps your progress cannot be used. Check that the disk is there and not full or read-only.",
        StartFailure.NoHome => "There is no home folder to keep your progress in. Start Drenvik from your own account, or give it a folder with --data-dir.",
        _ => "Something went wrong before the game could start.",
    };

    /// <summary>
    /// Shows <paramref name="lines"/> until the player closes the window (or, with <paramref name="frames"/>, for that
    /// many frames, the last one saved to <paramref name="screenshotPath"/>). When the game's own window just failed to
    /// open, raylib is not tried again. False when nothing could be shown.
    /// </summary>
    public static bool Show(IReadOnlyList<string> lines, string? logPath, string contentDirectory, StartFailure failure,
        int? frames = null, string? screenshotPath = null)
    {
        var details = lines.Select(l => l.StartsWith("drenvik: ", StringComparison.Ordinal) ? l["drenvik: ".Length..] : l)
            .Where(l => l.Length > 0).Select(l => char.ToUpperInvariant(l[0]) + l[1..]).ToList();
        var text = new MessageText(Title, Advice(failure), details,
            logPath is null ? null : "The log, with everything this start said: " + logPath);
        try
        {
            if (OperatingSystem.IsWindows()) return WindowsMessageBox(text);
            if (OperatingSystem.IsMacOS() && frames is null && MacAlert(text)) return true;
            // Not tried again when the game's own window just failed to open.
            if (failure != StartFailure.NoWindow && HasDisplay()
                && MessageWindow.Show(text, Path.Combine(contentDirectory, "Fonts", "Comfortaa-Bold.ttf"),
                    logPath is null ? null : ("Open the log", () => OpenLog(logPath)), frames, screenshotPath))
                return true;
            return LinuxDialog(text);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or System.ComponentModel.Win32Exception or IOException)
        {
            Log.Warning($"The start-up problem could not be shown in a window: {e.Message}");
            return false;
        }
    }

    private static bool HasDisplay() =>
        OperatingSystem.IsMacOS() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>The message as one text, for the platforms' own dialogs.</summary>
    private static string PlainText(MessageText text)
    {
        var shown = new List<string> { text.Lead, "" };
        shown.AddRange(text.Details.Take(MessageWindow.MaxDetailsShown));
        if (text.Details.Count > MessageWindow.MaxDetailsShown) shown.Add($"... and {text.Details.Count - MessageWindow.MaxDetailsShown} more.");
        if (text.Footnote is not null) shown.AddRange(new[] { "", text.Footnote });
        return string.Join("\n", shown);
    }

    private static void OpenLog(string logPath)
    {
        try { Process.Start(new ProcessStartInfo(logPath) { UseShellExecute = true })?.Dispose(); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or FileNotFoundException)
        {
            Log.Warning($"The log could not be opened: {e.Message}");
        }
    }

    private static bool WindowsMessageBox(MessageText text)
    {
        const uint iconError = 0x10, setForeground = 0x10000;
        return MessageBoxW(IntPtr.Zero, PlainText(text), Title, iconError | setForeground) != 0;
    }

    [LibraryImport("user32.dll", EntryPoint = "MessageBoxW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(IntPtr owner, string text, string caption, uint type);

    private static bool MacAlert(MessageText text)
    {
        var script = $"display alert \"{Quote(Title)}\" message \"{Quote(PlainText(text))}\" as critical buttons {{\"Close\"}} default button \"Close\"";
        return RunDialog("osascript", "-e", script);
    }

    private static string Quote(string text) => text.Replace("\\", "\\\\").Replace("\"", "\\\"");

    /// <summary>The desktop's own dialog tools, the first one installed.</summary>
    private static bool LinuxDialog(MessageText message)
    {
        if (!HasDisplay()) return false;
        var text = PlainText(message);
        return RunDialog("zenity", "--error", "--no-markup", "--title", Title, "--text", text)
            || RunDialog("kdialog", "--title", Title, "--error", text)
            || RunDialog("xmessage", "-center", "-title", Title, Title + "\n\n" + Wrapped(text, 72));
    }

    /// <summary>The text broken at spaces into lines of at most <paramref name="width"/> characters (xmessage wraps nothing).</summary>
    private static string Wrapped(string text, int width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                if (line.Length > 0 && line.Length + 1 + word.Length > width) { lines.Add(line); line = word; }
                else line = line.Length == 0 ? word : line + " " + word;
            }
            lines.Add(line);
        }
        return string.Join("\n", lines);
    }

    private static bool RunDialog(string tool, params string[] arguments)
    {
        var info = new ProcessStartInfo(tool) { UseShellExecute = false };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info);
            if (p is null) return false;
            p.WaitForExit();
            return true;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
