using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Content;

namespace Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward axis. Screen points are window
/// pixels with the origin at the top left, as the pointer reports them.
/// </summary>
public sealed class Camera : Component, IEngineComponent
{
    /// <summary>Vertical field of view in degrees.</summary>
    [Designer, ContentRange(1, 179)] public float FieldOfView { get; set; } = 60f;
    [Designer, ContentRange(1e-3, 1000)] public float NearClip { get; set; } = 0.1f;
    [Designer, ContentRange(0.01, 100000)] public float FarClip { get; set; } = 400f;
    [Designer] public CameraBackground Background { get; set; } = CameraBackground.SkyGradient;
    /// <summary>The solid clear colour, and the horizon colour of the sky gradient.</summary>
    [Designer] public Color ClearColor { get; set; } = Color.FromHex("#CFE8F7");
    [Designer] public Color SkyTopColor { get; set; } = Color.FromHex("#6FB7E8");
    /// <summary>How much of the sky gradient's cloud layer is cloud, 0 (none) to 1.</summary>
    [Designer, ContentRange(0, 1)] public float CloudCover { get; set; }
    /// <summary>World height of the cloud layer; only clouds below the camera are drawn.</summary>
    [Designer] public float CloudHeight { get; set; } = -40f;
    /// <summary>Cameras draw in ascending depth; the lowest clears the screen.</summary>
    [Designer] public int Depth { get; set; }

    /// <summary>The camera tagged "MainCamera", else the first running camera.</summary>
    public static Camera? Main => Runtime.HasCurrent ? RenderWorld.Of(Runtime.Current).MainCamera : null;

    public Matrix4x4 ViewMatrix => CreateView(Transform.Position, Transform.Forward, Transform.Up);

    public Matrix4x4 ProjectionMatrix(float aspect) => CreateProjection(FieldOfView, aspect, NearClip, FarClip);

    /// <summary>World to window pixels (top-left origin); Z is the distance along the view axis (negative behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = GameInput.Screen;
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix(screen.Aspect));
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(float.NaN, float.NaN, 0);
        float x = (clip.X / clip.W * 0.5f + 0.5f) * screen.Width;
        float y = (0.5f - clip.Y / clip.W * 0.5f) * screen.Height;
        return new Vector3(x, y, clip.W);
    }

    /// <summary>The ray from the camera through a window pixel (top-left origin).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint)
    {
        var screen = GameInput.Screen;
        float ndcX = screenPoint.X / screen.Width * 2f - 1f;
        float ndcY = 1f - screenPoint.Y / screen.Height * 2f;
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dir = Transform.Forward + Transform.Right * (ndcX * tan * screen.Aspect) + Transform.Up * (ndcY * tan);
        return (Transform.Position, Vector3.Normalize(dir));
    }

    /// <summary>View matrix for row vectors: right, up and forward become the view's X, Y and Z.</summary>
    public static Matrix4x4 CreateView(Vector3 eye, Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, r);
        return new Matrix4x4(
            r.X, u.X, f.X, 0,
            r.Y, u.Y, f.Y, 0,
            r.Z, u.Z, f.Z, 0,
            -Vector3.Dot(r, eye), -Vector3.Dot(u, eye), -Vector3.Dot(f, eye), 1);
    }

    /// <summary>Perspective for row vectors with +Z into the screen and OpenGL's -1..1 depth range.</summary>
    public static Matrix4x4 CreateProjection(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    void IEngineComponent.OnRegistered(Runtime runtime) => RenderWorld.Of(runtime).Add(this);
    void IEngineComponent.OnUnregistered(Runtime runtime) => RenderWorld.Of(runtime).Remove(this);
}
