/*
 * Looks up the input and screen services on the current runtime at each access, so the answers
 * follow whichever runtime is current, and falls back to shared default instances when a service
 * is not registered.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>Static access to this frame's input and the screen size.</summary>
public static class GameInput
{
    public static InputState State => Runtime.Current.GetService<InputState>() ?? Empty;
    public static ScreenState Screen => Runtime.Current.GetService<ScreenState>() ?? DefaultScreen;

    /// <summary>
    /// Shared by all runtimes without an input service; as long as nobody writes to it, keys and
    /// pointer read as not pressed.
    /// </summary>
    private static readonly InputState Empty = new();
    private static readonly ScreenState DefaultScreen = new();

    public static Vector2 PointerPosition => State.PointerPosition;
    public static bool PointerHeld => State.PointerHeld;
    public static bool PointerPressed => State.PointerPressed;
    public static bool PointerReleased => State.PointerReleased;
    public static bool GetKey(Key key) => State.GetKey(key);
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
}
