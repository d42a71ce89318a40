using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The pointer as UI handlers see it. Positions are window pixels with the origin at the bottom
/// left (the canvas's world space); one instance is reused for every event.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last event, in pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Wheel notches this frame (positive away from the player).</summary>
    public float ScrollDelta { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>The graphic the press landed on.</summary>
    public Graphic? PressedGraphic { get; internal set; }
    /// <summary>Seconds of real time since the press began.</summary>
    public float HeldSeconds { get; internal set; }

    /// <summary>The canvas-space vector of a pixel movement for a given rectangle (scale and rotation undone).</summary>
    public Vector2 ToLocalDelta(RectTransform rect, Vector2 pixelDelta)
    {
        var t = rect.Transform;
        var a = t.InverseTransformPoint(new Vector3(Position - pixelDelta, 0));
        var b = t.InverseTransformPoint(new Vector3(Position, 0));
        return new Vector2(b.X - a.X, b.Y - a.Y);
    }
}
