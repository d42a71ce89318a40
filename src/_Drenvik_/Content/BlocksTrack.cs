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
    }

    private static SceneObject Volume<T>(string name) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.AddComponent<T>();
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(14f, 2f, 40f);
        return o;
    }

    /// <summary>
    /// The end of every track: three steps, each with a hanging socket (rewards 10, 5 and 2 before the
    /// mixer shuffles them), and a wall behind the last. Slot 0 is the nearest and easiest to reach.
    /// </summary>
    private static SceneObject Finish(TemplateRegistry t, BlocksPalette p)
    {
        var b = new BlocksBuilder(t, p, "Finish");
        b.Piece(0, 0, 14f, finish: true);
        b.Piece(14, 1, 12f, finish: true, thickness: 2f);
        b.Piece(26, 2, 13f, finish: true, thickness: 3f);
        b.Piece(38.2f, 6.5f, 1.2f, borders: false, thickness: 4.5f);
        b.Volumes(-1, 40);
        var mixer = b.Root.AddComponent<SocketsMixer>();
        int[] rewards = { 10, 5, 2 };
        for (int k = 0; k < 3; k++)
        {
            var socket = b.Put("FinalSocket", 11f + 12f * k, k).GetComponent<FinalSocket>()!;
            socket.gemsCount = rewards[k];
            socket.SceneObject.Name = "FinalSocket " + k;
            mixer.finalSockets.Add(socket);
        }
        var block = b.Ends(39.4f, 2f);
        b.Root.AddComponent<FinishBlock>().buildingBlock = block;
        return b.Root;
    }
}
