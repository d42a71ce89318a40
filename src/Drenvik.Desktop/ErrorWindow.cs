using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Drenvik.Desktop;

/// <summary>
/// Tells a player who started the game from the desktop (no terminal to read) why it could not start: a small
/// window of its own, drawn with the same raylib as the game, with the messages and the log's path; where that
/// window cannot open (no OpenGL) the platform's own message dialog says the same.
/// </summary>
/// <summary>Why a start failed, as the error window explains it to a player.</summary>
public enum StartFailure { None, BrokenContent, NoWindow, FolderInUse, FolderLocked, NoHome }

public static partial class ErrorWindow
{
    /// <summary>"1": show the window even when started from a terminal; "0": never (scripts, tests); unset: only without a terminal.</summary>
    public const string Variable = "DRENVIK_ERROR_WINDOW";

    public const string Title = "Drenvik could not start";
    private const int Width = 640;
    private const int MaxLinesShown = 12;
    private static readonly Color Paper = new(246, 247, 251, 255), Ink = new(38, 44, 60, 255), Quiet = new(105, 112, 130, 255),
        Accent = new(232, 93, 48, 255), Button = new(226, 230, 240, 255), ButtonHot = new(206, 212, 228, 255);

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
    /// program, which has no terminal of its own, so only output sent to a file or pipe counts.
    /// </summary>
    private static bool StartedFromTerminal() =>
        OperatingSystem.IsWindows() ? Console.IsErrorRedirected : IsATerminal(0) || IsATerminal(2);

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
        var message = new List<string> { Advice(failure) };
        message.AddRange(lines.Select(l => l.StartsWith("drenvik: ", StringComparison.Ordinal) ? l["drenvik: ".Length..] : l).Where(l => l.Length > 0));
        bool windowBroken = failure == StartFailure.NoWindow;
        try
        {
            if (OperatingSystem.IsWindows()) return WindowsMessageBox(message, logPath);
            if (OperatingSystem.IsMacOS() && frames is null && MacAlert(message, logPath)) return true;
            if (!windowBroken && HasDisplay() && RaylibWindow(message, logPath, contentDirectory, frames, screenshotPath)) return true;
            return LinuxDialog(message, logPath);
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

    private static string PlainText(List<string> message, string? logPath)
    {
        var shown = message.Take(MaxLinesShown + 1).ToList();
        if (message.Count > shown.Count) shown.Add($"... and {message.Count - shown.Count} more.");
        if (logPath is not null) shown.Add($"\nThe log: {logPath}");
        return string.Join("\n", shown);
    }

    private static bool RaylibWindow(List<string> message, string? logPath, string contentDirectory, int? frames, string? screenshotPath)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.SetConfigFlags(ConfigFlags.Msaa4xHint);
        // Measured with raylib's own font first, as the window's height must be known before it opens.
        RL.InitWindow(Width, 200, Title);
        if (!RL.IsWindowReady()) return false;
        try
        {
            var fontPath = Path.Combine(contentDirectory, "Fonts", "Comfortaa-Bold.ttf");
            var font = File.Exists(fontPath) ? RL.LoadFontEx(fontPath, 48, null!, 0) : RL.GetFontDefault();
            if (font.Texture.Id == 0) font = RL.GetFontDefault();
            else RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            const float titleSize = 28, bodySize = 18, detailSize = 16, pathSize = 15, margin = 32;
            float textWidth = Width - 2 * margin;
            // The advice, then each of the program's messages as a paragraph of its own.
            var body = new List<(string Text, float Gap, bool Detail)>();
            var advice = Wrap(font, message[0], bodySize, textWidth);
            body.AddRange(advice.Select(l => (l, 0f, false)));
            foreach (var line in message.Skip(1).Take(MaxLinesShown))
            {
                var wrapped = Wrap(font, line, detailSize, textWidth - 16);
                body.AddRange(wrapped.Select((l, i) => (l, i == 0 ? 10f : 0f, true)));
            }
            if (message.Count - 1 > MaxLinesShown) body.Add(($"... and {message.Count - 1 - MaxLinesShown} more.", 10f, true));
            var pathLines = logPath is null ? new List<string>() : Wrap(font, "The log, with everything this start said: " + logPath, pathSize, textWidth);
            float height = margin + titleSize + 18 + body.Sum(b => b.Gap + (b.Detail ? detailSize : bodySize) + 5) + 18
                + pathLines.Count * (pathSize + 5) + 24 + 40 + margin;
            int windowHeight = (int)Math.Clamp(height, 200, 900);
            RL.SetWindowSize(Width, windowHeight);
            RL.SetTargetFPS(30);
            var close = new Rectangle(Width - margin - 120, windowHeight - margin - 40, 120, 40);
            var openLog = new Rectangle(close.X - 16 - 160, close.Y, 160, 40);
            for (int frame = 0; !RL.WindowShouldClose() && (frames is null || frame < frames); frame++)
            {
                var mouse = RL.GetMousePosition();
                bool clicked = RL.IsMouseButtonReleased(MouseButton.Left);
                if (RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter) || (clicked && RL.CheckCollisionPointRec(mouse, close))) break;
                if (clicked && logPath is not null && RL.CheckCollisionPointRec(mouse, openLog)) OpenLog(logPath);

                RL.BeginDrawing();
                RL.ClearBackground(Paper);
                RL.DrawRectangle(0, 0, 8, windowHeight, Accent);
                float y = margin;
                RL.DrawTextEx(font, Title, new Vector2(margin, y), titleSize, 1, Ink);
                y += titleSize + 18;
                foreach (var (text, gap, detail) in body)
                {
                    y += gap;
                    RL.DrawTextEx(font, text, new Vector2(margin + (detail ? 16 : 0), y), detail ? detailSize : bodySize, 1, Ink);
                    y += (detail ? detailSize : bodySize) + 5;
                }
                y += 18;
                foreach (var line in pathLines) { RL.DrawTextEx(font, line, new Vector2(margin, y), pathSize, 1, Quiet); y += pathSize + 5; }
                if (logPath is not null) DrawButton(font, openLog, "Open the log", mouse);
                DrawButton(font, close, "Close", mouse);
                bool last = frames is not null && frame == frames - 1;
                if (last && screenshotPath is not null) Capture(screenshotPath);
                RL.EndDrawing();
            }
            if (font.Texture.Id != RL.GetFontDefault().Texture.Id) RL.UnloadFont(font);
            return true;
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    private static void DrawButton(Font font, Rectangle box, string label, Vector2 mouse)
    {
        RL.DrawRectangleRounded(box, 0.4f, 8, RL.CheckCollisionPointRec(mouse, box) ? ButtonHot : Button);
        var size = RL.MeasureTextEx(font, label, 18, 1);
        RL.DrawTextEx(font, label, new Vector2(box.X + (box.Width - size.X) / 2, box.Y + (box.Height - size.Y) / 2), 18, 1, Ink);
    }

    private static void Capture(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        if (!RL.ExportImage(image, full)) Log.Error($"The screenshot could not be written to {full}.");
        RL.UnloadImage(image);
    }

    /// <summary>Breaks <paramref name="text"/> at spaces (or, for a long path, anywhere) into lines that fit <paramref name="width"/>.</summary>
    internal static List<string> Wrap(Font font, string text, float size, float width)
    {
        var result = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (RL.MeasureTextEx(font, candidate, size, 1).X <= width) { line = candidate; continue; }
            if (line.Length > 0) result.Add(line);
            line = word;
            while (line.Length > 1 && RL.MeasureTextEx(font, line, size, 1).X > width)
            {
                int fit = line.Length - 1;
                while (fit > 1 && RL.MeasureTextEx(font, line[..fit], size, 1).X > width) fit--;
                result.Add(line[..fit]);
                line = line[fit..];
            }
        }
        if (line.Length > 0) result.Add(line);
        return result;
    }

