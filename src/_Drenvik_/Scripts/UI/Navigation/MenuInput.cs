using System.Numerics;
using Engine.Input;

namespace _Drenvik_.Scripts.UI.Navigation;

/// <summary>
/// How keys and a gamepad work a panel: one step of the arrows or the left stick, at once when pressed and
/// then repeating while held (on real time: the game may be paused), Enter, Space or A to choose, Escape or
/// B to go back. These keys are the menus' own, not the player's remappable ones.
/// </summary>
public sealed class MenuInput
{
    /// <summary>Seconds a held direction waits before it repeats, then between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.15f;
    public const float StickThreshold = 0.5f;

    private Vector2Int held;
    private float repeatIn;

    /// <summary>This frame's step: x right, y up, one of them zero.</summary>
    public Vector2Int Step(InputState input, float unscaledDeltaTime)
    {
        var stick = input.GamepadConnected ? input.GamepadLeftStick : Vector2.Zero;
        int x = (input.GetKey(Key.Right) || stick.X > StickThreshold ? 1 : 0) - (input.GetKey(Key.Left) || stick.X < -StickThreshold ? 1 : 0);
        int y = (input.GetKey(Key.Up) || stick.Y > StickThreshold ? 1 : 0) - (input.GetKey(Key.Down) || stick.Y < -StickThreshold ? 1 : 0);
        if (y != 0) x = 0;
        var now = new Vector2Int(x, y);
        if (now == default) { held = default; return default; }
        if (now != held)
        {
            held = now;
            repeatIn = RepeatDelay;
            return now;
        }
        repeatIn -= unscaledDeltaTime;
        if (repeatIn > 0f) return default;
        repeatIn = RepeatInterval;
        return now;
    }

    /// <summary>Forgets a held direction (a panel just opened: a key still down from before does not step).</summary>
    public void Reset() => held = default;

    public static bool Chose(InputState input) =>
        input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(GamepadButton.South);

    public static bool Back(InputState input) => input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.East);
}
