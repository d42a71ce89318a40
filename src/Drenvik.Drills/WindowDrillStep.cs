namespace Drenvik.Drills;

/// <summary>What one step of the window drill did and found.</summary>
public sealed class WindowDrillStep
{
    public WindowDrillStep(string name) => Name = name;

    public string Name { get; }
    public List<string> Problems { get; } = new();
    public SortedDictionary<string, object> Facts { get; } = new(StringComparer.Ordinal);
    public string? Screenshot { get; set; }
    public bool Ok => Problems.Count == 0;
}
