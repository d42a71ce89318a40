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

    private readonly TemplateRegistry templates;
    private readonly BlocksPalette palette;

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
        return piece;
    }

    /// <summary>A piece of track with the palette's materials; its size comes from its designer values.</summary>
    public static TrackPiece MakePiece(Transform? parent, BlocksPalette palette, bool finish)
    {
        var o = new SceneObject(finish ? "Finish Floor" : "Piece", parent);
        var piece = o.AddComponent<TrackPiece>();
        piece.topMaterial = finish ? palette.FinishTop : palette.TrackTop;
        piece.sideMaterial = palette.TrackSide;
        piece.borderMaterial = palette.Border;
        return piece;
    }

    public SceneObject Put(string template, float z, float y, float x = Lane)
    {
        var copy = SceneObject.Instantiate(templates.Get(template), Root.Transform);
        copy.Transform.LocalPosition = new Vector3(x, y, z);
        return copy;
    }

    /// <summary>A row of food or gems, <paramref name="count"/> of them <paramref name="spacing"/> apart.</summary>
    public void Row(string template, float z, float y, int count, float spacing = 2f, float climb = 0f)
    {
        for (int i = 0; i < count; i++) Put(template, z + i * spacing, y + i * climb);
    }

    /// <summary>A fail volume under the block from <paramref name="z0"/> to <paramref name="z1"/>, and a clean-up volume below it.</summary>
    public void Volumes(float z0, float z1, float top = -5f)
    {
        Volume("Volume/Death", z0, z1, top, 2f);
        Volume("Volume/Destroy", z0, z1, top - 8f, 2f);
    }

    private void Volume(string template, float z0, float z1, float top, float height)
    {
        var v = Put(template, (z0 + z1) / 2, top - height / 2);
        v.GetComponent<BoxCollider>()!.Size = new Vector3(14f, height, z1 - z0);
    }

    /// <summary>Start at the origin; the end point where the next block joins (its X is the block's own).</summary>
    public BuildingBlock Ends(float endZ, float endY)
    {
        var start = new SceneObject("Start Point", Root.Transform);
        var end = new SceneObject("End Point", Root.Transform);
        end.Transform.LocalPosition = new Vector3(0, endY, endZ);
        var block = Root.AddComponent<BuildingBlock>();
        block.startPoint = start.Transform;
        block.endPoint = end.Transform;
        return block;
    }
}
