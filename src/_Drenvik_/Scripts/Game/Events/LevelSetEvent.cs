namespace _Drenvik_.Scripts.Game.Events;

/// <summary>Published by the debug tools when the tester sets the level.</summary>
public sealed record LevelSetEvent(int Level);
