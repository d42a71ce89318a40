using System.Globalization;
using System.Text.Json;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Rendering.Raylib;

/// <summary>
/// Where and how large the window was when the player last closed it, and whether it was full screen:
/// a small file of its own in the data folder (not the save file, so a broken one costs nothing but the
/// placement). A file that cannot be read or makes no sense is ignored with a log line and replaced at
/// the next close.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int? X, int? Y, bool FullScreen)
{
    public const string FileName = "window.json";

    /// <summary>The placement kept within the window's size limits; null when its numbers make no sense.</summary>
    public WindowPlacement? Sane()
    {
        if (Width <= 0 || Height <= 0) return null;
        if (X is { } x && Math.Abs(x) > 100_000 || Y is { } y && Math.Abs(y) > 100_000) return null;
        return this with
        {
            Width = Math.Clamp(Width, DesktopHost.MinimumWidth, DesktopHost.MaximumSide),
            Height = Math.Clamp(Height, DesktopHost.MinimumHeight, DesktopHost.MaximumSide),
        };
    }

    /// <summary>A rectangle of the desktop: a monitor, or where the window goes.</summary>
    public readonly record struct Area(int X, int Y, int Width, int Height);

    /// <summary>
    /// Where the window goes on these monitors: on the one that holds most of it (<paramref name="current"/> when none
    /// holds any of it, as when it was closed on a monitor that is gone), no larger than that monitor and wholly on it.
    /// </summary>
    public Area OnScreen(IReadOnlyList<Area> monitors, int current)
    {
        if (monitors.Count == 0) return new Area(X ?? 0, Y ?? 0, Width, Height);
        int best = Math.Clamp(current, 0, monitors.Count - 1);
        if (X is { } px && Y is { } py)
        {
            long most = 0;
            for (int i = 0; i < monitors.Count; i++)
            {
                var m = monitors[i];
                long w = Math.Max(0L, Math.Min((long)px + Width, (long)m.X + m.Width) - Math.Max(px, m.X));
                long h = Math.Max(0L, Math.Min((long)py + Height, (long)m.Y + m.Height) - Math.Max(py, m.Y));
                if (w * h > most) { most = w * h; best = i; }
            }
        }
        var on = monitors[best];
        int width = Math.Min(Width, on.Width), height = Math.Min(Height, on.Height);
        int x = X ?? on.X + (on.Width - width) / 2, y = Y ?? on.Y + (on.Height - height) / 2;
        return new Area(Math.Clamp(x, on.X, on.X + on.Width - width), Math.Clamp(y, on.Y, on.Y + on.Height - height), width, height);
    }

    /// <summary>As <see cref="OnScreen(IReadOnlyList{Area}, int)"/> with one monitor of the given size at the origin.</summary>
    public (int X, int Y) OnScreen(int monitorWidth, int monitorHeight)
    {
        var area = OnScreen(new[] { new Area(0, 0, monitorWidth, monitorHeight) }, 0);
        return (area.X, area.Y);
    }

    public static WindowPlacement? Load(string path)
    {
        // A placement is a few dozen bytes; anything large, a pipe or a device is not one.
        if (!GuardedFile.TryReadAll(path, FileRole.WindowPlacement, out var bytes, out var problem))
        {
            if (problem is not null) Log.Warning($"The window placement could not be read ({problem.Message}); the window opens at its default size.");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(GuardedFile.Bom(bytes) ? bytes.AsMemory(3) : bytes.AsMemory());
            var root = doc.RootElement;
            var placement = new WindowPlacement(
                root.GetProperty("width").GetInt32(),
                root.GetProperty("height").GetInt32(),
                root.TryGetProperty("x", out var x) && x.ValueKind == JsonValueKind.Number ? x.GetInt32() : null,
                root.TryGetProperty("y", out var y) && y.ValueKind == JsonValueKind.Number ? y.GetInt32() : null,
                root.TryGetProperty("fullScreen", out var f) && f.ValueKind == JsonValueKind.True).Sane();
            if (placement is null) Log.Warning($"The window placement in {path} makes no sense; the window opens at its default size.");
            return placement;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Warning($"The window placement file {path} is damaged ({e.Message}); the window opens at its default size.");
            return null;
        }
    }

    /// <summary>Writes the placement through a temporary file, so a crash mid-write leaves the old one whole.</summary>
    public bool Save(string path)
    {
        var c = CultureInfo.InvariantCulture;
        string Number(int? v) => v is { } n ? n.ToString(c) : "null";
        var text = $"{{\"width\":{Width.ToString(c)},\"height\":{Height.ToString(c)},\"x\":{Number(X)},\"y\":{Number(Y)},\"fullScreen\":{(FullScreen ? "true" : "false")}}}\n";
        if (GuardedFile.TryWriteAtomically(path, FileRole.WindowPlacement, System.Text.Encoding.UTF8.GetBytes(text), out var problem, flushToDisk: false)) return true;
        Log.Warning($"The window placement could not be written: {problem}");
        return false;
    }
}
