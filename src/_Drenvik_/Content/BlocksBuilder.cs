using System.Numerics;
using _Drenvik_.Scripts.Game.Leveling.LevelGeneration;
using Engine.Physics;

namespace _Drenvik_.Content;

/// <summary>
/// Lays out one track block inside a template definition: pieces of track, level objects copied from
/// their templates, and the volumes under it. Z and Y are along the block; everything stands on the lane.
/// </summary>
internal sealed class BlocksBuilder
{
    public const float Lane = 1f;
    /// <summary>How wide a <see cref="Wall"/> is unless told: the lane's width.</summary>
    public const float WallWidth = 3.2f;

    /// <summary>Rounding of a top edge that faces a gap or a step down, or tops a step up.</summary>
    public const float EdgeRadius = 0.4f;
    /// <summary>How far below the far lip of a gap its chute reaches, and its least slope.</summary>
    public const float ChuteDepth = 1.8f;
    public const float ChuteAngle = 58f;

    private readonly TemplateRegistry templates;
    private readonly BlocksPalette palette;
    private readonly List<TrackPiece> pieces = new();
    private readonly HashSet<TrackPiece> chutes = new();
    private readonly List<float> chuteEdges = new();
    private readonly List<float> hammers = new();

    public BlocksBuilder(TemplateRegistry templates, BlocksPalette palette, string name)
    {
        this.templates = templates;
        this.palette = palette;
        Root = new SceneObject(name);
    }

    public SceneObject Root { get; }

    public TrackPiece Piece(float z, float y, float length, float rise = 0f, bool borders = true, bool finish = false, float thickness = 1f)
    {
        var piece = MakePiece(Root.Transform, palette, finish);
        piece.Transform.LocalPosition = new Vector3(Lane, y, z);
        piece.length = length;
        piece.rise = rise;
        piece.borders = borders;
        piece.thickness = thickness;
        pieces.Add(piece);
        return piece;
    }

    /// <summary>
    /// A sloped piece under the far lip of a gap, so a tail hanging into the gap is drawn up and out instead
    /// of catching under the lip. It rises at <paramref name="angleDegrees"/> and meets the lip's rounding
    /// (radius <paramref name="lipRadius"/>, 0 for a sharp lip) where that rounding has the same slope, so
    /// there is no notch between them; it reaches <paramref name="depth"/> below that point.
    /// </summary>
    public TrackPiece Chute(float farEdgeZ, float farTop, float lipRadius, float angleDegrees, float depth)
    {
        float a = angleDegrees * MathF.PI / 180f;
        float meetZ = farEdgeZ + lipRadius * (1f - MathF.Sin(a));
        float meetY = farTop - lipRadius * (1f - MathF.Cos(a));
        float run = depth / MathF.Tan(a);
        var chute = Piece(meetZ - run, meetY - depth, run, rise: depth, borders: false);
        chute.chute = true;
        chutes.Add(chute);
        chuteEdges.Add(farEdgeZ);
        return chute;
    }

    /// <summary>
    /// Shapes the block's pieces against snagging, once they are all laid: a top edge whose neighbour is
    /// lower or missing (a gap, a step down, the top of a step up) is rounded on the collider, and under the
    /// far lip of every gap without a chute of its own a chute leads a hanging tail up instead of under the lip.
    /// The block's own ends are left sharp: the neighbouring blocks' floors meet them level.
    /// </summary>
    private void ShapeEdges(float endZ)
    {
        const float level = 0.05f;
        var laid = pieces.Where(p => !chutes.Contains(p)).ToList();
        foreach (var p in laid)
        {
            float z0 = p.Transform.LocalPosition.Z, y0 = p.Transform.LocalPosition.Y;
            float z1 = z0 + p.length, y1 = y0 + p.rise;
            if (p.rise != 0f) continue;
            var before = laid.FirstOrDefault(q => q != p && MathF.Abs(End(q).Z - z0) < 0.05f);
            bool frontOpen = z0 > 0.01f && (before is null || End(before).Y < y0 - level);
            bool backOpen = z1 < endZ - 0.01f && !laid.Any(q => q != p && MathF.Abs(q.Transform.LocalPosition.Z - z1) < 0.05f && q.Transform.LocalPosition.Y >= y1 - level);
            if (frontOpen) p.frontEdgeRadius = before is null ? EdgeRadius : RiserEdgeRadius(y0 - End(before).Y);
            if (backOpen) p.backEdgeRadius = EdgeRadius;
        }
        foreach (var near in laid)
        {
            float gapStart = End(near).Z;
            var far = laid.Where(q => q.Transform.LocalPosition.Z > gapStart + 0.3f)
                .OrderBy(q => q.Transform.LocalPosition.Z).FirstOrDefault();
            if (far is null) continue;
            float farZ = far.Transform.LocalPosition.Z;
            // A gap: nothing else lies between the two pieces, and nothing already fills under the far lip.
            if (laid.Any(q => q != near && q != far && q.Transform.LocalPosition.Z < farZ && End(q).Z > gapStart + 0.01f)) continue;
            if (chuteEdges.Any(z => MathF.Abs(z - farZ) < 0.05f)) continue;
            float width = farZ - gapStart;
            // Steep enough to leave most of the gap open below: a cable that falls in still falls through.
            float angle = MathF.Max(ChuteAngle, MathF.Atan(ChuteDepth / (width * 0.45f)) * 180f / MathF.PI);
            Chute(farZ, far.Transform.LocalPosition.Y, far.EdgeRadius(far.frontEdgeRadius), angle, ChuteDepth);
        }
    }

