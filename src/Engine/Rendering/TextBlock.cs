namespace Engine.Rendering;

/// <summary>
/// The text a label shows, with what a backend needs to lay it out. <see cref="Version"/> changes
/// with the content, so a backend can keep encoded and measured lines between frames.
/// </summary>
public sealed class TextBlock
{
    private string value = string.Empty;

    public string Value
    {
        get => value;
        set
        {
            value ??= string.Empty;
            if (this.value == value) return;
            this.value = value;
            Version++;
        }
    }

    public Font Font { get; set; } = Font.Default;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>Lines wider than the rectangle are drawn smaller to fit inside it (on by default).</summary>
    public bool ShrinkToFit { get; set; } = true;
    public int Version { get; private set; }

    /// <summary>Whatever the backend keeps for this text (encoded lines, sizes).</summary>
    internal object? BackendCache { get; set; }
}
