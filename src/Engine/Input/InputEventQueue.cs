using System.Numerics;

namespace Engine.Input;

/// <summary>What the platform saw happen to a button, a key or the pointer, in the order it happened.</summary>
/// <see cref="InputEventKind.PointerResume"/> is a button still held when the input was released (a resize, a
/// focus change) and found held again: a press for what steers, but one that began on nothing the player sees now.
public enum InputEventKind : byte { PointerDown, PointerUp, PointerMove, KeyDown, KeyUp, PointerResume }

public readonly record struct InputEvent(InputEventKind Kind, Key Key, Vector2 Position);

/// <summary>
/// Presses and releases the platform reported between two frames, in order. Before a frame they are
/// applied to the <see cref="InputState"/> until one would undo a press or a release that frame already
/// took (a tap shorter than a frame, a quick key tap): that one and those after it wait for the next
/// frame. So a press is never lost, and its release still follows it one frame later.
/// </summary>
public sealed class InputEventQueue
{
    // Far more than a person makes between two frames; past it the oldest pointer moves are dropped first.
    private const int Capacity = 256;
    private readonly InputEvent[] ring = new InputEvent[Capacity];
    private int head;
    private int count;

    public int Count => count;

    public void PointerDown(Vector2 position) => Add(new InputEvent(InputEventKind.PointerDown, Key.None, position));
    public void PointerUp(Vector2 position) => Add(new InputEvent(InputEventKind.PointerUp, Key.None, position));
    public void PointerResume(Vector2 position) => Add(new InputEvent(InputEventKind.PointerResume, Key.None, position));
    public void PointerMove(Vector2 position) => Add(new InputEvent(InputEventKind.PointerMove, Key.None, position));
    public void KeyDown(Key key) => Add(new InputEvent(InputEventKind.KeyDown, key, default));
    public void KeyUp(Key key) => Add(new InputEvent(InputEventKind.KeyUp, key, default));

    /// <summary>A press and its release at one spot, both before the next frame.</summary>
    public void Tap(Vector2 position)
    {
        PointerDown(position);
        PointerUp(position);
    }

    /// <summary>A key pressed and let go before the next frame.</summary>
    public void KeyTap(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    public void Clear()
    {
        head = 0;
        count = 0;
    }

    public void Add(InputEvent e)
    {
        if (e.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp && e.Key == Key.None) throw new ArgumentException("A key event needs a key.", nameof(e));
        if (count == Capacity && !DropOldestMove()) return;
        ring[(head + count) % Capacity] = e;
        count++;
    }

    private bool DropOldestMove()
    {
        for (int i = 0; i < count; i++)
        {
            int at = (head + i) % Capacity;
            if (ring[at].Kind != InputEventKind.PointerMove) continue;
            for (int j = i; j > 0; j--) ring[(head + j) % Capacity] = ring[(head + j - 1) % Capacity];
            head = (head + 1) % Capacity;
            count--;
            return true;
        }
        return false;
    }

    /// <summary>Applies the events this frame can take; the rest stay for the next frame. Returns how many were applied.</summary>
    public int ApplyTo(InputState state)
    {
        int applied = 0;
        while (count > 0)
        {
            var e = ring[head];
            if (!TryApply(state, e)) break;
            head = (head + 1) % Capacity;
            count--;
            applied++;
        }
        return applied;
    }

    private static bool TryApply(InputState state, in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerMove:
                // A frame that took a press sees it where it began (the button under it), the moves after it next frame.
                if (state.PointerPressed) return false;
                state.SetPointer(e.Position, state.PointerHeld);
                return true;
            case InputEventKind.PointerDown:
            case InputEventKind.PointerResume:
                if (state.PointerReleased && !state.PointerHeld) return false;
                if (e.Kind == InputEventKind.PointerResume) state.ResumePointer(e.Position);
                else state.SetPointer(e.Position, true);
                return true;
            case InputEventKind.PointerUp:
                if (state.PointerPressed && state.PointerHeld) return false;
                state.SetPointer(e.Position, false);
                return true;
            case InputEventKind.KeyDown:
                if (state.GetKeyUp(e.Key) && !state.GetKey(e.Key)) return false;
                state.SetKey(e.Key, true);
                return true;
            case InputEventKind.KeyUp:
                if (state.GetKeyDown(e.Key) && state.GetKey(e.Key)) return false;
                state.SetKey(e.Key, false);
                return true;
            default:
                return true;
        }
    }
}
