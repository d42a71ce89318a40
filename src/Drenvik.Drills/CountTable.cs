namespace Drenvik.Drills;

/// <summary>
/// Rows of named counts kept in one preallocated block, each name stored once, so a soak's samples do
/// not grow the heap they are measuring by more than a few bytes a row. A name missing from a row
/// is kept as absent, not as zero.
/// </summary>
public sealed class CountTable
{
    private const int Absent = -1;

    private readonly List<string> names = new();
    private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
    private int[] cells = Array.Empty<int>();
    private int width;
    private int capacity;

    public CountTable(int expectedRows)
    {
        capacity = Math.Max(1, expectedRows);
    }

    public int Rows { get; private set; }

    public IReadOnlyList<string> Names => names;

    public void AddRow(IReadOnlyDictionary<string, int> counts)
    {
        foreach (var name in counts.Keys)
        {
            if (index.ContainsKey(name)) continue;
            index[name] = names.Count;
            names.Add(name);
        }
        if (names.Count > width || Rows == capacity || cells.Length == 0) Grow();
        var row = cells.AsSpan(Rows * width, width);
        row.Fill(Absent);
        foreach (var (name, count) in counts) row[index[name]] = count;
        Rows++;
    }

    /// <summary>The counts of row <paramref name="row"/>, by name, in name order.</summary>
    public SortedDictionary<string, int> Row(int row)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(row);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(row, Rows);
        var result = new SortedDictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < names.Count; i++)
        {
            int c = i < width ? cells[row * width + i] : Absent;
            if (c != Absent) result[names[i]] = c;
        }
        return result;
    }

    private void Grow()
    {
        // Room for some names yet unseen, so a new notification does not copy the block every time.
        int newWidth = names.Count > width ? names.Count + 32 : width;
        int newCapacity = Rows == capacity ? capacity * 2 : capacity;
        var grown = new int[newWidth * newCapacity];
        Array.Fill(grown, Absent);
        for (int r = 0; r < Rows; r++)
            cells.AsSpan(r * width, width).CopyTo(grown.AsSpan(r * newWidth, width));
        cells = grown;
        width = newWidth;
        capacity = newCapacity;
    }
}
