using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Engine.Content;

namespace Packages.Joystick;

/// <summary>
/// The floating on-screen joystick, the lowest layer of the UI. Its area is its own
/// <see cref="RectTransform"/> (the whole parent, so the whole screen, unless the designer sizes it)
/// with an invisible image that catches presses, so anything drawn above it (buttons) takes its clicks
/// first and only a press nothing else took starts the joystick. The ring and knob then appear where
/// the press began and the knob follows the pointer within <see cref="Radius"/>. Put it first among
/// its canvas's children; without a canvas above it, it makes one of its own below every other and
/// then covers the whole window.
///
/// <see cref="Direction"/> is x right, y up, length at most 1, zero inside the dead zone and while
/// nothing steers. On desktop, the steering keys (<see cref="KeyBindings"/>: arrows and WASD) and a gamepad's left stick steer the same direction
/// and count as use while held. The state is read at the start of each frame, so fixed steps and
/// updates of that frame all see the same values.
/// </summary>
public sealed class FloatingJoystick : Component, IPointerDownHandler, IPointerUpHandler, ILateUpdate
{
    /// <summary>The sort order of the canvas a joystick makes when it has none: below any other.</summary>
    public const int OwnCanvasSortOrder = -1000;

    [Designer, ContentRange(1, 2000)] private float radius = 150f;
    [Designer, ContentRange(0, 10)] private float handleRange = 1f;
    [Designer, ContentRange(0, 1)] private float deadZone = 0.1f;
    [Designer] private JoystickAxis axis = JoystickAxis.Both;
    [Designer] private bool keyboardAndGamepad = true;
    [Designer] private Image? background;
    [Designer] private Image? handle;
    [Designer, ContentRange(0, 10)] private float showSeconds = 0.08f;
    [Designer, ContentRange(0, 10)] private float hideSeconds = 0.15f;

    private Action? frameStart;
    private RectTransform rect = null!;
    private CanvasGroup? look;
    private Vector2 centre;
    private Vector2 deflection;
    private float shown;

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

    /// <summary>How much the ring and knob show, 0 hidden … 1 fully (they fade in on a press and out after it).</summary>
    public float Visibility => shown;

    /// <summary>
    /// The most the ring and knob may show now, 0 to 1 (1 unless the game wants what lies under them seen:
    /// the socket the player aims at). It still steers as before.
    /// </summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>The area that takes presses.</summary>
    public RectTransform Area => rect;

    /// <summary>The ring drawn where the press began (made on wake unless the designer gave one).</summary>
    public Image? Background => background;

    /// <summary>The knob that follows the pointer (made on wake unless the designer gave one).</summary>
    public Image? Handle => handle;

    /// <summary>The handle's travel in canvas units: dragging this far gives a direction of length 1.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The radius must be above 0.");
            radius = value;
            SizeLook();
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

    protected override void Awake()
    {
        var own = GetComponent<RectTransform>();
        if (own is null)
        {
            own = SceneObject.AddComponent<RectTransform>();
            own.Stretch();
        }
        rect = own;
        if (SceneObject.GetComponentInParent<Canvas>() is null) SceneObject.AddComponent<Canvas>().SortOrder = OwnCanvasSortOrder;
        if (GetComponent<Graphic>() is null)
        {
            // Invisible but hit: it stands for the area under everything else.
            var catcher = SceneObject.AddComponent<Image>();
            catcher.Color = Color.Clear;
        }
        background ??= MakeImage("Background", Transform, JoystickSprites.Ring, new Color(1, 1, 1, 0.75f));
        handle ??= MakeImage("Handle", background.Transform, JoystickSprites.Knob, new Color(1, 1, 1, 0.9f));
        look = background.GetComponent<CanvasGroup>() ?? background.SceneObject.AddComponent<CanvasGroup>();
        look.BlocksRaycasts = false;
        look.Alpha = 0f;
        SizeLook();
    }

