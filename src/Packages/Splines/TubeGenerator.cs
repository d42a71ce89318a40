using System.Numerics;
using Engine.Rendering;
using Engine.Content;

namespace Packages.Splines;

/// <summary>
/// Builds a tube mesh along a spline, in this object's local space, wound counter-clockwise seen from
/// outside, and draws it with the <see cref="MeshRenderer"/> of this object (added when missing). The
/// radius is <see cref="Radius"/> times the points' sizes; vertex colours come from the points' colours
/// and tint the material. A full build writes everything; while <see cref="UpdateInPlace"/> is on,
/// builds between two <see cref="Regenerate"/> requests only move the vertices and their normals. The
/// mesh arrays keep spare room, so a growing tube is rebuilt into the same arrays most of the time.
/// </summary>
public sealed class TubeGenerator : Component
{
    [Designer] private Spline? spline;
    [Designer, ContentRange(3, 64)] private int sides = 12;
    [Designer] private TubeCapMode capMode = TubeCapMode.None;
    [Designer, ContentRange(0, 32)] private int roundCapSegments = 4;
    [Designer, ContentRange(1e-3, 100)] private float radius = 0.5f;
    [Designer, ContentRange(1, 32)] private int samplesPerSegment = 4;
    [Designer] private TubeUVMode uvMode = TubeUVMode.Clip;
    [Designer] private Vector2 uvScale = Vector2.One;
    [Designer] private Vector2 uvOffset = Vector2.Zero;
    [Designer] private bool updateInPlace = true;
    [Designer] private Material? material;

    private MeshRenderer? meshRenderer;
    private int builtSplineVersion = -1, builtSplineTransform = -1, builtOwnTransform = -1;
    private int builtPointCount = -1;
    private float[] cosTable = Array.Empty<float>(), sinTable = Array.Empty<float>();
    private SplineSample[] samples = Array.Empty<SplineSample>();
    private Vector3[] ups = Array.Empty<Vector3>();

    /// <summary>The generated mesh; one per generator, changed in place.</summary>
    public Mesh Mesh { get; } = new("Tube");

    /// <summary>
    /// The tube's material, shared (not copied) with the renderer. Without one the tube gets a glossy
    /// white material of its own, so the points' colours show as they are.
    /// </summary>
    public Material? Material
    {
        get => material;
        set
        {
            material = value;
            if (meshRenderer is { IsAlive: true } r && value is not null) r.SharedMaterial = value;
        }
    }

    /// <summary>The renderer that draws <see cref="Mesh"/> (null before the tube first wakes).</summary>
    public MeshRenderer? Renderer => meshRenderer;

    /// <summary>The material a tube gets when none is set: white, so vertex colours show unchanged, and glossy like a cable's insulation.</summary>
    public static Material CreateDefaultMaterial() => new("Tube") { Smoothness = 0.85f };

    /// <summary>When set, the next build is a full one; it clears the flag. Set from the start.</summary>
    public bool Regenerate { get; set; } = true;

    /// <summary>Full builds so far (counts, for tests and the debug overlay).</summary>
    public int FullBuildCount { get; private set; }
    public int InPlaceBuildCount { get; private set; }

    public Spline? Spline
    {
        get => spline;
        set { spline = value; Regenerate = true; }
    }

    public int Sides
    {
        get => sides;
        set
        {
            if (value < 3) throw new ArgumentOutOfRangeException(nameof(value), value, "A tube needs at least 3 sides.");
            sides = value;
            Regenerate = true;
        }
    }

    public TubeCapMode CapMode
    {
        get => capMode;
        set { capMode = value; Regenerate = true; }
    }

