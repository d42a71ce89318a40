using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>A TrueType font file; the backend rasterises it at the pixel sizes the screen needs.</summary>
public sealed class Font
{
    private static Font? defaultFont;

    public Font(string name, string path)
    {
        Name = name;
        Path = path;
    }

    public string Name { get; }
    public string Path { get; }

    /// <summary>The font shipped with the game (Content/Fonts/Comfortaa-Bold.ttf beside the program).</summary>
    public static Font Default
    {
        get => defaultFont ??= new Font("Comfortaa Bold", System.IO.Path.Combine(AppPaths.DefaultContentDirectory(), "Fonts", "Comfortaa-Bold.ttf"));
        set => defaultFont = value;
    }

    public override string ToString() => Name;
}
