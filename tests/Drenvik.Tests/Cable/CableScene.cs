using System.Numerics;
using _Drenvik_.Content;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Leveling;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Packages.Joystick;
using Tovask.Scripts.Systems;
using Tovask.Scripts.Systems.GameStateSystem;
using CableRoot = _Drenvik_.Scripts.Game.CableManagement.Cable;

namespace Drenvik.Tests.Cable;

/// <summary>
/// A headless host on 0.02 s frames (one physics step each) with the game's templates, a floor whose top
/// is at y = 0, a joystick steered by the arrow keys, and a cable made from the "Cable" template.
/// </summary>
internal sealed class CableScene
{
    public CableScene(int initialLength = 10, int maximumLength = 40, bool floor = true, GameState state = GameState.Game)
    {
        TovaskCore.ResetForNewProcess();
        GameplayManager.ResetForNewProcess();
        CollectiblesCounter.ResetForNewProcess();
        Host = new HeadlessHost(frameTime: 0.02);
        GameTemplates.Register(Host.Runtime);
        if (floor) Floor = Block("Floor", new Vector3(1f, -0.5f, 10f), new Vector3(3f, 1f, 60f));
        Joystick = new SceneObject("Joystick").AddComponent<FloatingJoystick>();
        GameStateManager.CurrentState = state;
        var obj = SceneObject.Instantiate(Host.Runtime.Templates.Get(CableTemplates.Cable), new Vector3(1f, 0.39f, 5f), Quaternion.Identity);
        Cable = obj.GetComponent<CableRoot>()!;
        // The lengths are first used before the cable's first frame.
        Cable.InitialCableLength = initialLength;
        Cable.MaximumCableLength = maximumLength;
        Controller = obj.GetComponent<CableController>()!;
        Controller.Joystick = Joystick;
    }

    public HeadlessHost Host { get; }
    public CableRoot Cable { get; }
    public CableController Controller { get; }
    public FloatingJoystick Joystick { get; }
    public BoxCollider? Floor { get; }

    public List<CableSegment> Segments => Cable.CableSegments;

    public static BoxCollider Block(string name, Vector3 centre, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = centre;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>Holds the arrow keys for a direction of x right, y up (each −1, 0 or 1).</summary>
    public void Steer(int right, int up)
    {
        foreach (var key in new[] { Key.Left, Key.Right, Key.Up, Key.Down }) Host.KeyUp(key);
        if (right > 0) Host.KeyDown(Key.Right);
        if (right < 0) Host.KeyDown(Key.Left);
        if (up > 0) Host.KeyDown(Key.Up);
        if (up < 0) Host.KeyDown(Key.Down);
    }

    /// <summary>Runs until the cable's growth has settled and it lies still on the floor.</summary>
    public CableScene Settle(double seconds = 1.5)
    {
        Host.RunFor(seconds);
        return this;
    }
}
