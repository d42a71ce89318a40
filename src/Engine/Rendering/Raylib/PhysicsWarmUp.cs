using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Rendering.Raylib;

/// <summary>
/// Plays a throwaway physics scene before the game starts: boxes, spheres, capsules and a jointed
/// chain falling onto a box and a triangle mesh, through a trigger, one of them fast enough for
/// continuous collision. The physics library's contact code is compiled fully optimised on first
/// use, 10–20 ms a method; without this the first contacts of a level stall a frame or two.
/// </summary>
public static class PhysicsWarmUp
{
    private sealed class Listener : Component, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
    {
        public int Events;
        public void OnCollisionEnter(Collision collision) => Events++;
        public void OnCollisionStay(Collision collision) => Events++;
        public void OnCollisionExit(Collision collision) => Events++;
        public void OnTriggerEnter(Collider other) => Events++;
        public void OnTriggerStay(Collider other) => Events++;
        public void OnTriggerExit(Collider other) => Events++;
    }

    /// <summary>
    /// Runs the scene on its own runtime (which becomes the current one while it runs: call this
    /// before the game's runtime is made, from one thread). Returns the contact events seen.
    /// </summary>
    public static int Run(int frames = 90)
    {
        var runtime = new Runtime();
        var gravity = Physics.Physics.Gravity;
        try
        {
            var floor = new SceneObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);

            var ramp = new SceneObject("Ramp");
            ramp.Transform.Position = new Vector3(4f, 0.05f, 0f);
            ramp.AddComponent<MeshCollider>().SharedMesh = PrimitiveMeshes.Box(new Vector3(3f, 0.1f, 3f));

            var gate = new SceneObject("Gate");
            gate.Transform.Position = new Vector3(0f, 1.5f, 0f);
            var gateBox = gate.AddComponent<BoxCollider>();
            gateBox.Size = new Vector3(20f, 0.5f, 20f);
            gateBox.IsTrigger = true;
            var listener = gate.AddComponent<Listener>();

            Body("Box", new Vector3(-2f, 3f, 0f)).AddComponent<BoxCollider>().Size = Vector3.One;
            Body("Ball", new Vector3(4f, 3f, 0.3f)).AddComponent<SphereCollider>().Radius = 0.4f;
            var fast = Body("Fast", new Vector3(2f, 6f, 0f));
            fast.AddComponent<SphereCollider>().Radius = 0.2f;
            var fastBody = fast.GetComponent<Rigidbody>()!;
            fastBody.ContinuousCollision = true;
            fastBody.Velocity = new Vector3(0f, -60f, 0f);
            fast.AddComponent<Listener>();

            Rigidbody? previous = null;
            for (int i = 0; i < 4; i++)
            {
                var link = Body("Link", new Vector3(-1f + i * 0.6f, 2.2f, 2f));
                var capsule = link.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.2f;
                capsule.Height = 0.6f;
                capsule.Direction = CapsuleDirection.X;
                link.AddComponent<Listener>();
                if (previous is not null)
                {
                    var joint = link.AddComponent<ConfigurableJoint>();
                    joint.ConnectedBody = previous;
                    joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
                    joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Limited;
                    joint.AutoConfigureConnectedAnchor = true;
                    joint.HighAngularXLimit = new SoftJointLimit(60f, 0f, 0f);
                    joint.AngularYLimit = new SoftJointLimit(60f, 0f, 0f);
                    joint.AngularZLimit = new SoftJointLimit(60f, 0f, 0f);
                    joint.YDrive = joint.ZDrive = new JointDrive(0f, 20f, 0f);
                }
                previous = link.GetComponent<Rigidbody>();
            }

            for (int i = 0; i < frames; i++) runtime.RunFrame(1.0 / 60.0);
            return listener.Events;
        }
        finally
        {
            foreach (var root in runtime.RootObjects.ToArray()) runtime.DestroyImmediate(root);
            Physics.Physics.Gravity = gravity;
        }
    }

    private static SceneObject Body(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<Rigidbody>();
        return o;
    }
}
