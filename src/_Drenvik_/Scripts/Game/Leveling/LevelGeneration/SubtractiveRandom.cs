namespace _Drenvik_.Scripts.Game.Leveling.LevelGeneration;

/// <summary>
/// Knuth's subtractive generator in the exact form of .NET's seeded System.Random, so a level
/// number gives the same track on every runtime version (System.Random's seeded algorithm is
/// only kept for compatibility and may not be relied on forever).
/// </summary>
public sealed class SubtractiveRandom
{
    private const int M = int.MaxValue;
    private const int Seed = 161803398;
    private readonly int[] table = new int[56];
    private int p;
    private int q;

    public SubtractiveRandom(int seed)
    {
        int a = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = Seed - a;
        table[55] = mj;
        int mk = 1;
        for (int i = 1; i < 55; i++)
        {
            int k = 21 * i % 55;
            table[k] = mk;
            mk = mj - mk;
            if (mk < 0) mk += M;
            mj = table[k];
        }
        for (int pass = 0; pass < 4; pass++)
        {
            for (int i = 1; i < 56; i++)
            {
                table[i] -= table[1 + (i + 30) % 55];
                if (table[i] < 0) table[i] += M;
            }
        }
        p = 0;
        q = 21;
    }

    /// <summary>The next sample in [0, 1).</summary>
    public double Sample()
    {
        if (++p >= 56) p = 1;
        if (++q >= 56) q = 1;
        int r = table[p] - table[q];
        if (r == M) r--;
        if (r < 0) r += M;
        table[p] = r;
        return r * (1.0 / M);
    }

    /// <summary>An integer in [min, max); min greater than max is a caller error.</summary>
    public int Next(int min, int max)
    {
        if (min > max) throw new ArgumentOutOfRangeException(nameof(min), $"min ({min}) is greater than max ({max}).");
        return (int)(Sample() * ((long)max - min)) + min;
    }
}
