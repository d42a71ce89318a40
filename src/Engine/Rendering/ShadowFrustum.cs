using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The sun's view for a shadow map: an orthographic box along the light that holds the part of the
/// camera's view nearer than the shadow distance, plus room towards the sun for casters above or
/// beside it. The box keeps its size while the camera only moves (a follow camera), and its corner
/// is snapped to whole shadow-map texels, so shadow edges stay still instead of crawling.
/// </summary>
public readonly struct ShadowFrustum
{
    /// <summary>How far towards the sun, beyond the view, casters still throw their shadow in.</summary>
    public const float CasterReach = 30f;

    public ShadowFrustum(Matrix4x4 view, Matrix4x4 projection, Vector3 boxMin, Vector3 boxMax, float texelSize)
    {
        View = view;
        Projection = projection;
        BoxMin = boxMin;
        BoxMax = boxMax;
        TexelSize = texelSize;
    }

    /// <summary>World to light space (row vectors, as <see cref="Camera.CreateView"/>).</summary>
    public Matrix4x4 View { get; }
    public Matrix4x4 Projection { get; }
    public Matrix4x4 ViewProjection => View * Projection;

    /// <summary>The box in light space: X and Y across the map, Z along the light (small is near the sun).</summary>
    public Vector3 BoxMin { get; }
    public Vector3 BoxMax { get; }

    /// <summary>World units one shadow-map texel covers.</summary>
    public float TexelSize { get; }

    /// <summary>Whether a sphere (world centre and radius) can throw a shadow into the box.</summary>
    public bool MayCast(Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre, View);
        return p.X + radius >= BoxMin.X && p.X - radius <= BoxMax.X
            && p.Y + radius >= BoxMin.Y && p.Y - radius <= BoxMax.Y
            && p.Z + radius >= BoxMin.Z && p.Z - radius <= BoxMax.Z;
    }

    /// <summary>
    /// Fits the box to the camera's view out to <paramref name="distance"/> for a light shining along
    /// <paramref name="lightDirection"/> onto a square map of <paramref name="mapSize"/> texels. A
    /// <paramref name="band"/> of heights, when given, is where shadows are wanted: the view below its
    /// floor and above its ceiling (open sky, the void under the track) gets no texels.
    /// </summary>
    public static ShadowFrustum Fit(Vector3 eye, Vector3 forward, Vector3 up, float fovDegrees, float aspect,
        float near, float distance, Vector3 lightDirection, int mapSize, (float Floor, float Ceiling)? band = null)
    {
        if (mapSize < 16) throw new ArgumentOutOfRangeException(nameof(mapSize), mapSize, "A shadow map needs at least 16 texels a side.");
        var l = lightDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;
        // Any up that is not along the light will do; the box is fitted in whatever frame results.
        var lightUp = MathF.Abs(l.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = Camera.CreateView(Vector3.Zero, l, lightUp);

        var f = Vector3.Normalize(forward);
        var r = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, r);
        float tan = MathF.Tan(fovDegrees * MathF.PI / 360f);
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            float d = (i & 4) == 0 ? near : distance;
            corners[i] = eye + f * d + r * (((i & 1) == 0 ? -1f : 1f) * d * tan * aspect) + u * (((i & 2) == 0 ? -1f : 1f) * d * tan);
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float lo = band?.Floor ?? float.NegativeInfinity, hi = band?.Ceiling ?? float.PositiveInfinity;
        // The slice of the view between the band's two heights: its corners inside the band, and where
        // its twelve edges cross the band's floor and ceiling.
        for (int i = 0; i < 8; i++)
            if (corners[i].Y >= lo && corners[i].Y <= hi) Include(corners[i], rotation, ref min, ref max);
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit <= 4; bit <<= 1)
            {
                if ((i & bit) != 0) continue;
                var a = corners[i];
                var b = corners[i | bit];
                Cross(a, b, lo, rotation, ref min, ref max);
                Cross(a, b, hi, rotation, ref min, ref max);
            }
        if (min.X > max.X)
        {
            // The view misses the band entirely: a small box round the eye keeps the map valid.
            Include(eye - Vector3.One, rotation, ref min, ref max);
            Include(eye + Vector3.One, rotation, ref min, ref max);
        }
        // A whole number of world units across, so the texel size stays put as the view's box wobbles.
        float extent = MathF.Ceiling(MathF.Max(max.X - min.X, max.Y - min.Y) + 1f);
        float texel = extent / mapSize;
        var centre = (min + max) * 0.5f;
        float x0 = MathF.Floor((centre.X - extent * 0.5f) / texel) * texel;
        float y0 = MathF.Floor((centre.Y - extent * 0.5f) / texel) * texel;
        var boxMin = new Vector3(x0, y0, min.Z - CasterReach);
        var boxMax = new Vector3(x0 + extent, y0 + extent, max.Z + 1f);
        return new ShadowFrustum(rotation, Orthographic(boxMin, boxMax), boxMin, boxMax, texel);
    }

    private static void Include(Vector3 world, Matrix4x4 rotation, ref Vector3 min, ref Vector3 max)
    {
        var p = Vector3.Transform(world, rotation);
        min = Vector3.Min(min, p);
        max = Vector3.Max(max, p);
    }

    private static void Cross(Vector3 a, Vector3 b, float height, Matrix4x4 rotation, ref Vector3 min, ref Vector3 max)
    {
        if (!float.IsFinite(height) || (a.Y - height) * (b.Y - height) > 0f || a.Y == b.Y) return;
        float t = (height - a.Y) / (b.Y - a.Y);
        Include(a + (b - a) * t, rotation, ref min, ref max);
    }

    /// <summary>Maps the box onto OpenGL's −1…1 cube (row vectors), Z growing away from the sun.</summary>
    public static Matrix4x4 Orthographic(Vector3 min, Vector3 max)
    {
        var size = max - min;
        return new Matrix4x4(
            2f / size.X, 0, 0, 0,
            0, 2f / size.Y, 0, 0,
            0, 0, 2f / size.Z, 0,
            -(max.X + min.X) / size.X, -(max.Y + min.Y) / size.Y, -(max.Z + min.Z) / size.Z, 1);
    }
}
