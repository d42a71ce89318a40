using System.Numerics;

namespace Engine.Input;

/// <summary>One frame's input as the game reads it (typed text aside), for replays.</summary>
public record struct InputSnapshot
{
    public const byte Held = 1, Pressed = 2, Released = 4;

    public Vector2 PointerPosition;
    public byte Pointer;
    public float Scroll;
    public UInt128 KeysHeld, KeysPressed, KeysReleased;
    public bool GamepadConnected;
    public Vector2 GamepadLeftStick;
    public byte PadHeld, PadPressed;
}
