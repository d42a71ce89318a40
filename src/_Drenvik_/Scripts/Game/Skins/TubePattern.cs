namespace _Drenvik_.Scripts.Game.Skins;

/// <summary>The procedural pattern painted on a skin's tube texture (u around the tube, v along it).</summary>
public enum TubePattern
{
    Solid,
    /// <summary>Rings around the tube, repeating along it.</summary>
    Rings,
    /// <summary>Bands winding around the tube like a candy cane.</summary>
    Spiral,
    /// <summary>Lines running along the tube.</summary>
    Lines,
    Dots,
    /// <summary>Base colour to accent and back along the tube, so it tiles without a seam.</summary>
    Gradient,
    /// <summary>Two strands crossing over each other, shaded where one passes under the other.</summary>
    Braid,
    Checker,
    Zigzag,
}
