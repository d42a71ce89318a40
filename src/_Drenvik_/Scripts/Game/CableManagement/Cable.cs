using System.Numerics;
using _Drenvik_.Scripts.Game.Collectibles;
using Engine.Rendering;
using Packages.Splines;
using Engine.Content;

namespace _Drenvik_.Scripts.Game.CableManagement;

/// <summary>
/// The cable root: its direct children are the segments, head first. Offers what the game does to the
/// cable as a whole (head position, ground contact of the front, forces, growth, cuts).
/// </summary>
public sealed class Cable : Component
{
    /// <summary>The part of the cable, from the head, whose ground contact lets it be steered.</summary>
    public const float SteeringWindow = 0.8f;

    [Designer, ContentRange(2, 500)] private int initialCableLength = 10;
    [Designer, ContentRange(2, 500)] private int maximumCableLength = 40;
    [Designer] private Material? cableMaterial;

    private readonly List<CableSegment> cableSegments = new();
    private Spline spline = null!;
    private TubeGenerator tubeGenerator = null!;
    private Plug? plug;
    private Bulb? bulb;
    private CableLengthener cableLengthener = null!;
    private CableShortener cableShortener = null!;

    public int InitialCableLength { get => initialCableLength; set => initialCableLength = value; }
    public int MaximumCableLength { get => maximumCableLength; set => maximumCableLength = value; }

    public Transform FirstSegmentTransform => RequireHead().Transform;
    public List<CableSegment> CableSegments => cableSegments;
    public int SegmentsCount => cableSegments.Count;
    public Plug? Plug => plug is { IsAlive: true } ? plug : null;

    /// <summary>The bulb on the tail; null once a failing cut has destroyed it.</summary>
    public Bulb? Bulb => bulb is { IsAlive: true } ? bulb : null;

    public Material? CableMaterial { get => cableMaterial; set => cableMaterial = value; }
    public Spline Spline => spline;
    public TubeGenerator TubeGenerator => tubeGenerator;
    public CableLengthener Lengthener => cableLengthener;
    public CableShortener Shortener => cableShortener;

