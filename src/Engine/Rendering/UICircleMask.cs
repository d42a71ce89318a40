using System.Numerics;

namespace Engine.Rendering;

/// <summary>A soft-edged circle in pixels; inverted shows only what lies outside it.</summary>
public readonly record struct UICircleMask(Vector2 Center, float Radius, float Softness, bool Inverted);
