/*
 * Collects commands and circle masks in arrays that double when full and keep their capacity after
 * Clear.
 */
namespace Engine.Rendering;

/// <summary>The UI's draw commands for one frame, in drawing order. Storage is reused frame to frame.</summary>
public sealed class UIDrawList
{
    private UIDrawCommand[] commands = new UIDrawCommand[256];
    private UICircleMask[] masks = new UICircleMask[4];

    public int Count { get; private set; }
    public int CircleMaskCount { get; private set; }
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>
    /// Returns a reference into the array; an Add that grows it leaves that reference on the old
    /// storage.
    /// </summary>
    public ref UIDrawCommand this[int index] => ref commands[index];
    public ReadOnlySpan<UIDrawCommand> Commands => commands.AsSpan(0, Count);
    public ReadOnlySpan<UICircleMask> CircleMasks => masks.AsSpan(0, CircleMaskCount);

    public void Clear()
    {
        // Used slots are wiped to release their sprites, textures and text; masks hold no
        // references.
        Array.Clear(commands, 0, Count);
        Count = 0;
        CircleMaskCount = 0;
    }

    public void Add(in UIDrawCommand command)
    {
        if (Count == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        commands[Count++] = command;
    }

    /// <summary>
    /// The returned index goes into UIDrawCommand.CircleMask and is valid until Clear.
    /// </summary>
    public int AddCircleMask(in UICircleMask mask)
    {
        if (CircleMaskCount == masks.Length) Array.Resize(ref masks, masks.Length * 2);
        masks[CircleMaskCount] = mask;
        return CircleMaskCount++;
    }
}