    protected override void Awake()
    {
        spline = GetComponent<Spline>() ?? throw MissingPart(nameof(Packages.Splines.Spline));
        tubeGenerator = GetComponent<TubeGenerator>() ?? throw MissingPart(nameof(Packages.Splines.TubeGenerator));
        cableLengthener = GetComponent<CableLengthener>() ?? throw MissingPart(nameof(CableLengthener));
        cableShortener = GetComponent<CableShortener>() ?? throw MissingPart(nameof(CableShortener));
        tubeGenerator.Regenerate = true;

        cableSegments.Clear();
        var root = Transform;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var segment = root.GetChild(i).SceneObject.GetComponent<CableSegment>();
            if (segment is not null) cableSegments.Add(segment);
        }
        if (cableSegments.Count == 0) throw new InvalidOperationException($"The cable '{SceneObject.Name}' has no segments among its children.");
        plug = FirstChildComponent<Plug>(cableSegments[0]);
        bulb = FirstChildComponent<Bulb>(cableSegments[^1]);
        CollectiblesCounter.SetCableLength(cableSegments.Count);
    }

    protected override void Start() => AdjustInitialLength();

    /// <summary>Grows or trims the cable to <see cref="InitialCableLength"/> (growth runs as animations).</summary>
    public void AdjustInitialLength()
    {
        int n = cableSegments.Count;
        int target = initialCableLength;
        if (target < 1)
        {
            Log.Warning($"The cable '{SceneObject.Name}' asks for {target} segments; it keeps at least one.");
            target = 1;
        }
        if (n < target)
        {
            for (int i = 0; i < target - n; i++) LengthenByOneSegment();
        }
        else
        {
            for (int i = 0; i < n - target; i++) cableShortener.RemoveLastSegment(this);
        }
    }

    public int Length() => cableSegments.Count;

    public float CurrentZPosition() => FirstSegmentTransform.Position.Z;

    public Vector3 CurrentPosition() => FirstSegmentTransform.Position;

    public void LightUp() => Bulb?.LightUp();

    /// <summary>
    /// Segments 0 … w − 1 with w = n − trunc((1 − p) × n) in single precision: with p = 0.8 a cable of
    /// 10 looks at 9 segments, of 6 at 5.
    /// </summary>
    public static int FrontWindow(int segmentCount, float lengthPercentage)
    {
        float rest = 1f - lengthPercentage;
        float product = rest * segmentCount;
        return segmentCount - (int)product;
    }

    public bool HasContactWithGround(float lengthPercentage)
    {
        int w = Math.Min(FrontWindow(cableSegments.Count, lengthPercentage), cableSegments.Count);
        for (int i = 0; i < w; i++)
            if (cableSegments[i].IsGrounded) return true;
        return false;
    }

    public int SegmentsInContactWithGround(float lengthPercentage)
    {
        int w = Math.Min(FrontWindow(cableSegments.Count, lengthPercentage), cableSegments.Count);
        int count = 0;
        for (int i = 0; i < w; i++)
            if (cableSegments[i].IsGrounded) count++;
        return count;
    }

    public void AddMovementForceToSegment(Vector3 force, int segmentIndex) => cableSegments[segmentIndex].AddMovementForce(force);

    public void AddMovementForceFromSegmentToSegment(float force, int fromIndex, int toIndex) =>
        cableSegments[fromIndex].AddMovementForceTowards(cableSegments[toIndex], force);

    public void UpdateHeadRotation(Vector2 direction) => Plug?.UpdateRotation(direction);

    /// <summary>Shortens the head's velocity to <paramref name="maxSpeed"/> if it is faster (by length, not per axis).</summary>
    public void ClampVelocity(float maxSpeed)
    {
        var body = RequireHead().RigidBody;
        var v = body.Velocity;
        if (v.LengthSquared() > maxSpeed * maxSpeed) body.Velocity = Vector3.Normalize(v) * maxSpeed;
    }

    public void ClampVelocityUntilIndex(float maxVelocity, int limitIndex)
    {
        int last = Math.Min(limitIndex, cableSegments.Count);
        for (int i = 0; i < last; i++) cableSegments[i].ClampVelocity(maxVelocity);
    }

    public void LengthenBySegments(int amount)
    {
        for (int i = 0; i < amount; i++) LengthenByOneSegment();
    }

    /// <summary>Starts one growth (a bulge, then a new tail segment) unless the cable is at its maximum length.</summary>
    public void LengthenByOneSegment()
    {
        if (cableSegments.Count >= maximumCableLength) return;
        cableLengthener.StartRoutine(cableLengthener.Lengthen(this));
    }

    /// <summary>Bulges run down the cable every 0.2 s until the scene ends (the plug sits in a socket).</summary>
    public void ShowEatingAnimation() => cableLengthener.StartRoutine(cableLengthener.ShowEatingAnimationRoutine(this, 0.2f));

    public void ShortenByOneSegment() => cableShortener.RemoveLastSegment(this);

    public void Split(CableSegment cableSegment) => cableShortener.Split(this, cableSegment);

    internal void SetBulb(Bulb? value) => bulb = value;

    private CableSegment RequireHead() =>
        cableSegments.Count > 0 ? cableSegments[0] : throw new InvalidOperationException($"The cable '{SceneObject.Name}' has no segments.");

    private static T? FirstChildComponent<T>(CableSegment segment) where T : Component =>
        segment.Transform.ChildCount > 0 ? segment.Transform.GetChild(0).SceneObject.GetComponent<T>() : null;

    private InvalidOperationException MissingPart(string part) =>
        new($"The cable '{SceneObject.Name}' needs a {part} on its root object.");
}
