namespace Tovask.Scripts.Utilities;

/// <summary>Small helpers the framework's users share.</summary>
public static class CustomExtensions
{
    /// <summary>Shuffles the list in place (Fisher–Yates over the engine's seedable random numbers).</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            int j = GameRandom.Range(i, count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
