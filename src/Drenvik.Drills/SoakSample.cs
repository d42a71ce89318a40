namespace Drenvik.Drills;

/// <summary>One level start of a soak: which play and level, the heap after a full collection, and the census.</summary>
public sealed record SoakSample(int Play, int Level, long HeapBytes, IReadOnlyDictionary<string, int> Handlers, IReadOnlyDictionary<string, int> Sizes);
