using Engine.Content;
namespace Tovask.Scripts.Systems.PoolingSystem;

/// <summary>One pool to fill at launch: the template component to copy and how many copies.</summary>
[DesignerRecord]
public sealed class PoolSettings
{
    [Designer] public Component? original;
    // Copies made at launch: each is a whole object tree, so thousands would stall the start.
    [Designer, ContentRange(0, 1000)] public int amount;

    public Component? Original { get => original; set => original = value; }
    public int Amount => amount;
}
