using Engine.Content;
namespace Tovask.Scripts.Systems.CurrencySystem;

/// <summary>One display row: numbers of at least <see cref="Amount"/> are shown divided by it, followed by <see cref="Suffix"/>.</summary>
[DesignerRecord]
public sealed class CurrencyDisplaySettings
{
    [Designer] public string suffix = "";
    // Up to the most the player can hold (1e9) and a step beyond.
    [Designer, ContentRange(1, 1e12)] public float amount;

    public string Suffix => suffix;
    public float Amount => amount;
}
