using System.Numerics;
using Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace Engine.Rendering.Raylib;

/// <summary>What a <see cref="MessageWindow"/> says: a title, a lead paragraph, detail paragraphs (the first dozen shown) and a quieter footnote.</summary>
public sealed record MessageText(string Title, string Lead, IReadOnlyList<string> Details, string? Footnote = null);

/// <summary>
/// A small window of its own that shows a message until it is closed (its button, Enter, Escape or the window's
/// close box), for when the game itself cannot run: drawn with the game's font where it loads, else raylib's.
/// </summary>
public static class MessageWindow
{
    public const int Width = 640;
    public const int MaxDetailsShown = 12;
    public static readonly RlColor Paper = new(246, 247, 251, 255), Ink = new(38, 44, 60, 255), Quiet = new(105, 112, 130, 255),
        Accent = new(232, 93, 48, 255), Button = new(226, 230, 240, 255), ButtonHot = new(206, 212, 228, 255);

    private const float TitleSize = 28, LeadSize = 18, DetailSize = 16, FootSize = 15, Margin = 32, Indent = 16;

    /// <summary>
    /// Shows <paramref name="text"/>; <paramref name="extra"/> is a second button beside "Close" (it does not close).
    /// With <paramref name="frames"/> the window closes itself after that many frames, the last one saved to
    /// <paramref name="screenshotPath"/>. False when the window could not open.
    /// </summary>
    public static bool Show(MessageText text, string? fontPath, (string Label, Action Click)? extra = null, int? frames = null, string? screenshotPath = null)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.SetConfigFlags(ConfigFlags.Msaa4xHint);
        // Opened small: the text is measured with the font, which needs the window's context, then the window fits it.
        RL.InitWindow(Width, 200, text.Title);
        if (!RL.IsWindowReady()) return false;
        try
        {
            var font = fontPath is not null && File.Exists(fontPath) ? RL.LoadFontEx(fontPath, 48, null!, 0) : RL.GetFontDefault();
            bool own = font.Texture.Id != 0 && font.Texture.Id != RL.GetFontDefault().Texture.Id;
            if (font.Texture.Id == 0) font = RL.GetFontDefault();
            if (own) RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            var lines = Layout(font, text);
            float height = Margin + TitleSize + 18 + lines.Sum(l => l.Gap + l.Size + 5) + 24 + 40 + Margin;
            int windowHeight = (int)Math.Clamp(height, 200, 900);
            RL.SetWindowSize(Width, windowHeight);
            RL.SetTargetFPS(30);
            var close = new Rectangle(Width - Margin - 120, windowHeight - Margin - 40, 120, 40);
            var second = new Rectangle(close.X - 16 - 160, close.Y, 160, 40);
            for (int frame = 0; !RL.WindowShouldClose() && (frames is null || frame < frames); frame++)
            {
                var mouse = RL.GetMousePosition();
                bool clicked = RL.IsMouseButtonReleased(MouseButton.Left);
                if (RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter) || (clicked && RL.CheckCollisionPointRec(mouse, close))) break;
                if (clicked && extra is { } button && RL.CheckCollisionPointRec(mouse, second)) button.Click();

                RL.BeginDrawing();
                RL.ClearBackground(Paper);
                RL.DrawRectangle(0, 0, 8, windowHeight, Accent);
                float y = Margin;
                RL.DrawTextEx(font, text.Title, new Vector2(Margin, y), TitleSize, 1, Ink);
                y += TitleSize + 18;
                foreach (var line in lines)
                {
                    y += line.Gap;
                    RL.DrawTextEx(font, line.Text, new Vector2(Margin + line.Indent, y), line.Size, 1, line.Colour);
                    y += line.Size + 5;
                }
                if (extra is { } shown) DrawButton(font, second, shown.Label, mouse);
                DrawButton(font, close, "Close", mouse);
                if (frames is not null && frame == frames - 1 && screenshotPath is not null) Capture(screenshotPath);
                RL.EndDrawing();
            }
            if (own) RL.UnloadFont(font);
            return true;
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    private readonly record struct Line(string Text, float Size, float Gap, float Indent, RlColor Colour);

    /// <summary>The lead, each detail as a paragraph of its own, then the footnote, wrapped to the window.</summary>
    private static List<Line> Layout(RlFont font, MessageText text)
    {
        float width = Width - 2 * Margin;
        var lines = Wrap(font, text.Lead, LeadSize, width).Select(l => new Line(l, LeadSize, 0, 0, Ink)).ToList();
        var details = text.Details.Take(MaxDetailsShown).ToList();
        if (text.Details.Count > MaxDetailsShown) details.Add($"... and {text.Details.Count - MaxDetailsShown} more.");
        foreach (var detail in details)
            lines.AddRange(Wrap(font, detail, DetailSize, width - Indent).Select((l, i) => new Line(l, DetailSize, i == 0 ? 10 : 0, Indent, Ink)));
        if (text.Footnote is { } foot)
            lines.AddRange(Wrap(font, foot, FootSize, width).Select((l, i) => new Line(l, FootSize, i == 0 ? 18 : 0, 0, Quiet)));
        return lines;
    }

    private static void DrawButton(RlFont font, Rectangle box, string label, Vector2 mouse)
    {
        RL.DrawRectangleRounded(box, 0.4f, 8, RL.CheckCollisionPointRec(mouse, box) ? ButtonHot : Button);
        var size = RL.MeasureTextEx(font, label, 18, 1);
        RL.DrawTextEx(font, label, new Vector2(box.X + (box.Width - size.X) / 2, box.Y + (box.Height - size.Y) / 2), 18, 1, Ink);
    }

    private static void Capture(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            if (!RL.ExportImage(image, full)) Log.Error($"The screenshot could not be written to {full}.");
            RL.UnloadImage(image);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"The screenshot could not be written to {path}: {e.Message}");
        }
    }

    /// <summary>Breaks <paramref name="text"/> at spaces (a word too long for a line, such as a path, anywhere) into lines that fit <paramref name="width"/>.</summary>
    private static List<string> Wrap(RlFont font, string text, float size, float width)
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
}
