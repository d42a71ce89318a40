/*
 * Holds an ordered list of control points and answers questions about the curve through them: a
 * sample at a percent, the length, and where a trip of a given distance ends. Points are kept in
 * the coordinates chosen by the space setting and converted on the way in and out; evaluation
 * interpolates in stored coordinates and turns only the finished sample into world space. Each
 * edit raises a version number. The distance queries compare it, together with a transform stamp,
 * with the values noted at the last measurement, and measure the segments again only when one
 * differs.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;

namespace Packages.Splines;

/// <summary>
/// A curve through control points. Positions along it are normalised by control points, not by
/// length: percent 0 is the first point, 1 the last, and point i sits at i / (count − 1).
/// </summary>
public sealed class Spline : Component
{
    /// <summary>
    /// Straight chords measured per segment. Chords cut corners, so a bent segment comes out
    /// slightly short; a higher value is closer but costs one more evaluation per segment for each
    /// step.
    /// </summary>
    private const int LengthSteps = 10;

    [Designer] private List<SplinePoint> points = new();
    [Designer] private SplineSpace space = SplineSpace.World;
    [Designer] private SplineType type = SplineType.CatmullRom;
    [Designer] private int removedPoints;

    /// <summary>
    /// Entry i is the world length from point i to point i + 1. The array may be longer than needed
    /// after points are removed, so only the first count − 1 entries are valid.
    /// </summary>
    private float[] segmentLengths = Array.Empty<float>();
    /// <summary>
    /// Version starts at 0, so −1 matches nothing and forces the first measurement.
    /// </summary>
    private int lengthsVersion = -1;
    private int lengthsTransformVersion = -1;

    /// <summary>Bumped whenever a point or a setting changes; tubes and followers compare it.</summary>
    public int Version { get; private set; }

    public int PointCount => points.Count;

    public SplineSpace Space
    {
        get => space;
        // Stored coordinates are not converted here; the same numbers are simply read in the new
        // space from then on.
        set { if (space != value) { space = value; Changed(); } }
    }

    public SplineType Type
    {
        get => type;
        set { if (type != value) { type = value; Changed(); } }
    }

    /// <summary>
    /// How many points were cut away in front of this spline's first point (a piece cut off a cable);
    /// tubes continue their texture from there.
    /// </summary>
    public int RemovedPoints
    {
        get => removedPoints;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "The removed-points counter cannot be negative.");
            if (removedPoints != value) { removedPoints = value; Changed(); }
        }
    }

    private bool IsLocal => space == SplineSpace.Local;

    /// <summary>Changes of this transform move a local-space spline.</summary>
    internal int TransformStamp => IsLocal ? Transform.Version : 0;

    // ---------- points ----------

    public SplinePoint GetPoint(int index, SplineSpace inSpace = SplineSpace.World)
    {
        CheckIndex(index);
        var p = points[index];
        if (inSpace == space) return p;
        // The two spaces differ here, so a request for world means the points are stored locally,
        // and the other way round.
        return inSpace == SplineSpace.World ? p.Transformed(Transform.LocalToWorldMatrix) : p.Transformed(WorldToLocal());
    }

    public void SetPoint(int index, SplinePoint point, SplineSpace inSpace = SplineSpace.World)
    {
        CheckIndex(index);
        points[index] = ToStored(point, inSpace);
        Changed();
    }

    /// <summary>Copies of every point (allocates; meant for cutting and saving, not per frame).</summary>
    public SplinePoint[] GetPoints(SplineSpace inSpace = SplineSpace.World)
    {
        var result = new SplinePoint[points.Count];
        for (int i = 0; i < result.Length; i++) result[i] = GetPoint(i, inSpace);
        return result;
    }

    /// <summary>Replaces every point; node bindings to indices past the new count stop applying.</summary>
    public void SetPoints(ReadOnlySpan<SplinePoint> newPoints, SplineSpace inSpace = SplineSpace.World)
    {
        points.Clear();
        foreach (var p in newPoints) points.Add(ToStored(p, inSpace));
        Changed();
    }

    public void AddPoint(SplinePoint point, SplineSpace inSpace = SplineSpace.World)
    {
        points.Add(ToStored(point, inSpace));
        Changed();
    }

    /// <summary>Removes a point; nodes bound to it are unbound and bindings behind it move up by one.</summary>
    public void RemovePoint(int index)
    {
        CheckIndex(index);
        points.RemoveAt(index);
        // The list is already shorter at this call, and index is the place the point had before. A
        // spline without a scene object has no runtime whose bindings need adjusting.
        if (SceneObject is not null) SplineSystem.For(SceneObject.Runtime).OnPointRemoved(this, index);
        Changed();
    }

    public void RemoveLastPoint()
    {
        if (points.Count == 0) throw new InvalidOperationException($"Spline '{Name}' has no point to remove.");
        RemovePoint(points.Count - 1);
    }

    /// <summary>Unbinds every node bound to point <paramref name="index"/>.</summary>
    public void UnbindPoint(int index) => SplineSystem.For(SceneObject.Runtime).Unbind(this, index);

    public Vector3 GetPointPosition(int index, SplineSpace inSpace = SplineSpace.World) => GetPoint(index, inSpace).Position;

    public void SetPointPosition(int index, Vector3 position, SplineSpace inSpace = SplineSpace.World)
    {
        CheckIndex(index);
        // The span gives access to the list's own elements, so single fields change in place. The
        // list must not grow or shrink while the span is in use.
        var span = CollectionsMarshal.AsSpan(points);
        var stored = inSpace == space ? position
            : inSpace == SplineSpace.World ? Vector3.Transform(position, WorldToLocal())
            : Vector3.Transform(position, Transform.LocalToWorldMatrix);
        if (span[index].Position == stored) return;
        // Both tangents are positions, not offsets, so they shift by the same amount to keep the
        // curve's shape at this point. Moving a point from x = 2 to x = 5 takes a handle at x = 3
        // to x = 6.
        var delta = stored - span[index].Position;
        span[index].Position = stored;
        span[index].Tangent += delta;
        span[index].Tangent2 += delta;
        Changed();
    }

    public float GetPointSize(int index)
    {
        CheckIndex(index);
        return points[index].Size;
    }

    public void SetPointSize(int index, float size)
    {
        CheckIndex(index);
        var span = CollectionsMarshal.AsSpan(points);
        if (span[index].Size == size) return;
        span[index].Size = size;
        Changed();
    }

    public Color GetPointColor(int index)
    {
        CheckIndex(index);
        return points[index].Color;
    }

    public void SetPointColor(int index, Color color)
    {
        CheckIndex(index);
        CollectionsMarshal.AsSpan(points)[index].Color = color;
        Changed();
    }

    public void SetPointNormal(int index, Vector3 normal, SplineSpace inSpace = SplineSpace.World)
    {
        CheckIndex(index);
        // Normals are directions, so they are converted without the matrix's translation. The
        // result need not have unit length, as sampling normalises the final up vector.
        var n = inSpace == space ? normal
            : inSpace == SplineSpace.World ? Vector3.TransformNormal(normal, WorldToLocal())
            : Vector3.TransformNormal(normal, Transform.LocalToWorldMatrix);
        CollectionsMarshal.AsSpan(points)[index].Normal = n;
        Changed();
    }

    /// <summary>Rebuilds every tube on this spline now instead of at the end of the frame.</summary>
    public void Rebuild()
    {
        // Raising the version first makes the spline count as changed even if nothing was edited
        // since the last build. The spline must belong to a scene object.
        Changed();
        SplineSystem.For(SceneObject.Runtime).RebuildUsersOf(this);
    }

    // ---------- sampling ----------

    /// <summary>The normalised position of control point <paramref name="index"/>.</summary>
    public double GetPointPercent(int index)
    {
        CheckIndex(index);
        // A lone point would divide by zero, so it sits at 0. With five points, index 3 gives 3 /
        // 4 = 0.75.
        return points.Count < 2 ? 0 : (double)index / (points.Count - 1);
    }

    /// <summary>The spline at control point <paramref name="index"/>.</summary>
    public SplineSample Evaluate(int index) => Evaluate(GetPointPercent(index));

    /// <summary>Position, direction, normal, size and colour at <paramref name="percent"/> (clamped to 0…1), in world space.</summary>
    public SplineSample Evaluate(double percent)
    {
        int n = points.Count;
        if (n == 0) return new SplineSample(Transform.Position, Vector3.UnitZ, Vector3.UnitY, 0f, Color.White, 0);
        // NaN passes through Math.Clamp unchanged and would spoil the segment lookup, so it counts
        // as 0.
        percent = Math.Clamp(double.IsNaN(percent) ? 0 : percent, 0, 1);
        var span = CollectionsMarshal.AsSpan(points);
        if (n == 1)
        {
            ref var only = ref span[0];
            return ToWorld(only.Position, Vector3.UnitZ, only.Normal, only.Size, only.Color, percent);
        }
        Locate(percent, n, out int i, out float u);
        ref var a = ref span[i];
        ref var b = ref span[i + 1];
        Vector3 position, derivative;
        switch (type)
        {
            case SplineType.Linear:
                position = Vector3.Lerp(a.Position, b.Position, u);
                derivative = b.Position - a.Position;
                break;
            case SplineType.Bezier:
                // The segment leaves a by its second tangent and enters b by its first.
                Bezier(a.Position, a.Tangent2, b.Tangent, b.Position, u, out position, out derivative);
                break;
            default:
            {
                // The end segments lack an outer neighbour, so one is made by mirroring the inner
                // point: a = 0 and b = 1 give −1. With just two points both neighbours are
                // mirrored and the curve becomes a straight line.
                var p0 = i > 0 ? span[i - 1].Position : 2f * a.Position - b.Position;
                var p3 = i + 2 < n ? span[i + 2].Position : 2f * b.Position - a.Position;
                CatmullRom(p0, a.Position, b.Position, p3, u, out position, out derivative);
                break;
            }
        }
        // The derivative vanishes where a Bezier handle lies on its own point, for example. The
        // chord between the two points then supplies a usable direction.
        if (derivative.LengthSquared() < 1e-12f) derivative = b.Position - a.Position;
        var normal = Vector3.Lerp(a.Normal, b.Normal, u);
        float size = a.Size + (b.Size - a.Size) * u;
        var color = Color.LerpUnclamped(a.Color, b.Color, u);
        return ToWorld(position, derivative, normal, size, color, percent);
    }

    public Vector3 EvaluatePosition(double percent) => Evaluate(percent).Position;

    /// <summary>Approximate length of the curve in world units.</summary>
    public float CalculateLength()
    {
        // With fewer than two points there are no segments and the sum stays 0.
        EnsureLengths();
        float total = 0f;
        for (int i = 0; i < points.Count - 1; i++) total += segmentLengths[i];
        return total;
    }

    /// <summary>
    /// The position reached by travelling <paramref name="distance"/> world units from <paramref name="percent"/>,
    /// forwards or backwards; it stops at the ends.
    /// </summary>
    public double Travel(double percent, float distance, bool forward = true)
    {
        int n = points.Count;
        if (n < 2 || distance <= 0f) return Math.Clamp(percent, 0, 1);
        EnsureLengths();
        Locate(Math.Clamp(percent, 0, 1), n, out int i, out float uf);
        // The ends are set exactly, so a trip starting at 1 or 0 begins at the full edge of its
        // segment.
        double u = percent >= 1 ? 1 : percent <= 0 ? 0 : uf;
        if (percent >= 1) i = n - 2;
        double left = distance;
        // Uses up whole segments until the rest fits into one. With segment lengths 4 and 6, going
        // 5 forward from 0.25 starts at i = 0, u = 0.5; 2 units finish that segment, the other 3
        // give u = 0.5 in the next, and the result is (1 + 0.5) / 2 = 0.75.
        while (left > 0)
        {
            double len = segmentLengths[i];
            if (forward)
            {
                double room = (1 - u) * len;
                // The test for a positive length avoids dividing by zero; a segment between
                // coinciding points is skipped. Inside a segment, distance is taken as
                // proportional to u, which is approximate on curves.
                if (len > 0 && room >= left) { u += left / len; break; }
                left -= room;
                if (i == n - 2) return 1;
                i++;
                u = 0;
            }
            else
            {
                double room = u * len;
                if (len > 0 && room >= left) { u -= left / len; break; }
                left -= room;
                if (i == 0) return 0;
                i--;
                u = 1;
            }
        }
        return Math.Clamp((i + u) / (n - 1), 0, 1);
    }

    // ---------- helpers ----------

    private static void Locate(double percent, int n, out int segment, out float u)
    {
        // Needs at least two points. With n = 5, percent 0.6 gives x = 2.4, so segment 2 and u =
        // 0.4. Percent 1 gives x = 4, which is capped to segment 3 with u = 1, so point segment +
        // 1 exists.
        double x = percent * (n - 1);
        segment = Math.Min((int)x, n - 2);
        u = (float)(x - segment);
    }

    private static void CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u, out Vector3 position, out Vector3 derivative)
    {
        // Polynomial coefficients of the uniform Catmull-Rom curve, which runs from p1 at u = 0 to
        // p2 at u = 1; p0 and p3 only shape the tangents there.
        var c1 = p2 - p0;
        var c2 = 2f * p0 - 5f * p1 + 4f * p2 - p3;
        var c3 = -p0 + 3f * p1 - 3f * p2 + p3;
        position = 0.5f * (2f * p1 + c1 * u + c2 * (u * u) + c3 * (u * u * u));
        derivative = 0.5f * (c1 + 2f * u * c2 + 3f * u * u * c3);
    }

    private static void Bezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u, out Vector3 position, out Vector3 derivative)
    {
        float v = 1f - u;
        position = v * v * v * p0 + 3f * v * v * u * p1 + 3f * v * u * u * p2 + u * u * u * p3;
        derivative = 3f * v * v * (p1 - p0) + 6f * v * u * (p2 - p1) + 3f * u * u * (p3 - p2);
    }

    private SplineSample ToWorld(Vector3 position, Vector3 direction, Vector3 normal, float size, Color color, double percent)
    {
        if (IsLocal)
        {
            var m = Transform.LocalToWorldMatrix;
            position = Vector3.Transform(position, m);
            direction = Vector3.TransformNormal(direction, m);
            normal = Vector3.TransformNormal(normal, m);
        }
        var forward = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitZ;
        // Removes the part of the normal that lies along the direction, leaving an up vector at
        // right angles to it.
        var up = normal - Vector3.Dot(normal, forward) * forward;
        if (up.LengthSquared() < 1e-8f)
        {
            // A normal that is zero or parallel to the direction leaves nothing to use, so an axis
            // replaces it, chosen not to be nearly parallel itself. For forward = Y the two cross
            // products give up = X.
            up = Vector3.Cross(forward, MathF.Abs(forward.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            up = Vector3.Cross(up, forward);
        }
        return new SplineSample(position, forward, Vector3.Normalize(up), size, color, percent);
    }

    private void EnsureLengths()
    {
        int n = points.Count;
        if (lengthsVersion == Version && lengthsTransformVersion == TransformStamp && segmentLengths.Length >= n - 1) return;
        // At least doubling the array keeps repeated point additions from allocating each time.
        if (segmentLengths.Length < n - 1) segmentLengths = new float[Math.Max(n - 1, segmentLengths.Length * 2)];
        for (int i = 0; i < n - 1; i++)
        {
            float len = 0f;
            // The cast avoids integer division and also selects the overload taking a percent; an
            // int argument would be read as a point index.
            var prev = Evaluate((double)i / (n - 1)).Position;
            for (int s = 1; s <= LengthSteps; s++)
            {
                var p = Evaluate((i + s / (double)LengthSteps) / (n - 1)).Position;
                len += Vector3.Distance(prev, p);
                prev = p;
            }
            segmentLengths[i] = len;
        }
        // Noted only after all segments are measured, so the stamps describe finished lengths.
        lengthsVersion = Version;
        lengthsTransformVersion = TransformStamp;
    }

    private SplinePoint ToStored(SplinePoint p, SplineSpace inSpace)
    {
        if (inSpace == space) return p;
        return inSpace == SplineSpace.World ? p.Transformed(WorldToLocal()) : p.Transformed(Transform.LocalToWorldMatrix);
    }

    private Matrix4x4 WorldToLocal()
    {
        Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inverse);
        return inverse;
    }

    private void CheckIndex(int index)
    {
        // The unsigned comparison rejects negative indices too, since −1 becomes 4294967295.
        if ((uint)index >= (uint)points.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Spline '{(SceneObject is null ? "?" : Name)}' has {points.Count} points.");
    }

    /// <summary>
    /// Call this after any edit to points or settings; without it the cached lengths would stay in
    /// use.
    /// </summary>
    private void Changed() => Version++;
}