    /// <summary>
    /// Where a hammer sweeps, the lane's borders are low: a flat piece under a sweep is cut in three and the
    /// middle given borders of <see cref="HammerBorderHeight"/>, so a player sees that little holds a cable
    /// there and a hard knock throws it off, while a cable crawling through is still kept on the lane.
    /// </summary>
    private void LowerBordersUnderHammers()
    {
        foreach (float z in hammers)
        {
            float open0 = z - HammerOpening + 0.5f, open1 = z + HammerOpening - 0.5f;
            var under = pieces.FirstOrDefault(p => p.borders && p.rise == 0f && !chutes.Contains(p)
                && p.Transform.LocalPosition.Z < open0 - 0.5f && End(p).Z > open1 + 0.5f);
            if (under is null) continue;
            float z0 = under.Transform.LocalPosition.Z, y = under.Transform.LocalPosition.Y, z1 = End(under).Z;
            under.length = open0 - z0;
            Piece(open0, y, open1 - open0, thickness: under.thickness).borderHeight = HammerBorderHeight;
            Piece(open1, y, z1 - open1, thickness: under.thickness);
        }
    }

    /// <summary>Height of the unseen side walls over the block's highest floor.</summary>
    public const float SideWallHeight = 1.6f;

    /// <summary>
    /// Unseen walls along both edges of the lane, over the borders and across the gaps, from below the
    /// lowest floor to a little over the highest: a cable that drifts to one side or lands askew after a
    /// jump slides back along them instead of dropping off the side. They never count as ground, so nothing
    /// can be climbed on them. Where a hammer sweeps the lane there are none: only the borders one sees
    /// hold the cable there, so a knock can throw it off.
    /// </summary>
    private void SideWalls(float endZ)
    {
        var laid = pieces.Where(p => !chutes.Contains(p)).ToList();
        if (laid.Count == 0) return;
        float low = laid.Min(p => MathF.Min(p.Transform.LocalPosition.Y, End(p).Y)) - 3f;
        float high = laid.Max(p => MathF.Max(p.Transform.LocalPosition.Y, End(p).Y)) + SideWallHeight;
        // Thick, so a cable pressed hard against one never works its way into it.
        const float thickness = 1f;
        float x = TrackPieceHalfWidth + thickness / 2;
        float from = 0f;
        float floor = laid.Min(p => MathF.Min(p.Transform.LocalPosition.Y, End(p).Y));
        foreach (float z in hammers.OrderBy(z => z))
        {
            float open0 = MathF.Max(from, z - HammerOpening), open1 = MathF.Min(endZ, z + HammerOpening);
            if (open0 > from + 0.1f) Walls(from, open0);
            from = MathF.Max(from, open1);
            // A cable knocked over a border and hanging down the side has fallen off: it fails there, not
            // only once it has slid all the way down into the fail volume under the block.
            foreach (float side in new[] { -1f, 1f })
            {
                var v = Volume("Volume/Death", open0, open1, floor - 1.5f, 6f);
                v.Transform.LocalPosition += new Vector3(side * (TrackPieceHalfWidth + 0.5f + SideVolumeWidth / 2), 0, 0);
                v.GetComponent<BoxCollider>()!.Size = new Vector3(SideVolumeWidth, 6f, open1 - open0);
            }
        }
        if (endZ > from + 0.1f) Walls(from, endZ);

        void Walls(float z0, float z1)
        {
            Limit("Side Wall Far", z0, z1, low, high, thickness, -x);
            Limit("Side Wall Near", z0, z1, low, high, thickness, x);
        }
    }

    /// <summary>Height of the borders under a hammer's sweep (elsewhere they stand 0.5 over the lane).</summary>
    public const float HammerBorderHeight = 0.35f;

    /// <summary>Width of the fail volumes beside the lane where a hammer sweeps.</summary>
    private const float SideVolumeWidth = 8f;

    /// <summary>How far either side of a hammer the lane has no unseen walls: the whole of its sweep and a little more.</summary>
    public const float HammerOpening = 3.5f;

    /// <summary>Half the lane's width between the borders (a track piece's own width).</summary>
    private const float TrackPieceHalfWidth = 1.6f;

