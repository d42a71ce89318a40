namespace _Drenvik_.Scripts.Game.Skins;

/// <summary>Published on the event bus when no skin of the exact class <see cref="type"/> is locked any more.</summary>
public readonly struct AllSkinsUnlockedOfType
{
    public AllSkinsUnlockedOfType(Type type) => this.type = type;

    public Type type { get; }
}
