using System.Numerics;
using Engine.Input;
using Packages.DebugConsole;

namespace Tovask.Scripts.Systems.DebuggingSystem;

/// <summary>
/// Watches for the corner double tap: two releases of the pointer at most 400 ms apart, the second
/// in the top-left corner (frame-rate counter on or off) or the top-right corner (debug console).
/// </summary>
public sealed class DebuggingManagerBehaviour : Behaviour, IUpdate
{
    public const float MaxIntervalBetweenTaps = 400f;
    public const float Offset = 0.07f;

    // No release yet. The run's real-time clock starts at 0, so a first tap within 400 ms of the
    // start would otherwise pair with a release that never happened.
    private double lastTapTime = double.NegativeInfinity;
    private Vector2 dynamicOffset;

    public Vector2 DynamicOffset => dynamicOffset;

    protected override void Awake() => dynamicOffset = OffsetFor(GameInput.Screen);

    private static Vector2 OffsetFor(ScreenState screen) => new(Offset, Offset * screen.Width / screen.Height);

    public void Update()
    {
        var input = GameInput.State;
        if (!input.PointerReleased) return;
        // Whole milliseconds on the run's real-time clock, which neither a frozen time scale (an
        // advertisement) nor the frame-length clamp holds back.
        double now = Math.Round(Runtime.Current.Time.RealtimeSinceStartupAsDouble * 1000.0);
        double previous = lastTapTime;
        lastTapTime = now;
        if (now - previous > MaxIntervalBetweenTaps) return;

        var screen = GameInput.Screen;
        // A desktop window can be resized after start; the hot spots follow it.
        dynamicOffset = OffsetFor(screen);
        float u = input.PointerPosition.X / screen.Width;
        float v = 1f - input.PointerPosition.Y / screen.Height;
        if (u < dynamicOffset.X && v > 1f - dynamicOffset.Y) ToggleFpsCounter();
        if (u > 1f - dynamicOffset.X && v > 1f - dynamicOffset.Y) ConsoleWindow.Current?.Show();
    }

    private static void ToggleFpsCounter()
    {
        var counter = Packages.DebugConsole.FpsCounter.Instance;
        if (counter is null) return;
        counter.OperationMode = counter.OperationMode switch
        {
            OperationMode.Normal => OperationMode.Disabled,
            OperationMode.Disabled => OperationMode.Normal,
            var other => other,
        };
    }
}
