using System.Numerics;
using _Drenvik_.Scripts.Game.Leveling.LevelGeneration;
using _Drenvik_.Scripts.Game.Socket;
using _Drenvik_.Scripts.Game.WorldLimits;
using Engine.Physics;

namespace _Drenvik_.Content;

/// <summary>Track pieces, the world's volumes and the finish block with its three sockets.</summary>
public static class BlocksTrack
{
    public static void Register(TemplateRegistry t, BlocksPalette p)
    {
        t.Define("Piece/Floor", () => BlocksBuilder.MakePiece(null, p, finish: false).SceneObject);
        t.Define("Piece/FinishFloor", () => BlocksBuilder.MakePiece(null, p, finish: true).SceneObject);
        t.Define("Volume/Death", () => Volume<DeathTrigger>("Death Volume"));
        t.Define("Volume/Destroy", () => Volume<DestroyTrigger>("Destroy Volume"));
        foreach (var layout in Finishes) t.Define(layout.Name, () => Finish(t, p, layout));
        t.Define("Limit/Wall", LimitWall);
    }

    /// <summary>
    /// An unseen wall of a designer-given size for the hand-built levels, tagged as a side border so it is
    /// never ground: a cable leaning on it slides along it and cannot climb it.
    /// </summary>
    private static SceneObject LimitWall()
    {
        var o = new SceneObject("Limit Wall") { Tag = TrackPiece.SideBorderTag };
        o.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 6f, 40f);
        return o;
    }

    private static SceneObject Volume<T>(string name) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.AddComponent<T>();
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(BlocksBuilder.VolumeWidth, 2f, 40f);
        return o;
    }

    /// <summary>
    /// The finish templates, which the generator picks from by level number (the first, the stairs, is its
    /// default) and the hand-built levels choose among. Each holds three sockets (rewards 10, 5 and 2 before
    /// the mixer shuffles them): the nearer two hang over the lane, the last stands on the end wall.
    /// </summary>
    public static readonly FinishLayout[] Finishes =
    {
        // Two steps up, a hanging socket on each of the lower floors.
        new("Finish", new FinishFloor[] { new(0, 0, 14), new(14, 1, 12), new(26, 2, 12.2f) }, new FinishSlot[] { new(11, 0.3f), new(23, 0.3f) }),
        // One long floor: three sockets in a row.
        new("Finish/Flat", new FinishFloor[] { new(0, 0, 34) }, new FinishSlot[] { new(11, 0.3f), new(22, 0.5f) }),
        // One step up at the start, then the sockets far apart on the landing.
        new("Finish/Landing", new FinishFloor[] { new(0, 0, 8), new(8, 0.8f, 30) }, new FinishSlot[] { new(17, 0.3f), new(28, 0.55f) }),
        // A drop down onto the last floor: the hanging sockets low, then high.
        new("Finish/Drop", new FinishFloor[] { new(0, 0, 16), new(16, -1, 21) }, new FinishSlot[] { new(11, 0.6f), new(28, 0.3f) }),
        // A long run-up to one step, the first two sockets close together below it.
        new("Finish/Pair", new FinishFloor[] { new(0, 0, 22), new(22, 1, 14) }, new FinishSlot[] { new(10, 0.3f), new(18.5f, 0.45f) }),
    };

    /// <summary>A floor of a finish: where it begins, its height, its length.</summary>
    public readonly record struct FinishFloor(float Z, float Y, float Length);

    /// <summary>
    /// A hanging socket's place: its origin along the finish and how far it is raised over the floor under it
    /// (at least 0.3, so a plug crawling along the floor passes under the plate without touching it).
    /// </summary>
    public readonly record struct FinishSlot(float Z, float Lift);

    /// <summary>A finish's floors in order (the last ends at the end wall) and its hanging sockets, nearest first.</summary>
    public sealed record FinishLayout(string Name, FinishFloor[] Floors, FinishSlot[] Hanging)
    {
        public float EndZ => Floors[^1].Z + Floors[^1].Length + WallThickness;
    }

    /// <summary>How far in front of the end wall's face a plug already counts as docked in the wall socket.</summary>
    public const float WallFaceReach = 0.3f;

    /// <summary>How thick the end wall is and how high it stands over the last floor.</summary>
    public const float WallThickness = 1.2f;
    public const float WallHeight = 4.5f;

    /// <summary>
    /// One finish. The last socket stands on the end wall over a plinth that reaches the floor, so a cable
    /// driven forward meets the plate or the plinth under it: it can neither pass under the last socket nor
    /// overshoot it. The wall, the plinth and the unseen wall over it to an unseen ceiling are never ground,
    /// so a cable cannot climb them and drape over the top; whatever gets over anyway falls into a fail
    /// volume behind the wall. The hanging sockets stand well clear of the steps: far enough past a step up
    /// that a head lifted by the climb has come down before the plate, and far enough before the next that
    /// the body passing under a plate is not lifted into it by the climb.
    /// </summary>
    private static SceneObject Finish(TemplateRegistry t, BlocksPalette p, FinishLayout layout)
    {
        var b = new BlocksBuilder(t, p, layout.Name);
        float low = layout.Floors.Min(f => f.Y);
        foreach (var f in layout.Floors) b.Piece(f.Z, f.Y, f.Length, finish: true, thickness: 1f + f.Y - low);
        var last = layout.Floors[^1];
        float wallZ = last.Z + last.Length, end = layout.EndZ, ceiling = low + CeilingHeight;
        float wallTop = last.Y + WallHeight;
        b.Wall("End Wall", wallZ, end, low - 1f, wallTop);
        b.Volumes(-1, end + 30f, low - 5f);
        b.Limit("Limit Wall", wallZ, end, wallTop, ceiling + 1f);
        b.Limit("Limit Ceiling", -1f, end, ceiling, ceiling + 1f);
        // Over the ceiling and behind the wall: anything there has left the level.
        b.Volume("Volume/Death", -1f, end, ceiling + 3f, 2f);
        b.Volume("Volume/Death", end, end + 30f, ceiling + 3f, ceiling + 3f - low + 5f);

        var places = new List<Vector3>();
        foreach (var slot in layout.Hanging) places.Add(new Vector3(BlocksBuilder.Lane, FloorUnder(layout, slot.Z) + slot.Lift, slot.Z));
        // The wall socket's plate lies against the wall; its plinth fills the space under the plate.
        float plateBack = BlocksLevelObjects.SocketPlugSetBack - 0.6f - BlocksLevelObjects.SocketPlateDepth;
        places.Add(new Vector3(BlocksBuilder.Lane, last.Y, wallZ + plateBack));
        float plateFace = wallZ - BlocksLevelObjects.SocketPlateDepth;
        b.Wall("Socket Plinth", plateFace, wallZ, last.Y - 0.2f, last.Y + BlocksLevelObjects.SocketHoleHeight - BlocksLevelObjects.SocketPlateHeight / 2, BlocksLevelObjects.SocketPlateWidth);

        var mixer = b.Root.AddComponent<SocketsMixer>();
        int[] rewards = { 10, 5, 2 };
        for (int k = 0; k < places.Count; k++)
        {
            var at = places[k];
            var socket = b.Put("FinalSocket", at.Z, at.Y).GetComponent<FinalSocket>()!;
            socket.gemsCount = rewards[k];
            socket.SceneObject.Name = "FinalSocket " + k;
            mixer.finalSockets.Add(socket);
        }
        // The wall's face docks the wall socket: a plug reaching the end wall anywhere across the lane,
        // low or high, goes in (pressed against the unclimbable plinth it was held there for half a minute).
        float front = plateFace - WallFaceReach;
        var dock = new SceneObject("Wall Dock", b.Root.Transform);
        dock.Transform.LocalPosition = new Vector3(BlocksBuilder.Lane, (last.Y + ceiling) / 2, (front + wallZ) / 2);
        var face = dock.AddComponent<BoxCollider>();
        face.IsTrigger = true;
        face.Size = new Vector3(BlocksBuilder.WallWidth, ceiling - last.Y, wallZ - front);
        dock.AddComponent<WallSocketDock>().mixer = mixer;
        var block = b.Ends(end, last.Y);
        b.Root.AddComponent<FinishBlock>().buildingBlock = block;
        return b.Root;
    }

    private static float FloorUnder(FinishLayout layout, float z)
    {
        float y = layout.Floors[0].Y;
        foreach (var f in layout.Floors) if (z >= f.Z) y = f.Y;
        return y;
    }

    /// <summary>Height of the finish's unseen ceiling above its lowest floor: well over the socket signs.</summary>
    public const float CeilingHeight = 9f;
}
