using System.Numerics;
using _Drenvik_.Content;
using _Drenvik_.Scripts.Settings;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;

namespace _Drenvik_.Scripts.Game.Leveling.LevelGeneration;

/// <summary>
/// A piece of track built from its designer values when it is created: a slab along +Z whose top
/// starts at the object's origin (the lane's centre) and rises by <see cref="rise"/> over its length,
/// with side borders that keep the cable in its lane.
/// </summary>
public sealed class TrackPiece : Component
{
    public const string SideBorderTag = "SideBorder";

    // A piece needs a real extent in every direction: the physics takes no box of zero or negative size.
    [Designer, ContentRange(0.05, 10_000)] public float length = 8f;
    [Designer, ContentRange(-1000, 1000)] public float rise;
    [Designer, ContentRange(0.05, 1000)] public float width = 3.2f;
    [Designer, ContentRange(0.05, 1000)] public float thickness = 1f;
    [Designer, ContentRange(0.01, 100)] public float borderHeight = 0.5f;
    [Designer] public bool borders = true;
    [Designer, ContentRange(0, 10)] public float friction = 0.2f;
    /// <summary>
    /// Radius of the rounding of the top's front (and back) edge on the collider, 0 for a sharp edge; set where
    /// the edge faces a gap or a step, so a cable drawn over it slides round instead of catching on a corner.
    /// Flat pieces only; clamped to half the thickness and a quarter of the length.
    /// </summary>
    [Designer, ContentRange(0, 10)] public float frontEdgeRadius;
    [Designer, ContentRange(0, 10)] public float backEdgeRadius;
    /// <summary>A lead-in under a gap's far lip, not a floor to drive on: the autopilot's map of the floor leaves it out.</summary>
    [Designer] public bool chute;
    [Designer] public Material? topMaterial;
    [Designer] public Material? sideMaterial;
    [Designer] public Material? borderMaterial;
    [Designer] public Material? hazardBlackMaterial;
    [Designer] public Material? hazardWhiteMaterial;

    /// <summary>Height of the top at a distance along the piece (clamped to the piece).</summary>
    public float TopAt(float z) => rise * Math.Clamp(z / length, 0f, 1f);

    public float Slope => MathF.Atan2(rise, length);

    protected override void Awake()
    {
        if (Transform.Find("Floor") is not null) return;
        if (!(length > 0.01f) || !float.IsFinite(length) || !float.IsFinite(rise))
        {
            Log.Error($"TrackPiece \"{Name}\" has an unusable length {length} or rise {rise}; it is left empty.");
            return;
        }
        bool rounded = rise == 0f && (frontEdgeRadius > 0f || backEdgeRadius > 0f);
        var mesh = rounded
            ? BlocksMeshKit.RoundedSlab(width, length, thickness, EdgeRadius(frontEdgeRadius), EdgeRadius(backEdgeRadius), "Floor")
            : BlocksMeshKit.Slab(width, length, rise, thickness, "Floor");
        var floor = Build("Floor", mesh, Vector3.Zero, topMaterial, sideMaterial);
        // The lane is what shadows fall on; drawing it into the sun's map as well would cost the most and show the least.
        floor.GetComponent<MeshRenderer>()!.CastShadows = false;
        if (rounded) AddRoundedSlab(floor);
        else AddSlopedBox(floor, width, thickness, Vector3.Zero);
        if (rounded) AddEdgeStripes();
        if (!borders) return;
        float x = width / 2 + 0.2f;
        foreach (var side in new[] { -1f, 1f })
        {
            var border = Build(side < 0 ? "Border L" : "Border R", BlocksMeshKit.Slab(0.4f, length, rise, borderHeight + 0.2f, "Border"),
                new Vector3(side * x, borderHeight, 0), borderMaterial, borderMaterial);
            border.Tag = SideBorderTag;
            AddSlopedBox(border, 0.4f, borderHeight + 0.2f, Vector3.Zero);
        }
    }

    /// <summary>Lips at least this rounded face a gap or a drop (a step's top is rounded less): they get the stripes.</summary>
    public const float DropEdgeRadius = 0.35f;

