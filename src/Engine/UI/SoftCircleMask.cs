using Engine.Core;
using Engine.Content;

namespace Engine.UI;

/// <summary>
/// Cuts the graphics of its object and its children by a circle with a soft rim: the circle is the
/// largest circle in <see cref="Circle"/>'s rectangle (its scale included). Inverted, it keeps only
/// what lies outside the circle: a closing iris when the circle shrinks.
/// </summary>
public sealed class SoftCircleMask : Component
{
    [Designer] public RectTransform? Circle { get; set; }
    /// <summary>Width of the soft rim in canvas units.</summary>
    [Designer, ContentRange(0, 10000)] public float Softness { get; set; } = 24f;
    [Designer] public bool Inverted { get; set; }
}
