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
        t.Define("Finish", () => Finish(t, p));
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
    /// The end of every track: three steps, each with a hanging socket (rewards 10, 5 and 2 before the
    /// mixer shuffles them), and a wall behind the last. Slot 0 is the nearest and easiest to reach.
    /// The level is closed past the sockets: the wall goes on, unseen and unclimbable, up to an unseen
    /// ceiling over the whole finish, so a cable that climbs the wall or rears up is held and slides back;
    /// whatever gets over it anyway falls into a fail volume that fills the space behind the wall.
    /// </summary>
    private static SceneObject Finish(TemplateRegistry t, BlocksPalette p)
    {
        const float end = 39.4f, wallTop = 6.5f;
        var b = new BlocksBuilder(t, p, "Finish");
        b.Piece(0, 0, 14f, finish: true);
        b.Piece(14, 1, 12f, finish: true, thickness: 2f);
        b.Piece(26, 2, 13f, finish: true, thickness: 3f);
        b.Piece(38.2f, wallTop, 1.2f, borders: false, thickness: 4.5f);
        b.Volumes(-1, end + 30f);
        b.Limit("Limit Wall", 38.2f, end, wallTop, CeilingHeight + 1f);
        b.Limit("Limit Ceiling", -1f, end, CeilingHeight, CeilingHeight + 1f);
        // Over the ceiling and behind the wall: anything there has left the level.
        b.Volume("Volume/Death", -1f, end, CeilingHeight + 3f, 2f);
        b.Volume("Volume/Death", end, end + 30f, CeilingHeight + 3f, CeilingHeight + 8f);
        var mixer = b.Root.AddComponent<SocketsMixer>();
        int[] rewards = { 10, 5, 2 };
        for (int k = 0; k < 3; k++)
        {
            var socket = b.Put("FinalSocket", 11f + 12f * k, k).GetComponent<FinalSocket>()!;
            socket.gemsCount = rewards[k];
            socket.SceneObject.Name = "FinalSocket " + k;
            mixer.finalSockets.Add(socket);
        }
        var block = b.Ends(end, 2f);
        b.Root.AddComponent<FinishBlock>().buildingBlock = block;
        return b.Root;
    }

    /// <summary>Height of the finish's unseen ceiling above its first floor: well over the socket signs.</summary>
    public const float CeilingHeight = 9f;
}