    /// <summary>
    /// Clear hazards: black and white stripes across the lane along each lip the cable can fall from, shown
    /// with the setting (<see cref="HazardMark"/>); the stripes are made with the floor, hidden.
    /// </summary>
    private void AddEdgeStripes()
    {
        const int stripes = 8;
        const float depth = 0.55f;
        var parts = new List<BlocksMeshKit.Part>();
        float stripe = width / stripes;
        foreach (var (radius, lip) in new[] { (EdgeRadius(frontEdgeRadius), 0f), (EdgeRadius(backEdgeRadius), length) })
        {
            if (radius < DropEdgeRadius) continue;
            // On the flat top, just before the rounding starts.
            float z = lip == 0f ? radius + depth / 2 : length - radius - depth / 2;
            for (int i = 0; i < stripes; i++)
                parts.Add(BlocksMeshKit.P(PrimitiveMeshes.Box(new Vector3(stripe, 0.03f, depth)), i % 2, new Vector3(-width / 2 + stripe * (i + 0.5f), 0.015f, z)));
        }
        if (parts.Count == 0) return;
        var mark = Build("Edge Stripes", BlocksMeshKit.Combine("Edge Stripes", parts), Vector3.Zero, hazardBlackMaterial, hazardWhiteMaterial);
        mark.GetComponent<MeshRenderer>()!.CastShadows = false;
        mark.SetActive(false);
        SceneObject.AddComponent<HazardMark>().mark = mark;
    }

    private SceneObject Build(string name, Mesh mesh, Vector3 position, Material? top, Material? side)
    {
        var o = new SceneObject(name, Transform);
        o.Transform.LocalPosition = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        var fallback = top ?? side ?? new Material("track");
        r.SharedMaterials = new[] { top ?? fallback, side ?? fallback };
        return o;
    }

    /// <summary>The edge radius actually used: at most half the thickness and a quarter of the length.</summary>
    public float EdgeRadius(float wanted) => float.IsFinite(wanted) ? Math.Clamp(wanted, 0f, MathF.Min(thickness / 2, length / 4)) : 0f;

    /// <summary>
    /// A flat slab whose top edges are rounded: a full-length box under the rounding, a shortened box on
    /// top, and a capsule across the lane at each rounded edge, meeting both boxes' faces tangentially.
    /// </summary>
    private void AddRoundedSlab(SceneObject on)
    {
        float front = EdgeRadius(frontEdgeRadius), back = EdgeRadius(backEdgeRadius);
        float r = MathF.Max(front, back);
        Box(on, "Collider", new Vector3(0, -(thickness + r) / 2, length / 2), new Vector3(width, thickness - r, length));
        Box(on, "Collider Top", new Vector3(0, -r / 2, (front + length - back) / 2), new Vector3(width, r, length - back - front));
        // Under the shallower rounding a filler reaches down to the deeper one's depth.
        if (front > 0f && front < r) Box(on, "Collider Front", new Vector3(0, -(r + front) / 2, front / 2), new Vector3(width, r - front, front));
        if (back > 0f && back < r) Box(on, "Collider Back", new Vector3(0, -(r + back) / 2, length - back / 2), new Vector3(width, r - back, back));
        if (front > 0f) Edge(on, "Edge Front", new Vector3(0, -front, front), front);
        if (back > 0f) Edge(on, "Edge Back", new Vector3(0, -back, length - back), back);
    }

    private void Box(SceneObject on, string name, Vector3 centre, Vector3 size)
    {
        var holder = new SceneObject(name, on.Transform) { Tag = on.Tag };
        holder.Transform.LocalPosition = centre;
        var box = holder.AddComponent<BoxCollider>();
        box.Size = size;
        box.Friction = friction;
    }

    private void Edge(SceneObject on, string name, Vector3 centre, float radius)
    {
        var holder = new SceneObject(name, on.Transform) { Tag = on.Tag };
        holder.Transform.LocalPosition = centre;
        var capsule = holder.AddComponent<CapsuleCollider>();
        capsule.Direction = CapsuleDirection.X;
        capsule.Radius = radius;
        capsule.Height = width;
        capsule.Friction = friction;
    }

    /// <summary>A box collider lying along the slope, its top face on the slab's top.</summary>
    private void AddSlopedBox(SceneObject on, float boxWidth, float boxThickness, Vector3 offset)
    {
        float slopeLength = MathF.Sqrt(length * length + rise * rise);
        float angle = Slope;
        var along = new Vector3(0, MathF.Sin(angle), MathF.Cos(angle));
        var up = new Vector3(0, MathF.Cos(angle), -MathF.Sin(angle));
        var holder = new SceneObject("Collider", on.Transform);
        holder.Transform.LocalPosition = offset + along * (slopeLength / 2) - up * (boxThickness / 2);
        holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
        holder.Tag = on.Tag;
        var box = holder.AddComponent<BoxCollider>();
        box.Size = new Vector3(boxWidth, boxThickness, slopeLength);
        box.Friction = friction;
    }
}
