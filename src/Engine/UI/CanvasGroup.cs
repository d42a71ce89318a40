using Engine.Core;
using Engine.Content;

namespace Engine.UI;

/// <summary>Fades a whole subtree and can switch off its input.</summary>
public sealed class CanvasGroup : Component
{
    [Designer, ContentRange(0, 1)] public float Alpha { get; set; } = 1f;
    /// <summary>Off makes every button below it non-interactable.</summary>
    [Designer] public bool Interactable { get; set; } = true;
    /// <summary>Off lets presses pass through the subtree to what lies under it.</summary>
    [Designer] public bool BlocksRaycasts { get; set; } = true;
}