    /// <summary>
    /// The rounding on top of a step up of <paramref name="riser"/>: small enough to leave a sheer face higher
    /// than the cable's radius under it, so the step still stops a cable driven flat into it and must be
    /// climbed by steering up; the rounding only lets the body behind the head slide over the edge.
    /// </summary>
    public static float RiserEdgeRadius(float riser) => Math.Clamp(riser - 0.45f, 0.1f, EdgeRadius);

    private static Vector3 End(TrackPiece p) => p.Transform.LocalPosition + new Vector3(0, p.rise, p.length);

    /// <summary>A piece of track with the palette's materials; its size comes from its designer values.</summary>
    public static TrackPiece MakePiece(Transform? parent, BlocksPalette palette, bool finish)
    {
        var o = new SceneObject(finish ? "Finish Floor" : "Piece", parent);
        var piece = o.AddComponent<TrackPiece>();
        piece.topMaterial = finish ? palette.FinishTop : palette.TrackTop;
        piece.sideMaterial = palette.TrackSide;
        piece.borderMaterial = palette.Border;
        piece.hazardBlackMaterial = palette.HazardBlack;
        piece.hazardWhiteMaterial = palette.HazardWhite;
        return piece;
    }

    public SceneObject Put(string template, float z, float y, float x = Lane)
    {
        if (template == "Hammer") hammers.Add(z);
        var copy = SceneObject.Instantiate(templates.Get(template), Root.Transform);
        copy.Transform.LocalPosition = new Vector3(x, y, z);
        return copy;
    }

    /// <summary>A row of food or gems, <paramref name="count"/> of them <paramref name="spacing"/> apart.</summary>
    public void Row(string template, float z, float y, int count, float spacing = 2f, float climb = 0f)
    {
        for (int i = 0; i < count; i++) Put(template, z + i * spacing, y + i * climb);
    }

    /// <summary>
    /// Width of the volumes under a block: a cable that reared up high and toppled off the side still
    /// lands in them, however far it swung.
    /// </summary>
    public const float VolumeWidth = 30f;

    /// <summary>A fail volume under the block from <paramref name="z0"/> to <paramref name="z1"/>, and a clean-up volume below it.</summary>
    public void Volumes(float z0, float z1, float top = -5f)
    {
        Volume("Volume/Death", z0, z1, top, 2f);
        Volume("Volume/Destroy", z0, z1, top - 8f, 2f);
    }

    /// <summary>A volume of the given template whose top is at <paramref name="top"/>.</summary>
    public SceneObject Volume(string template, float z0, float z1, float top, float height)
    {
        var v = Put(template, (z0 + z1) / 2, top - height / 2);
        v.GetComponent<BoxCollider>()!.Size = new Vector3(VolumeWidth, height, z1 - z0);
        return v;
    }

    /// <summary>
    /// An invisible wall or ceiling that holds the cable in the level. It is tagged as a side border, so
    /// leaning on it never counts as ground: the cable cannot climb it, it only slides back along it.
    /// </summary>
    public SceneObject Limit(string name, float z0, float z1, float y0, float y1, float width = VolumeWidth, float x = 0f)
    {
        var o = new SceneObject(name, Root.Transform) { Tag = TrackPiece.SideBorderTag };
        o.Transform.LocalPosition = new Vector3(Lane + x, (y0 + y1) / 2, (z0 + z1) / 2);
        o.AddComponent<BoxCollider>().Size = new Vector3(width, y1 - y0, z1 - z0);
        return o;
    }

    /// <summary>
    /// A wall that is seen but never ground, from <paramref name="z0"/> to <paramref name="z1"/> and from
    /// <paramref name="y0"/> up to <paramref name="y1"/>: a cable pressed against it slides along it and
    /// cannot climb it (the finish's end wall, the plinth under its last socket).
    /// </summary>
    public SceneObject Wall(string name, float z0, float z1, float y0, float y1, float width = WallWidth)
    {
        var o = Limit(name, z0, z1, y0, y1, width);
        var model = new SceneObject("Model", o.Transform);
        model.Transform.LocalPosition = new Vector3(0, (y1 - y0) / 2, -(z1 - z0) / 2);
        var r = model.AddComponent<Engine.Rendering.MeshRenderer>();
        r.Mesh = BlocksMeshKit.Slab(width, z1 - z0, 0f, y1 - y0, name);
        r.SharedMaterials = new[] { palette.FinishTop, palette.TrackSide };
        return o;
    }

    /// <summary>Start at the origin; the end point where the next block joins (its X is the block's own).</summary>
    public BuildingBlock Ends(float endZ, float endY)
    {
        LowerBordersUnderHammers();
        ShapeEdges(endZ);
        SideWalls(endZ);
        var start = new SceneObject("Start Point", Root.Transform);
        var end = new SceneObject("End Point", Root.Transform);
        end.Transform.LocalPosition = new Vector3(0, endY, endZ);
        var block = Root.AddComponent<BuildingBlock>();
        block.startPoint = start.Transform;
        block.endPoint = end.Transform;
        return block;
    }
}
