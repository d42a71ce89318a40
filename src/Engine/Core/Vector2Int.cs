namespace Engine.Core;

/// <summary>A pair of whole numbers: a size in pixels, a cell of a grid. Content files write it as [x, y].</summary>
public readonly record struct Vector2Int(int X, int Y)
{
    public static readonly Vector2Int Zero = new(0, 0);

    public override string ToString() => $"({X}, {Y})";
}
