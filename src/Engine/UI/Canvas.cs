using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Content;

namespace Engine.UI;

/// <summary>
/// The root of a UI layer, laid out in canvas units (reference 1080 × 1920) scaled to the window.
/// Its transform maps canvas space onto window pixels with the origin at the bottom left and Y up,
/// so world positions of UI objects are pixels. Higher sort orders draw on top and get input first.
/// </summary>
public sealed class Canvas : Component, IEngineComponent
{
    [Designer] public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    [Designer] public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Expand;
    [Designer, ContentRange(0, 1)] public float MatchWidthOrHeight { get; set; } = 0.5f;
    [Designer] public int SortOrder { get; set; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Size of the canvas in canvas units (the window divided by the scale).</summary>
    public Vector2 Size { get; private set; }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    public static float ComputeScale(CanvasScaleMode mode, Vector2 reference, float match, int width, int height)
    {
        float sx = width / Math.Max(1f, reference.X), sy = height / Math.Max(1f, reference.Y);
        return mode switch
        {
            CanvasScaleMode.Expand => MathF.Min(sx, sy),
            CanvasScaleMode.Shrink => MathF.Max(sx, sy),
            CanvasScaleMode.MatchWidthOrHeight => MathF.Pow(2, MathUtil.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(match, 0, 1))),
            _ => 1f,
        };
    }

    protected override void Awake() => Fit();

    /// <summary>Scales and places the canvas for the current window size.</summary>
    public void Fit()
    {
        var screen = GameInput.Screen;
        int w = Math.Max(1, screen.Width), h = Math.Max(1, screen.Height);
        float scale = Math.Max(1e-4f, ComputeScale(ScaleMode, ReferenceResolution, MatchWidthOrHeight, w, h));
        var size = new Vector2(w / scale, h / scale);
        var rt = RectTransform;
        if (ScaleFactor != scale || Size != size || rt.SizeDelta != size)
        {
            ScaleFactor = scale;
            Size = size;
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = size;
        }
        var t = Transform;
        var centre = new Vector3(w / 2f, h / 2f, 0);
        if (t.Position != centre) t.Position = centre;
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(scale / NonZero(parentScale.X), scale / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
        if (t.LocalScale != local) t.LocalScale = local;
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;

    void IEngineComponent.OnRegistered(Runtime runtime) => UISystem.Of(runtime).Add(this);
    void IEngineComponent.OnUnregistered(Runtime runtime) => UISystem.Of(runtime).Remove(this);
}
