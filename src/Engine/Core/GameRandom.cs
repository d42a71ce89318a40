namespace Engine.Core;

/// <summary>The engine's random-number service; seedable so headless runs repeat exactly.</summary>
public static class GameRandom
{
    private static System.Random generator = new(12345);

    public static void InitState(int seed) => generator = new System.Random(seed);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)generator.NextDouble();

    /// <summary>An integer in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : generator.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * (float)generator.NextDouble();

    public static System.Numerics.Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