    private static Image MakeImage(string name, Transform parent, Sprite sprite, Color color)
    {
        var o = new SceneObject(name, parent);
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private void SizeLook()
    {
        if (background is { IsAlive: true } b) b.RectTransform.SizeDelta = new Vector2(radius * 2.3f);
        if (handle is { IsAlive: true } h) h.RectTransform.SizeDelta = new Vector2(radius * 0.95f);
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
        deflection = Vector2.Zero;
        shown = 0f;
        if (look is { IsAlive: true }) look.Alpha = 0f;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsTouched) return;
        // Event positions have their origin at the bottom left; the joystick reports window pixels.
        var at = new Vector2(eventData.Position.X, ScreenHeight() - eventData.Position.Y);
        if (UISystem.Of(SceneObject.Runtime).IsReservedForOverlay(at)) return;
        IsTouched = true;
        centre = at;
        ReadInput();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!IsTouched) return;
        IsTouched = false;
        ReadInput();
    }

    private float ScreenHeight() => (SceneObject.Runtime.GetService<ScreenState>() ?? GameInput.Screen).Height;

    private bool CoversPress()
    {
        var top = UISystem.Of(SceneObject.Runtime).TopHitAsDrawn(centre);
        return top is not null && !top.Transform.IsChildOf(Transform) && !PassesDrags(top);
    }

    /// <summary>A button that hands drags begun on it to the joystick does not take the joystick's place.</summary>
    private static bool PassesDrags(Graphic top) => top.GetComponentInParent<Button>() is { PassesDragsThrough: true };

    private bool IsCovered()
    {
        if (rect is null) return false;
        var area = rect.ScreenRect;
        var top = UISystem.Of(SceneObject.Runtime).HitTest(new Vector2(area.X + area.Width / 2f, area.Y + area.Height / 2f));
        return top is not null && !top.Transform.IsChildOf(Transform);
    }

    /// <summary>Window pixels per canvas unit where the joystick is drawn.</summary>
    private float PixelsPerUnit()
    {
        float s = MathF.Abs(Transform.LossyScale.X);
        return s > 1e-6f ? s : 1f;
    }

    private void ReadInput()
    {
        var input = SceneObject.Runtime.GetService<InputState>();
        if (input is null) return;
        if (IsTouched && !input.PointerHeld) IsTouched = false;
        // A panel that opened over the spot the press began on (an end screen, the shop, the pause, a fade,
        // an advertisement) takes the joystick's place: the held press stops steering and the ring goes.
        if (IsTouched && CoversPress()) IsTouched = false;

        if (IsTouched)
        {
            float radiusPixels = MathF.Max(radius * PixelsPerUnit(), 1e-3f);
            var delta = input.PointerPosition - centre;
            var raw = Restrict(new Vector2(delta.X, -delta.Y) / radiusPixels);
            if (raw.LengthSquared() > 1f) raw = Vector2.Normalize(raw);
            deflection = raw;
            HandlePosition = centre + new Vector2(raw.X, -raw.Y) * radiusPixels * handleRange;
            Direction = raw.Length() < deadZone ? Vector2.Zero : raw;
            IsInUse = true;
            return;
        }

        HandlePosition = centre;
        Direction = Vector2.Zero;
        IsInUse = false;
        if (!keyboardAndGamepad) return;

        // The player's map (arrows and WASD unless remapped).
        var map = KeyBindings.Of(SceneObject.Runtime);
        bool right = map.IsHeld(input, InputAction.SteerRight), left = map.IsHeld(input, InputAction.SteerLeft);
        bool up = map.IsHeld(input, InputAction.SteerUp), down = map.IsHeld(input, InputAction.SteerDown);
        bool anyKey = right || left || up || down;
        bool stickMoved = !anyKey && input.GamepadConnected && input.GamepadLeftStick != Vector2.Zero;
        // Keys and the stick stand for a press in the area, so a panel that would take that press (the shop, a fade) takes them too.
        if ((anyKey || stickMoved) && IsCovered()) return;
        if (anyKey)
        {
            var keys = Restrict(new Vector2((right ? 1f : 0f) - (left ? 1f : 0f), (up ? 1f : 0f) - (down ? 1f : 0f)));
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

    /// <summary>Places the ring where the press began and the knob at the deflection; fades them on real time.</summary>
    public void LateUpdate()
    {
        if (background is not { IsAlive: true } b || look is not { IsAlive: true }) return;
        float dt = SceneObject.Runtime.Time.UnscaledDeltaTime;
        float seconds = IsTouched ? showSeconds : hideSeconds;
        float step = seconds > 0f ? dt / seconds : 1f;
        shown = IsTouched ? MathF.Min(1f, shown + step) : MathF.Max(0f, shown - step);
        look.Alpha = shown * Math.Clamp(Opacity, 0f, 1f);
        if (!IsTouched) return;

        var local = Transform.InverseTransformPoint(new Vector3(centre.X, ScreenHeight() - centre.Y, 0f));
        var ringPosition = b.Transform.LocalPosition;
        b.Transform.LocalPosition = new Vector3(local.X, local.Y, ringPosition.Z);
        if (handle is { IsAlive: true } h)
        {
            var knob = deflection * radius * handleRange;
            h.Transform.LocalPosition = new Vector3(knob.X, knob.Y, h.Transform.LocalPosition.Z);
        }
    }

    private Vector2 Restrict(Vector2 v) => axis switch
    {
        JoystickAxis.Horizontal => new Vector2(v.X, 0f),
        JoystickAxis.Vertical => new Vector2(0f, v.Y),
        _ => v,
    };

}
