using System.Globalization;
using System.Text.Json;
using Engine.Core;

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

    /// <summary>
    /// A position that leaves at least a grip of the window on a monitor of the given size (origin at the
    /// monitor's top left): a window last closed on a monitor that is gone comes back where it can be seen.
    /// </summary>
    public (int X, int Y) OnScreen(int monitorWidth, int monitorHeight)
    {
        const int grip = 64;
        int x = X ?? (monitorWidth - Width) / 2, y = Y ?? (monitorHeight - Height) / 2;
        x = Math.Clamp(x, grip - Width, Math.Max(0, monitorWidth - grip));
        // The title bar must stay reachable: never above the top.
        y = Math.Clamp(y, 0, Math.Max(0, monitorHeight - grip));
        return (x, y);
    }

    public static WindowPlacement? Load(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return null;
            var info = new FileInfo(path);
            // A placement is a few dozen bytes; anything large is not one.
            if (info.Length > 4096) { Log.Warning($"The window placement file {path} is too large to be one; the window opens at its default size."); return null; }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window placement file {path} could not be read ({e.Message}); the window opens at its default size.");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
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
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var temp = path + ".tmp";
            var c = CultureInfo.InvariantCulture;
            string Number(int? v) => v is { } n ? n.ToString(c) : "null";
            File.WriteAllText(temp, $"{{\"width\":{Width.ToString(c)},\"height\":{Height.ToString(c)},\"x\":{Number(X)},\"y\":{Number(Y)},\"fullScreen\":{(FullScreen ? "true" : "false")}}}\n");
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window placement could not be written to {path}: {e.Message}");
            return false;
        }
    }
}
