using System.Numerics;
using Engine.Input;

namespace Packages.Joystick;

/// <summary>
/// The floating on-screen joystick: a press that begins inside its area places the joystick there,
/// and dragging moves the handle within a radius. <see cref="Direction"/> is x right, y up, length at
/// most 1, zero inside the dead zone and while nothing steers. On desktop, the arrow keys, WASD and a
/// gamepad's left stick steer the same direction and count as use while held. The state is read at
/// the start of each frame, so fixed steps and updates of that frame all see the same values.
/// </summary>
public sealed class FloatingJoystick : Component
{
    /// <summary>The UI's reference resolution; sizes are in its units and scale with the window.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    [Designer] private Vector2 areaMin = Vector2.Zero;
    [Designer] private Vector2 areaMax = Vector2.One;
    [Designer] private float radius = 150f;
    [Designer] private float handleRange = 1f;
    [Designer] private float deadZone = 0.1f;
    [Designer] private JoystickAxis axis = JoystickAxis.Both;
    [Designer] private bool keyboardAndGamepad = true;

    private static readonly ScreenState DefaultScreen = new();
    private Action? frameStart;
    private Vector2 centre;

    /// <summary>The steering direction: x right, y up, length 0 to 1.</summary>
    public Vector2 Direction { get; private set; }
    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;

    /// <summary>True while a press that began on the joystick is held, or while keys or the stick steer.</summary>
    public bool IsInUse { get; private set; }

    /// <summary>True while a press that began on the joystick is held (the joystick is shown only then).</summary>
    public bool IsTouched { get; private set; }

    /// <summary>Where the press began, in window pixels (top-left origin).</summary>
    public Vector2 BackgroundPosition => centre;

    /// <summary>Where the handle is drawn, in window pixels.</summary>
    public Vector2 HandlePosition { get; private set; }

    /// <summary>
    /// Says whether something drawn above the joystick (a button) takes a press at this window point;
    /// such presses never start the joystick.
    /// </summary>
    public Func<Vector2, bool>? PressTakenAbove { get; set; }

    /// <summary>The area that accepts presses, as fractions of the window (top-left origin).</summary>
    public (Vector2 Min, Vector2 Max) Area
    {
        get => (areaMin, areaMax);
        set
        {
            if (value.Min.X > value.Max.X || value.Min.Y > value.Max.Y) throw new ArgumentException("The area's minimum must not exceed its maximum.", nameof(value));
            areaMin = value.Min;
            areaMax = value.Max;
        }
    }

    /// <summary>The handle's travel in reference units: dragging this far gives a direction of length 1.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The radius must be above 0.");
            radius = value;
        }
    }

    /// <summary>How far the handle is drawn from the centre, as a fraction of the radius.</summary>
    public float HandleRange
    {
        get => handleRange;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "The handle range must be 0 or more.");
            handleRange = value;
        }
    }

    /// <summary>Deflections shorter than this fraction of the radius steer nothing.</summary>
    public float DeadZone
    {
        get => deadZone;
        set
        {
            if (float.IsNaN(value) || value < 0f || value >= 1f) throw new ArgumentOutOfRangeException(nameof(value), value, "The dead zone is a fraction from 0 up to (not including) 1.");
            deadZone = value;
        }
    }

    public JoystickAxis Axis
    {
        get => axis;
        set => axis = value;
    }

    public bool KeyboardAndGamepad
    {
        get => keyboardAndGamepad;
        set => keyboardAndGamepad = value;
    }

    protected override void OnEnable()
    {
        frameStart ??= ReadInput;
        SceneObject.Runtime.AddStageHandler(FrameStage.FrameStart, frameStart);
    }

    protected override void OnDisable()
    {
        if (frameStart is not null) SceneObject.Runtime.RemoveStageHandler(FrameStage.FrameStart, frameStart);
        IsTouched = false;
        IsInUse = false;
        Direction = Vector2.Zero;
    }

    private void ReadInput()
    {
        var runtime = SceneObject.Runtime;
        var input = runtime.GetService<InputState>();
        if (input is null) return;
        var screen = runtime.GetService<ScreenState>() ?? DefaultScreen;
        float scale = MathF.Min(screen.Width / ReferenceResolution.X, screen.Height / ReferenceResolution.Y);
        float radiusPixels = MathF.Max(radius * scale, 1e-3f);

        if (input.PointerPressed && !IsTouched && InArea(input.PointerPosition, screen) && PressTakenAbove?.Invoke(input.PointerPosition) != true)
        {
            IsTouched = true;
            centre = input.PointerPosition;
        }
        if (IsTouched && !input.PointerHeld) IsTouched = false;

        if (IsTouched)
        {
            var delta = input.PointerPosition - centre;
            var raw = Restrict(new Vector2(delta.X, -delta.Y) / radiusPixels);
            if (raw.LengthSquared() > 1f) raw = Vector2.Normalize(raw);
            HandlePosition = centre + new Vector2(raw.X, -raw.Y) * radiusPixels * handleRange;
            Direction = raw.Length() < deadZone ? Vector2.Zero : raw;
            IsInUse = true;
            return;
        }

        HandlePosition = centre;
        Direction = Vector2.Zero;
        IsInUse = false;
        if (!keyboardAndGamepad) return;

        var keys = new Vector2(
            (Held(input, Key.Right, Key.D) ? 1f : 0f) - (Held(input, Key.Left, Key.A) ? 1f : 0f),
            (Held(input, Key.Up, Key.W) ? 1f : 0f) - (Held(input, Key.Down, Key.S) ? 1f : 0f));
        bool keyHeld = Held(input, Key.Right, Key.D) || Held(input, Key.Left, Key.A) || Held(input, Key.Up, Key.W) || Held(input, Key.Down, Key.S);
        if (keyHeld)
        {
            keys = Restrict(keys);
            Direction = keys.LengthSquared() > 1f ? Vector2.Normalize(keys) : keys;
            IsInUse = true;
            return;
        }

        if (input.GamepadConnected)
        {
            var stick = Restrict(input.GamepadLeftStick);
            if (stick.LengthSquared() > 1f) stick = Vector2.Normalize(stick);
            if (stick.Length() >= deadZone && stick != Vector2.Zero)
            {
                Direction = stick;
                IsInUse = true;
            }
        }
    }

    private Vector2 Restrict(Vector2 v) => axis switch
    {
        JoystickAxis.Horizontal => new Vector2(v.X, 0f),
        JoystickAxis.Vertical => new Vector2(0f, v.Y),
        _ => v,
    };

    private bool InArea(Vector2 p, ScreenState screen)
    {
        float x = p.X / MathF.Max(screen.Width, 1), y = p.Y / MathF.Max(screen.Height, 1);
        return x >= areaMin.X && x <= areaMax.X && y >= areaMin.Y && y <= areaMax.Y;
    }

    private static bool Held(InputState input, Key a, Key b) => input.GetKey(a) || input.GetKey(b);
}
