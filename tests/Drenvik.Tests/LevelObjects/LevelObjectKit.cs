using System.Numerics;
using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Leveling;
using Engine.Content;
using Engine.Hosting;
using Engine.Physics;
using Packages.Haptics;
using Tovask.Scripts.Systems;

namespace Drenvik.Tests.LevelObjects;

/// <summary>
/// A headless host with the level's tally, haptics and effects recorded, and a small cable made of
/// stand-ins: root (StandInCable) → head segment (StandInSegment, tagged) → plug (tagged "PlugHead").
/// </summary>
internal sealed class LevelObjectKit : IDisposable
{
    public LevelObjectKit()
    {
        TovaskCore.ResetForNewProcess();
        GameplayManager.ResetForNewProcess();
        LevelFeedback.ResetForNewProcess();
        Host = new HeadlessHost();
        LevelFeedback.AddFood = n => Food += n;
        LevelFeedback.AddGems = n => Gems += n;
        LevelFeedback.Vibrate = t => Haptics.Add(t);
        LevelFeedback.PlayFX = (fx, at) => Effects.Add((fx, at));

        CableRoot = new SceneObject("Cable");
        Cable = CableRoot.AddComponent<StandInCable>();
        var head = new SceneObject("Segment 0", CableRoot.Transform) { Tag = "CableSegment" };
        HeadSegment = head.AddComponent<StandInSegment>();
        head.AddComponent<SphereCollider>().Radius = 0.3f;
        var plugObject = new SceneObject("Plug", head.Transform) { Tag = "PlugHead" };
        PlugCollider = plugObject.AddComponent<SphereCollider>();
        SecondPlugCollider = plugObject.AddComponent<BoxCollider>();
        Plug = plugObject.AddComponent<StandInPlug>();
        HeadCollider = head.GetComponent<SphereCollider>()!;
    }

    public HeadlessHost Host { get; }
    public int Food { get; private set; }
    public int Gems { get; private set; }
    public List<HapticType> Haptics { get; } = new();
    public List<(DataAsset Fx, Vector3 At)> Effects { get; } = new();

    public SceneObject CableRoot { get; }
    public StandInCable Cable { get; }
    public StandInSegment HeadSegment { get; }
    public Collider HeadCollider { get; }
    public Collider PlugCollider { get; }
    public Collider SecondPlugCollider { get; }
    public StandInPlug Plug { get; }

    /// <summary>An object carrying only a collider, with a tag.</summary>
    public static Collider Thing(string name, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Tag = tag };
        return o.AddComponent<SphereCollider>();
    }

    public void Dispose()
    {
        TovaskCore.ResetForNewProcess();
        GameplayManager.ResetForNewProcess();
        LevelFeedback.ResetForNewProcess();
    }
}