    /// <summary>Rings of each rounded cap from its rim to its tip.</summary>
    public int RoundCapSegments
    {
        get => roundCapSegments;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "A rounded cap needs at least 1 segment.");
            roundCapSegments = value;
            Regenerate = true;
        }
    }

    /// <summary>The radius at a point of size 1.</summary>
    public float Radius
    {
        get => radius;
        set => radius = value;
    }

    /// <summary>Rings per span between two control points.</summary>
    public int SamplesPerSegment
    {
        get => samplesPerSegment;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "A tube needs at least 1 sample per segment.");
            samplesPerSegment = value;
            Regenerate = true;
        }
    }

    public TubeUVMode UVMode
    {
        get => uvMode;
        set { uvMode = value; Regenerate = true; }
    }

    /// <summary>Texture scale: x around the tube, y along it.</summary>
    public Vector2 UVScale
    {
        get => uvScale;
        set { uvScale = value; Regenerate = true; }
    }

    /// <summary>Texture offset (subtracted): x around the tube, y along it.</summary>
    public Vector2 UVOffset
    {
        get => uvOffset;
        set { uvOffset = value; Regenerate = true; }
    }

    /// <summary>When off, every build is a full one.</summary>
    public bool UpdateInPlace
    {
        get => updateInPlace;
        set => updateInPlace = value;
    }

    /// <summary>
    /// The along-tube texture coordinate of the clip mapping for a sample at <paramref name="t"/> (0 at the
    /// first point, 1 at the last) of a spline of <paramref name="pointCount"/> points that had
    /// <paramref name="removedPoints"/> cut away before it: scale × (removed ÷ count + t) × (count ÷ 20) − offset.
    /// </summary>
    public static float ClipCoordinate(int removedPoints, int pointCount, double t, float scale, float offset)
    {
        double along = (double)removedPoints / pointCount + t;
        float perTwenty = pointCount / 20f;
        float product = (float)(along * perTwenty);
        return scale * product - offset;
    }

    protected override void Awake()
    {
        spline ??= GetComponent<Spline>();
        meshRenderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        // A copied tube has a mesh of its own; the copied renderer still points at the original's.
        meshRenderer.Mesh = Mesh;
        if (material is null) material = meshRenderer.SharedMaterial ?? CreateDefaultMaterial();
        meshRenderer.SharedMaterial = material;
    }

    protected override void OnEnable() => SplineSystem.For(SceneObject.Runtime).Add(this);

    protected override void OnDisable() => SplineSystem.For(SceneObject.Runtime).Remove(this);

    /// <summary>Builds now: fully if the flag is set (or the shape of the mesh must change), else in place.</summary>
    public void BuildNow()
    {
        if (spline is not { IsAlive: true } s) return;
        bool full = Regenerate || !updateInPlace || s.PointCount != builtPointCount;
        Build(s, full);
    }

    internal void BuildIfChanged()
    {
        if (spline is not { IsAlive: true } s) return;
        bool full = Regenerate || !updateInPlace || s.PointCount != builtPointCount;
        if (!full && s.Version == builtSplineVersion && s.TransformStamp == builtSplineTransform && Transform.Version == builtOwnTransform) return;
        Build(s, full);
    }

    private void Build(Spline s, bool full)
    {
        int n = s.PointCount;
        int sampleCount = n < 2 ? 0 : (n - 1) * samplesPerSegment + 1;
        if (full)
        {
            Regenerate = false;
            PrepareArrays(sampleCount);
            FullBuildCount++;
        }
        else
        {
            InPlaceBuildCount++;
        }
        builtPointCount = n;
        builtSplineVersion = s.Version;
        builtSplineTransform = s.TransformStamp;
        builtOwnTransform = Transform.Version;
        if (sampleCount == 0)
        {
            Mesh.VertexCount = 0;
            Mesh.IndexCount = 0;
            Mesh.MarkChanged(full);
            return;
        }

        Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var toLocal);
        SampleSpline(s, sampleCount);
        int ring = sides + 1;
        var vertices = Mesh.Vertices;
        var normals = Mesh.Normals;
        var uvs = Mesh.UVs;
        var colors = Mesh.Colors!;
        float distance = 0f;

        // Each ring is its centre and two axes taken into local space once; with no scale or shear in the
        // way (the usual case) the ring's directions stay unit length and need no normalising.
        bool rigid = IsRigid(toLocal);
        var cos = cosTable;
        var sin = sinTable;
        for (int i = 0; i < sampleCount; i++)
        {
            ref readonly var sample = ref samples[i];
            float r = radius * sample.Size;
            var up = ups[i];
            var right = Vector3.Cross(up, sample.Forward);
            var centre = Vector3.Transform(sample.Position, toLocal);
            var localUp = Vector3.TransformNormal(up, toLocal);
            var localRight = Vector3.TransformNormal(right, toLocal);
            int baseIndex = i * ring;
            var ringVertices = vertices.AsSpan(baseIndex, ring);
            var ringNormals = normals.AsSpan(baseIndex, ring);
            for (int k = 0; k < ringVertices.Length; k++)
            {
                var dir = localUp * cos[k] + localRight * sin[k];
                ringVertices[k] = centre + dir * r;
                ringNormals[k] = rigid ? dir : UnitOr(dir, up * cos[k] + right * sin[k]);
            }
            if (full)
            {
                if (i > 0) distance += Vector3.Distance(samples[i - 1].Position, sample.Position);
                float along = uvMode switch
                {
                    TubeUVMode.Clip => ClipCoordinate(s.RemovedPoints, n, sample.Percent, uvScale.Y, uvOffset.Y),
                    TubeUVMode.Stretch => (float)sample.Percent * uvScale.Y - uvOffset.Y,
                    _ => distance * uvScale.Y - uvOffset.Y,
                };
                for (int k = 0; k < ring; k++)
                {
                    uvs[baseIndex + k] = new Vector2((float)k / sides * uvScale.X - uvOffset.X, along);
                    colors[baseIndex + k] = sample.Color;
                }
            }
        }

        int v = sampleCount * ring;
        if (capMode == TubeCapMode.Flat)
        {
            v = FlatCap(0, -1f, v, toLocal, full);
            FlatCap(sampleCount - 1, 1f, v, toLocal, full);
        }
        else if (capMode == TubeCapMode.Round)
        {
            v = RoundCap(0, -1f, v, toLocal, full);
            RoundCap(sampleCount - 1, 1f, v, toLocal, full);
        }
        Mesh.MarkChanged(full);
    }

    private static Vector3 LocalNormal(Vector3 worldNormal, in Matrix4x4 toLocal) => UnitOr(Vector3.TransformNormal(worldNormal, toLocal), worldNormal);

    private static Vector3 UnitOr(Vector3 n, Vector3 fallback)
    {
        float len = n.Length();
        return len > 1e-12f ? n / len : fallback;
    }

    /// <summary>Whether the matrix only rotates and moves: its axes are unit length and at right angles.</summary>
    private static bool IsRigid(in Matrix4x4 m)
    {
        const float tolerance = 1e-5f;
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        return MathF.Abs(x.LengthSquared() - 1f) < tolerance && MathF.Abs(y.LengthSquared() - 1f) < tolerance && MathF.Abs(z.LengthSquared() - 1f) < tolerance
            && MathF.Abs(Vector3.Dot(x, y)) < tolerance && MathF.Abs(Vector3.Dot(y, z)) < tolerance && MathF.Abs(Vector3.Dot(z, x)) < tolerance;
    }

    private int FlatCap(int sampleIndex, float side, int v, in Matrix4x4 toLocal, bool full)
    {
        ref readonly var sample = ref samples[sampleIndex];
        float r = radius * sample.Size;
        var up = ups[sampleIndex];
        var right = Vector3.Cross(up, sample.Forward);
        var normal = LocalNormal(sample.Forward * side, toLocal);
        var vertices = Mesh.Vertices;
        vertices[v] = Vector3.Transform(sample.Position, toLocal);
        Mesh.Normals[v] = normal;
        int ring = sides + 1;
        for (int k = 0; k < ring; k++)
        {
            var dir = up * cosTable[k] + right * sinTable[k];
            vertices[v + 1 + k] = Vector3.Transform(sample.Position + dir * r, toLocal);
            Mesh.Normals[v + 1 + k] = normal;
        }
        if (full) CopyRingLook(sampleIndex * ring, v, centre: true);
        return v + 1 + ring;
    }

    private int RoundCap(int sampleIndex, float side, int v, in Matrix4x4 toLocal, bool full)
    {
        ref readonly var sample = ref samples[sampleIndex];
        float r = radius * sample.Size;
        var up = ups[sampleIndex];
        var right = Vector3.Cross(up, sample.Forward);
        var forward = sample.Forward * side;
        int ring = sides + 1;
        for (int j = 1; j <= roundCapSegments; j++)
        {
            float phi = MathF.PI * 0.5f * j / roundCapSegments;
            float c = MathF.Cos(phi), sn = MathF.Sin(phi);
            if (j == roundCapSegments) c = 0f;
            var centre = sample.Position + forward * (r * sn);
            int baseIndex = v + (j - 1) * ring;
            for (int k = 0; k < ring; k++)
            {
                var dir = up * cosTable[k] + right * sinTable[k];
                Mesh.Vertices[baseIndex + k] = Vector3.Transform(centre + dir * (r * c), toLocal);
                Mesh.Normals[baseIndex + k] = LocalNormal(dir * c + forward * sn, toLocal);
            }
            if (full) CopyRingLook(sampleIndex * ring, baseIndex, centre: false);
        }
        return v + roundCapSegments * ring;
    }

    /// <summary>Caps take the texture coordinates and colours of the ring they close.</summary>
    private void CopyRingLook(int fromRing, int to, bool centre)
    {
        var uvs = Mesh.UVs;
        var colors = Mesh.Colors!;
        int start = centre ? to + 1 : to;
        int ring = sides + 1;
        for (int k = 0; k < ring; k++)
        {
            uvs[start + k] = uvs[fromRing + k];
            colors[start + k] = colors[fromRing + k];
        }
        if (centre)
        {
            uvs[to] = new Vector2(0.5f * uvScale.X - uvOffset.X, uvs[fromRing].Y);
            colors[to] = colors[fromRing];
        }
    }

    private void SampleSpline(Spline s, int sampleCount)
    {
        for (int i = 0; i < sampleCount; i++)
        {
            double t = (double)i / (sampleCount - 1);
            var sample = s.Evaluate(t);
            samples[i] = sample;
            // Carry the previous ring's up vector along the curve so the tube never flips where it turns steeply.
            Vector3 up = i == 0 ? sample.Up : ups[i - 1] - Vector3.Dot(ups[i - 1], sample.Forward) * sample.Forward;
            ups[i] = up.LengthSquared() > 1e-8f ? Vector3.Normalize(up) : sample.Up;
        }
    }

    private void PrepareArrays(int sampleCount)
    {
        if (cosTable.Length != sides + 1)
        {
            cosTable = new float[sides + 1];
            sinTable = new float[sides + 1];
            for (int k = 0; k <= sides; k++)
            {
                float theta = 2f * MathF.PI * k / sides;
                cosTable[k] = k == sides ? 1f : MathF.Cos(theta);
                sinTable[k] = k == sides ? 0f : MathF.Sin(theta);
            }
        }
        if (samples.Length < sampleCount)
        {
            samples = new SplineSample[sampleCount + sampleCount / 4];
            ups = new Vector3[samples.Length];
        }

        int ring = sides + 1;
        int capVertices = capMode switch
        {
            TubeCapMode.Flat => 2 * (ring + 1),
            TubeCapMode.Round => 2 * roundCapSegments * ring,
            _ => 0,
        };
        int capIndices = capMode switch
        {
            TubeCapMode.Flat => 2 * sides * 3,
            TubeCapMode.Round => 2 * ((roundCapSegments - 1) * sides * 6 + sides * 3),
            _ => 0,
        };
        int vertexCount = sampleCount == 0 ? 0 : sampleCount * ring + capVertices;
        int indexCount = sampleCount == 0 ? 0 : (sampleCount - 1) * sides * 6 + capIndices;
        if (Mesh.Vertices.Length < vertexCount)
        {
            int capacity = vertexCount + vertexCount / 4;
            Mesh.Vertices = new Vector3[capacity];
            Mesh.Normals = new Vector3[capacity];
            Mesh.UVs = new Vector2[capacity];
            Mesh.Colors = new Color[capacity];
        }
        Mesh.Colors ??= new Color[Mesh.Vertices.Length];
        if (Mesh.Triangles.Length < indexCount) Mesh.Triangles = new int[indexCount + indexCount / 4];
        Mesh.VertexCount = vertexCount;
        Mesh.IndexCount = indexCount;
        if (sampleCount == 0) return;

        var tris = Mesh.Triangles;
        int t = 0;
        for (int i = 0; i < sampleCount - 1; i++)
            for (int k = 0; k < sides; k++)
            {
                int a = i * ring + k, b = a + 1, c = a + ring, d = c + 1;
                t = Quad(tris, t, a, b, c, d, skipFirst: false, skipSecond: false);
            }

        int v = sampleCount * ring;
        int lastRing = (sampleCount - 1) * ring;
        if (capMode == TubeCapMode.Flat)
        {
            for (int k = 0; k < sides; k++) { tris[t++] = v; tris[t++] = v + 1 + k; tris[t++] = v + 2 + k; }
            v += ring + 1;
            for (int k = 0; k < sides; k++) { tris[t++] = v; tris[t++] = v + 2 + k; tris[t++] = v + 1 + k; }
        }
        else if (capMode == TubeCapMode.Round)
        {
            // Start cap: rings run backwards, so each band is a body quad whose next ring is the previous one.
            for (int j = 1; j <= roundCapSegments; j++)
            {
                int previous = j == 1 ? 0 : v + (j - 2) * ring;
                int current = v + (j - 1) * ring;
                bool tip = j == roundCapSegments;
                for (int k = 0; k < sides; k++)
                    t = Quad(tris, t, current + k, current + k + 1, previous + k, previous + k + 1, skipFirst: tip, skipSecond: false);
            }
            v += roundCapSegments * ring;
            for (int j = 1; j <= roundCapSegments; j++)
            {
                int previous = j == 1 ? lastRing : v + (j - 2) * ring;
                int current = v + (j - 1) * ring;
                bool tip = j == roundCapSegments;
                for (int k = 0; k < sides; k++)
                    t = Quad(tris, t, previous + k, previous + k + 1, current + k, current + k + 1, skipFirst: false, skipSecond: tip);
            }
        }
        Mesh.IndexCount = t;
    }

    /// <summary>Two triangles of the quad a–b (this ring) and c–d (the next ring along the tube).</summary>
    private static int Quad(int[] tris, int t, int a, int b, int c, int d, bool skipFirst, bool skipSecond)
    {
        if (!skipFirst) { tris[t++] = a; tris[t++] = c; tris[t++] = b; }
        if (!skipSecond) { tris[t++] = b; tris[t++] = c; tris[t++] = d; }
        return t;
    }
}
