namespace _Drenvik_.Scripts.Game.Skins;

/// <summary>Published on the event bus after the current skin changed.</summary>
public readonly struct CableSkinChanged
{
}