    private static void OpenLog(string logPath)
    {
        try { Process.Start(new ProcessStartInfo(logPath) { UseShellExecute = true })?.Dispose(); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or FileNotFoundException)
        {
            Log.Warning($"The log could not be opened: {e.Message}");
        }
    }

    private static bool WindowsMessageBox(List<string> message, string? logPath)
    {
        const uint iconError = 0x10, setForeground = 0x10000;
        return MessageBoxW(IntPtr.Zero, PlainText(message, logPath), Title, iconError | setForeground) != 0;
    }

    [LibraryImport("user32.dll", EntryPoint = "MessageBoxW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(IntPtr owner, string text, string caption, uint type);

    private static bool MacAlert(List<string> message, string? logPath)
    {
        var script = $"display alert \"{Quote(Title)}\" message \"{Quote(PlainText(message, logPath))}\" as critical buttons {{\"Close\"}} default button \"Close\"";
        return RunDialog("osascript", "-e", script);
    }

    private static string Quote(string text) => text.Replace("\\", "\\\\").Replace("\"", "\\\"");

    /// <summary>The desktop's own dialog tools, the first one installed.</summary>
    private static bool LinuxDialog(List<string> message, string? logPath)
    {
        if (!HasDisplay()) return false;
        var text = PlainText(message, logPath);
        return RunDialog("zenity", "--error", "--no-markup", "--title", Title, "--text", text)
            || RunDialog("kdialog", "--title", Title, "--error", text)
            || RunDialog("xmessage", "-center", "-title", Title, Title + "\n\n" + text);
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
