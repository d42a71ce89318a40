/*
 * Checks how a child transform under a moved, turned and scaled parent yields its world values.
 * Pair builds the same two-level hierarchy from one row of Parents, and both tests take their
 * child from it. One test rebuilds the world matrix from the child's own world parts; the other
 * drives two identical children along different setters and compares the local values that result.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// The last two rows matter most: uneven scale about a slanted axis, where multiplying local
    /// matrices would give a sheared child, and a mirrored X axis.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3> Parents => new()
    {
        { Vector3.Zero, Vector3.One, 0f, Vector3.UnitY },
        { new Vector3(3f, -2f, 7f), Vector3.One, 35f, Vector3.UnitY },
        { new Vector3(-1f, 4f, 0.5f), new Vector3(2f, 0.5f, 3f), 120f, Vector3.Normalize(new Vector3(1f, 2f, -3f)) },
        { new Vector3(10f, 0f, -60f), new Vector3(-1f, 1f, 1f), 270f, Vector3.UnitX },
    };

    private static (Transform Parent, Transform Child) Pair(Vector3 position, Vector3 scale, float degrees, Vector3 axis)
    {
        _ = new HeadlessHost(frameTime: 0.02);
        var parent = new SceneObject("Parent").Transform;
        parent.LocalPosition = position;
        parent.LocalScale = scale;
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);
        var child = new SceneObject("Child", parent).Transform;
        child.LocalPosition = new Vector3(0.3f, -1.1f, 2.5f);
        child.LocalScale = new Vector3(1.5f, 1f, 0.75f);
        child.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, -0.2f, 1.3f);
        return (parent, child);
    }

    [Theory]
    [MemberData(nameof(Parents))]
    public void The_world_matrix_is_scale_then_rotation_then_translation(Vector3 position, Vector3 scale, float degrees, Vector3 axis)
    {
        var (_, child) = Pair(position, scale, degrees, axis);
        // System.Numerics multiplies row vectors from the left, so the leftmost matrix, the scale,
        // acts first.
        var expected = Matrix4x4.CreateScale(child.LossyScale) * Matrix4x4.CreateFromQuaternion(child.Rotation) * Matrix4x4.CreateTranslation(child.Position);
        var m = child.LocalToWorldMatrix;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(expected[r, c], m[r, c], 6);
    }

    [Theory]
    [MemberData(nameof(Parents))]
    public void Setting_position_and_rotation_together_is_setting_each(Vector3 position, Vector3 scale, float degrees, Vector3 axis)
    {
        var target = new Vector3(4f, 1f, -3f);
        var turn = Quaternion.CreateFromYawPitchRoll(-0.7f, 0.1f, 0.25f);
        var (_, apart) = Pair(position, scale, degrees, axis);
        apart.Position = target;
        apart.Rotation = turn;
        var (_, together) = Pair(position, scale, degrees, axis);
        // Building the pair already runs setters, so the version is read and the flag cleared
        // here, leaving the combined call to account for both changes.
        int version = together.Version;
        together.HasChanged = false;
        together.SetPositionAndRotation(target, turn);

        // No tolerance is given, so both routes must reach exactly the same floats.
        Assert.Equal(apart.LocalPosition, together.LocalPosition);
        Assert.Equal(apart.LocalRotation, together.LocalRotation);
        Assert.True(together.HasChanged);
        Assert.True(together.Version > version);
    }
}
