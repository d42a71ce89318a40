using System.Numerics;

namespace Engine.Input;

/// <summary>
/// What the player is doing this frame. The host writes it before the frame; the mouse
/// stands in for the touch. Positions are window pixels with the origin at the top left.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.Slash + 1;
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] pressed = new bool[KeyCount];
    private readonly bool[] released = new bool[KeyCount];
    private readonly bool[] padHeld = new bool[8];
    private readonly bool[] padPressed = new bool[8];
    private readonly System.Text.StringBuilder typed = new();

    /// <summary>Presses and releases reported since the last frame, applied before the next one (so none is lost).</summary>
    public InputEventQueue Events { get; } = new();

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public float ScrollDelta { get; private set; }

    /// <summary>
    /// This frame's press is a button held through a release of the input (a resize, a focus change), not
    /// a new press: it may steer on, but no button takes it as a click.
    /// </summary>
    public bool PointerPressCarriedOver { get; private set; }
    public Vector2 GamepadLeftStick { get; private set; }
    public bool GamepadConnected { get; private set; }

    /// <summary>Characters typed this frame (for the debug console's text field).</summary>
    public string TypedText => typed.ToString();

    public bool GetKey(Key key) => held[(int)key];
    public bool GetKeyDown(Key key) => pressed[(int)key];
    public bool GetKeyUp(Key key) => released[(int)key];
    public bool GetGamepadButton(GamepadButton b) => padHeld[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => padPressed[(int)b];

    /// <summary>Whoever acted on a key's press this frame hides it from those who read it after (an overlay's Escape).</summary>
    public void Consume(Key key) => pressed[(int)key] = false;

    /// <summary>Clears the one-frame flags; the host calls it before writing the next frame's input.</summary>
    public void BeginFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(padPressed);
        PointerPressed = false;
        PointerPressCarriedOver = false;
        PointerReleased = false;
        ScrollDelta = 0f;
        typed.Clear();
    }

    public void SetPointer(Vector2 position, bool down)
    {
        PointerPosition = position;
        if (down && !PointerHeld) PointerPressed = true;
        if (!down && PointerHeld) PointerReleased = true;
        PointerHeld = down;
    }

    /// <summary>A button found still held after <see cref="ReleaseAll"/>: pressed again, marked as carried over.</summary>
    public void ResumePointer(Vector2 position)
    {
        bool wasHeld = PointerHeld;
        SetPointer(position, true);
        if (!wasHeld) PointerPressCarriedOver = true;
    }

    public void SetKey(Key key, bool down)
    {
        int i = (int)key;
        if (down && !held[i]) pressed[i] = true;
        if (!down && held[i]) released[i] = true;
        held[i] = down;
    }

    public void SetGamepad(bool connected, Vector2 leftStick)
    {
        GamepadConnected = connected;
        GamepadLeftStick = leftStick;
    }

    public void SetGamepadButton(GamepadButton b, bool down)
    {
        if (down && !padHeld[(int)b]) padPressed[(int)b] = true;
        padHeld[(int)b] = down;
    }

    public void AddScroll(float delta) => ScrollDelta += delta;
    public void AddTyped(char c) => typed.Append(c);

    /// <summary>Everything the game can read of this frame's input, to record it.</summary>
    public InputSnapshot Capture()
    {
        var s = new InputSnapshot
        {
            PointerPosition = PointerPosition,
            Pointer = (byte)((PointerHeld ? InputSnapshot.Held : 0) | (PointerPressed ? InputSnapshot.Pressed : 0) | (PointerReleased ? InputSnapshot.Released : 0)),
            Scroll = ScrollDelta,
            GamepadConnected = GamepadConnected,
            GamepadLeftStick = GamepadLeftStick,
        };
        for (int i = 0; i < KeyCount; i++)
        {
            var bit = UInt128.One << i;
            if (held[i]) s.KeysHeld |= bit;
            if (pressed[i]) s.KeysPressed |= bit;
            if (released[i]) s.KeysReleased |= bit;
        }
        for (int i = 0; i < padHeld.Length; i++)
        {
            if (padHeld[i]) s.PadHeld |= (byte)(1 << i);
            if (padPressed[i]) s.PadPressed |= (byte)(1 << i);
        }
        return s;
    }

    /// <summary>Makes this frame's input exactly what <paramref name="s"/> recorded, whatever the host wrote.</summary>
    public void Restore(in InputSnapshot s)
    {
        PointerPosition = s.PointerPosition;
        PointerHeld = (s.Pointer & InputSnapshot.Held) != 0;
        PointerPressed = (s.Pointer & InputSnapshot.Pressed) != 0;
        PointerReleased = (s.Pointer & InputSnapshot.Released) != 0;
        ScrollDelta = s.Scroll;
        GamepadConnected = s.GamepadConnected;
        GamepadLeftStick = s.GamepadLeftStick;
        for (int i = 0; i < KeyCount; i++)
        {
            var bit = UInt128.One << i;
            held[i] = (s.KeysHeld & bit) != 0;
            pressed[i] = (s.KeysPressed & bit) != 0;
            released[i] = (s.KeysReleased & bit) != 0;
        }
        for (int i = 0; i < padHeld.Length; i++)
        {
            padHeld[i] = (s.PadHeld & (1 << i)) != 0;
            padPressed[i] = (s.PadPressed & (1 << i)) != 0;
        }
        typed.Clear();
    }

    /// <summary>Releases everything held and drops what is queued (focus loss must not leave a key stuck).</summary>
    public void ReleaseAll()
    {
        Events.Clear();
        for (int i = 0; i < KeyCount; i++) SetKey((Key)i, false);
        SetPointer(PointerPosition, false);
        for (int i = 0; i < padHeld.Length; i++) padHeld[i] = false;
        GamepadLeftStick = Vector2.Zero;
    }
}
