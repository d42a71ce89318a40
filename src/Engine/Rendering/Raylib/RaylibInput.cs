using System.Numerics;
using Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Rendering.Raylib;

/// <summary>Copies raylib's mouse, keyboard and first gamepad into the engine's input state once a frame.</summary>
internal sealed class RaylibInput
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

    private bool releasePending;

    public void Read(InputState input)
    {
        var mouse = RL.GetMousePosition();
        bool down = RL.IsMouseButtonDown(MouseButton.Left);
        if (releasePending) { input.SetPointer(mouse, false); releasePending = false; }
        // A click shorter than a frame is seen as pressed and released at once: show the press now, the release next frame.
        if (RL.IsMouseButtonPressed(MouseButton.Left) && !down) { input.SetPointer(mouse, true); releasePending = true; }
        else input.SetPointer(mouse, down);

        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0) input.AddScroll(wheel);

        foreach (var (key, rk) in Keys) input.SetKey(key, RL.IsKeyDown(rk));
        // raylib is told F12 is held (see BuiltInCaptureGuard): the game sees a press for the one frame after the key went up.
        input.SetKey(Key.F12, BuiltInCaptureGuard.F12Pressed());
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
