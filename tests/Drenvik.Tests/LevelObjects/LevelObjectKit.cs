using System.Numerics;
using _Drenvik_.Content;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.WorldLimits;
using Engine.Hosting;
using Engine.Physics;
using Packages.Haptics;
using Tovask.Scripts.Systems;
using Tovask.Scripts.Systems.GameStateSystem;
using Tovask.Scripts.Systems.VibrationSystem;
using CableRoot = _Drenvik_.Scripts.Game.CableManagement.Cable;

namespace Drenvik.Tests.LevelObjects;

/// <summary>
/// A headless host with the game's templates and a real cable lying on a floor along the lane, its
/// head at Z = 5. Level objects are placed near it and told about contacts directly, so each rule is
/// seen on the exact step it runs; the haptics played are read from the service's history.
/// </summary>
internal sealed class LevelObjectKit : IDisposable
{
    public LevelObjectKit(int cableLength = 12, int maximumLength = 40)
    {
        TovaskCore.ResetForNewProcess();
        GameplayManager.ResetForNewProcess();
        CollectiblesCounter.ResetForNewProcess();
        VibrationManager.ResetForNewProcess();
        LevelFailure.ResetForNewProcess();
        Host = new HeadlessHost();
        GameTemplates.Register(Host.Runtime);
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(1f, -0.5f, 10f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(3f, 1f, 80f);
        GameStateManager.CurrentState = GameState.Game;
        var obj = SceneObject.Instantiate(Host.Runtime.Templates.Get(CableTemplates.Cable), new Vector3(1f, 0.39f, 5f), Quaternion.Identity);
        Cable = obj.GetComponent<CableRoot>()!;
        Cable.InitialCableLength = cableLength;
        Cable.MaximumCableLength = maximumLength;
        // Let the initial length grow in and the cable settle.
        Host.RunFor(cableLength > 10 ? 2.5 : 0.5);
        HapticFeedback.Service.ClearHistory();
    }

    public HeadlessHost Host { get; }
    public CableRoot Cable { get; }
    public Plug Plug => Cable.Plug!;
    public CableSegment Head => Cable.CableSegments[0];
    public Collider PlugCollider => Plug.GetComponent<Collider>()!;

    public static int Food => CollectiblesCounter.FoodCount;
    public static int Gems => CollectiblesCounter.GemsCount;

    public static HapticType[] Haptics => HapticFeedback.Service.History().Where(h => !h.IsRaw).Select(h => h.Type).ToArray();

    /// <summary>An object carrying only a collider, with a tag.</summary>
    public static Collider Thing(string name, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = new Vector3(1, 5, -40);
        return o.AddComponent<SphereCollider>();
    }

    public void Dispose()
    {
        TovaskCore.ResetForNewProcess();
        GameplayManager.ResetForNewProcess();
        CollectiblesCounter.ResetForNewProcess();
        VibrationManager.ResetForNewProcess();
        LevelFailure.ResetForNewProcess();
    }
}
