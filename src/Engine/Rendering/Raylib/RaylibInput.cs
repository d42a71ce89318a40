using System.Numerics;
using Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Rendering.Raylib;

/// <summary>Copies raylib's mouse, keyboard and first gamepad into the engine's input: presses and releases as queued events, the rest as state.</summary>
internal sealed class RaylibInput : IDisposable
{
    private const float StickDeadZone = 0.18f;
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();
    private static readonly (Engine.Input.GamepadButton Button, Raylib_cs.GamepadButton Raylib)[] Buttons =
    {
        (Engine.Input.GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (Engine.Input.GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (Engine.Input.GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (Engine.Input.GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (Engine.Input.GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (Engine.Input.GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
        (Engine.Input.GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (Engine.Input.GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
    };

    private static readonly Key[] KeyOfRaylib = BuildKeyLookup();
    private readonly bool[] keyReported = new bool[(int)Key.Slash + 1];
    private bool pointerReported;
    private bool forgotten;
    private Vector2 pointerAt = new(float.NaN);
    private bool sampled;
    private X11RawButtons? raw;
    private int olderRawPresses;
    private int olderSeenPresses;

    /// <summary>Whether <see cref="Sample"/> has run since the window opened.</summary>
    public bool Sampled => sampled;

    /// <summary>
    /// Turns what the last poll of the window's events left behind into queued presses and releases.
    /// Call once after every poll: raylib keeps only the state of the last poll, so a key pressed and let go
    /// within one poll is found in its pressed-key queue, and the more often the events are polled the
    /// shorter a click can be and still be seen.
    /// </summary>
    public void Sample(InputState input)
    {
        if (!sampled) raw = X11RawButtons.TryOpen();
        sampled = true;
        var events = input.Events;
        var mouse = RL.GetMousePosition();
        if (mouse != pointerAt)
        {
            events.PointerMove(mouse);
            pointerAt = mouse;
        }
        bool down = RL.IsMouseButtonDown(MouseButton.Left);
        int seen = down && !pointerReported ? 1 : 0;
        int newRawPresses = 0;
        if (raw is not null)
        {
            newRawPresses = raw.ReadPresses();
            // Presses on other windows, or while this one is not in front, are not the player's here.
            if (!RL.IsWindowFocused() || !RL.IsCursorOnScreen()) newRawPresses = olderRawPresses = olderSeenPresses = 0;
        }
        // The server's count comes on another connection and may be a poll ahead of raylib's (or, rarely,
        // behind it), so a counted press is taken as lost only when raylib has not shown it by the next poll.
        int seenLeft = seen;
        int match = Math.Min(seenLeft, olderRawPresses);
        olderRawPresses -= match;
        seenLeft -= match;
        match = Math.Min(seenLeft, newRawPresses);
        newRawPresses -= match;
        seenLeft -= match;
        newRawPresses -= Math.Min(olderSeenPresses, newRawPresses);
        if (olderRawPresses > 0 && pointerReported) { events.PointerUp(mouse); pointerReported = false; }
        for (; olderRawPresses > 0; olderRawPresses--) events.Tap(mouse);
        olderRawPresses = newRawPresses;
        olderSeenPresses = seenLeft;
        if (down != pointerReported)
        {
            if (down && forgotten) events.PointerResume(mouse);
            else if (down) events.PointerDown(mouse);
            else events.PointerUp(mouse);
            pointerReported = down;
        }
        forgotten = false;

        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0) input.AddScroll(wheel);

        // Keys pressed since the last poll, even those already let go again.
        for (int code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            var key = code > 0 && code < KeyOfRaylib.Length ? KeyOfRaylib[code] : Key.None;
            if (key is Key.None or Key.F12) continue;
            int i = (int)key;
            // Held at the last poll too: it was let go in between.
            if (keyReported[i]) events.KeyUp(key);
            events.KeyDown(key);
            keyReported[i] = true;
        }
        foreach (var (key, rk) in Keys)
        {
            if (key == Key.F12) continue;
            bool held = RL.IsKeyDown(rk);
            int i = (int)key;
            if (held == keyReported[i]) continue;
            if (held) events.KeyDown(key);
            else events.KeyUp(key);
            keyReported[i] = held;
        }
        // raylib is told F12 is held (see BuiltInCaptureGuard): the game sees the key's release as one tap.
        if (BuiltInCaptureGuard.F12Pressed()) events.KeyTap(Key.F12);
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c < 0x10000) input.AddTyped((char)c);

        bool pad = RL.IsGamepadAvailable(0);
        var stick = Vector2.Zero;
        if (pad)
        {
            stick = new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            float len = stick.Length();
            stick = len < StickDeadZone ? Vector2.Zero : stick / len * Math.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
        }
        input.SetGamepad(pad, stick);
        foreach (var (b, rb) in Buttons) input.SetGamepadButton(b, pad && RL.IsGamepadButtonDown(0, rb));
    }

    /// <summary>After the input state was released (focus lost, window resized): whatever is still held counts as pressed anew.</summary>
    public void Forget()
    {
        Array.Clear(keyReported);
        // The button may be held on, but that press began before the window changed under it.
        forgotten = pointerReported;
        pointerReported = false;
    }

    public void Dispose()
    {
        raw?.Dispose();
        raw = null;
    }

    private static Key[] BuildKeyLookup()
    {
        int size = 0;
        foreach (var (_, rk) in Keys) size = Math.Max(size, (int)rk + 1);
        var lookup = new Key[size];
        foreach (var (key, rk) in Keys) lookup[(int)rk] = key;
        return lookup;
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 11; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new[]
        {
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.BackQuote, KeyboardKey.Grave),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Period, KeyboardKey.Period),
            (Key.Comma, KeyboardKey.Comma), (Key.Slash, KeyboardKey.Slash),
        });
        return list.ToArray();
    }
}
