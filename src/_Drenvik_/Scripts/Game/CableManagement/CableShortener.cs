using System.Globalization;
using System.Numerics;
using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.WorldLimits;
using Engine.Physics;
using Packages.Splines;
using Tovask.Scripts.Systems.GameStateSystem;

namespace _Drenvik_.Scripts.Game.CableManagement;

/// <summary>
/// Takes segments away: removes the tail, or splits the cable where a blade touched it. The part behind
/// a cut becomes a lifeless piece ("CutCable") with its own spline, tube and bodies; the player keeps the
/// front. A cut that leaves the player three or fewer segments fails the level.
/// </summary>
public sealed class CableShortener : Component
{
    public const string CutCableName = "CutCable";
    public const int CutCableSides = 6;

    private CableLengthener cableLengthener = null!;

    protected override void Awake()
    {
        cableLengthener = GetComponent<CableLengthener>() ?? throw new InvalidOperationException($"The cable shortener on '{SceneObject.Name}' needs a CableLengthener on the same object.");
    }

    /// <summary>Removes the tail segment and its control point; the bulb moves onto the segment before it.</summary>
    public void RemoveLastSegment(Cable cable)
    {
        var segments = cable.CableSegments;
        if (segments.Count < 2)
            throw new InvalidOperationException($"The cable '{cable.SceneObject.Name}' has {segments.Count} segment(s); removing the tail needs at least two.");
        var spline = cable.Spline;
        if (spline.PointCount > 0)
        {
            spline.UnbindPoint(spline.PointCount - 1);
            spline.RemoveLastPoint();
        }
        var newTail = segments[^2];
        if (cable.Bulb is { } bulb)
        {
            bulb.Transform.Position = newTail.Transform.Position;
            bulb.Transform.SetParent(newTail.Transform, worldPositionStays: true);
        }
        SceneObject.Destroy(segments[^1].SceneObject);
        segments.RemoveAt(segments.Count - 1);
        if (newTail.GetComponent<ConfigurableJoint>() is { } joint) SceneObject.Destroy(joint);
        cable.TubeGenerator.Regenerate = true;
    }

    /// <summary>Cuts the cable at <paramref name="cableSegment"/>; see the class summary.</summary>
    public void Split(Cable cable, CableSegment cableSegment)
    {
        cableLengthener.StopAllRoutines();
        var spline = cable.Spline;
        int i = cable.CableSegments.IndexOf(cableSegment);
        int pointCount = spline.PointCount;
        if (i < 0 || i >= pointCount) return;
        if (i <= 3 && cable.SegmentsCount <= 3)
        {
            LevelFailure.Fail(FailCause.TooShort, cableSegment.Transform.Position);
            return;
        }
        var cutAt = cableSegment.Transform.Position;
        int splitIndex = Math.Clamp(i, 2, pointCount - 2);
        var piece = CreateNewCableObjectWithSpline(cable, spline, splitIndex, out var pieceSpline);
        ShortenCurrentCable(cable, spline, splitIndex);
        var pieceSegments = GenerateCableSegments(pieceSpline, piece);
        AddJoints(pieceSegments);
        TryCloneTheBulb(cable.Bulb, pieceSegments);
        if (splitIndex <= 3)
        {
            if (cable.Bulb is { } bulb) SceneObject.Destroy(bulb.SceneObject);
            LevelFailure.Fail(FailCause.Cut, cutAt);
        }
        cable.TubeGenerator.Regenerate = true;
        CollectiblesCounter.SetCableLength(cable.SegmentsCount);
    }

    public SceneObject CreateNewCableObjectWithSpline(Cable cable, Spline spline, int splitIndex, out Spline newSpline)
    {
        var points = new SplinePoint[spline.PointCount - splitIndex];
        for (int k = 0; k < points.Length; k++) points[k] = spline.GetPoint(splitIndex + k, SplineSpace.World);
        var piece = new SceneObject(CutCableName);
        newSpline = piece.AddComponent<Spline>();
        newSpline.RemovedPoints = splitIndex + 1;
        newSpline.Space = SplineSpace.Local;
        newSpline.Type = spline.Type;
        newSpline.SetPoints(points, SplineSpace.Local);
        var tube = piece.AddComponent<TubeGenerator>();
        tube.Material = cable.CableMaterial;
        tube.UVMode = TubeUVMode.Clip;
        tube.Spline = newSpline;
        tube.CapMode = TubeCapMode.Round;
        tube.Sides = CutCableSides;
        newSpline.Rebuild();
        return piece;
    }

    /// <summary>Removes tail segments until the cable keeps segments 0 … splitIndex − 1.</summary>
    public void ShortenCurrentCable(Cable cable, Spline spline, int splitIndex)
    {
        int removals = spline.PointCount - splitIndex;
        for (int k = 0; k < removals; k++) RemoveLastSegment(cable);
    }

    /// <summary>One jointless body per control point, standing on its point and bound to it; named node0, node1, …</summary>
    public List<CableSegment> GenerateCableSegments(Spline spline, SceneObject parent)
    {
        var result = new List<CableSegment>(spline.PointCount);
        for (int k = 0; k < spline.PointCount; k++)
        {
            var node = new SceneObject(string.Format(CultureInfo.InvariantCulture, "node{0}", k), parent.Transform);
            node.AddComponent<Rigidbody>();
            node.AddComponent<SphereCollider>();
            var splineNode = node.AddComponent<SplineNode>();
            var sample = spline.Evaluate(k);
            node.Transform.SetPositionAndRotation(sample.Position, sample.Rotation);
            splineNode.AddConnection(spline, k);
            result.Add(node.AddComponent<CableSegment>());
        }
        return result;
    }

    public void AddJoints(List<CableSegment> segments)
    {
        for (int k = 0; k + 1 < segments.Count; k++) segments[k].AddJoint(segments[k + 1].RigidBody);
    }

    /// <summary>Gives the piece's tail a copy of the bulb, turned to face away from the cut.</summary>
    public void TryCloneTheBulb(Bulb? bulb, List<CableSegment> segments)
    {
        if (bulb is null || !bulb.IsAlive || segments.Count == 0) return;
        bulb.Transform.Rotation = Quaternion.Identity;
        bulb.Transform.LocalRotation = Quaternion.Identity;
        var copy = SceneObject.Instantiate(bulb.SceneObject, segments[^1].Transform, worldPositionStays: false);
        copy.Transform.Rotation = Quaternion.Identity;
        copy.Transform.LocalRotation = Quat.Euler(0f, 180f, 0f);
    }
}
