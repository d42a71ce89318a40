namespace Engine.Rendering;

/// <summary>A run of triangle indices drawn with one material.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);
