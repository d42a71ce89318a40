/*
 * Checks the plug at the head of the cable and the bulb at its tail. A moving socket takes hold of
 * the head and carries it through MovePlug until Unplug, while the final socket docks it for good
 * measure at a fixed offset and lights the bulb when that move ends. Moves take several frames, so
 * the tests run the host before comparing positions. The last test works on a bulb alone, with
 * materials made by hand.
 */
using System.Numerics;
using _Drenvik_.Scripts.Game.CableManagement;
using Engine.Rendering;
using Packages.Haptics;

namespace Drenvik.Tests.Cable;

public sealed class PlugAndBulbTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");

    [Fact]
    public void Moving_socket_takes_the_head_onto_the_lane_once_and_carries_it_until_released()
    {
        var scene = new CableScene().Settle();
        var plug = scene.Cable.Plug!;
        var head = plug.ParentRigidbody;
        plug.MovePlug(new Vector3(3f, 3f, 30f));
        scene.Host.RunFrames(2);
        Assert.True(head.Position.Z < 10f, "MovePlug moved a free plug");

        Assert.True(plug.TryPlugInMovingSocket(new Vector3(7f, 2f, 40f)));
        Assert.True(head.IsKinematic);
        Assert.Equal(Vector3.Zero, plug.Transform.LocalPosition);
        scene.Host.RunFor(0.3);
        // The head keeps to the lane at x = 1 and sits 0.2 above the socket, so (7, 2, 40) becomes
        // (1, 2.2, 40).
        Near(new Vector3(1f, 2.2f, 40f), head.Position);
        // A second socket is refused while the first holds the plug, and the head stays where it
        // was.
        Assert.False(plug.TryPlugInMovingSocket(new Vector3(0f, 0f, 0f)));
        scene.Host.RunFor(0.3);
        Near(new Vector3(1f, 2.2f, 40f), head.Position);

        plug.MovePlug(new Vector3(5f, 1f, 44f));
        scene.Host.RunFrames(2);
        Near(new Vector3(1f, 1.2f, 44f), head.Position);

        plug.Unplug();
        Assert.False(head.IsKinematic);
        plug.MovePlug(new Vector3(5f, 5f, 60f));
        scene.Host.RunFrames(2);
        // After release the plug ignores MovePlug again; had it obeyed, the head would be at z =
        // 60.
        Assert.True(head.Position.Z < 46f);
    }

    [Fact]
    public void Final_socket_docks_the_head_and_lights_the_bulb_when_the_move_ends()
    {
        var scene = new CableScene().Settle();
        var plug = scene.Cable.Plug!;
        var bulb = scene.Cable.Bulb!;
        // The counter belongs to a shared service, so only the difference is checked.
        int haptics = HapticFeedback.Service.PlayedCount;
        plug.PlugInFinalSocket(new Vector3(0f, 0f, 100f));
        Assert.Equal(haptics + 1, HapticFeedback.Service.PlayedCount);
        Assert.False(bulb.IsLit);
        scene.Host.RunFrames(3);
        Assert.False(bulb.IsLit);
        scene.Host.RunFor(0.2);
        // Docked 1.85 above and 3.2 before the socket: 100 − 3.2 = 96.8.
        Near(new Vector3(0f, 1.85f, 96.8f), plug.ParentRigidbody.Position);
        Assert.True(bulb.IsLit);
        Assert.Equal("glossyBulb", bulb.Renderer!.GetDrawMaterial(0).Name);
        Assert.True(Quat.Angle(Quaternion.Identity, plug.Transform.Rotation) < 0.5f);
    }

    [Fact]
    public void Bulb_swaps_only_the_slots_with_a_bulb_material()
    {
        var scene = new CableScene(floor: false);
        var o = new SceneObject("Lamp");
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = new[] { new Material("yellow"), new Material("glass") };
        var effect = new SceneObject("Glow", o.Transform);
        effect.SetActive(false);
        var bulb = o.AddComponent<Bulb>();
        var glossy = new Material("glossy");
        bulb.GlossyBulbMaterial = glossy;

        // With no light effect set, LightUp leaves the materials as they are.
        bulb.LightUp();
        Assert.Equal("yellow", renderer.GetDrawMaterial(0).Name);

        bulb.LightEffect = effect;
        bulb.LightUp();
        Assert.Same(glossy, renderer.GetDrawMaterial(0));
        // The glass slot keeps its material, though the name shows that the renderer now draws its
        // own instance.
        Assert.Equal("glass (Instance)", renderer.GetDrawMaterial(1).Name);
        Assert.True(effect.ActiveSelf);
        // The name check is case-sensitive, and the "(Instance)" suffix does not prevent a match.
        Assert.False(Bulb.IsABulbMaterial(new Material("Yellow (Instance)")));
        Assert.True(Bulb.IsABulbMaterial(new Material("yellowTransparent (Instance)")));
    }
}
