namespace Engine.UI;

public enum ImageType
{
    Simple,
    /// <summary>Nine-sliced by the sprite's borders (panels that stretch without stretching their corners).</summary>
    Sliced,
    /// <summary>Only the part given by the fill amount is drawn (progress bars).</summary>
    Filled,
}
