using System.Numerics;

namespace Game.Benchmarks;

/// <summary>
/// The scripted thumb: dragged forward along the track and moved back and forth along that line
/// between 40 % and full deflection every two seconds, as a player easing off and pushing on again.
/// Pushing up lifts the head off the track, so the thumb stays level.
/// </summary>
internal static class DragPattern
{
    public const double CycleSeconds = 2.0;

    /// <summary>The stick's direction (X forward along the track, Y up) at <paramref name="seconds"/> of play.</summary>
    public static Vector2 Direction(double seconds) =>
        new(0.7f + 0.3f * MathF.Sin((float)(2.0 * Math.PI * seconds / CycleSeconds)), 0f);
}
