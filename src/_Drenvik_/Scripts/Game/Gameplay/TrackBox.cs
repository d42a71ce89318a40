/*
 * Sizes the collider and builds the mesh and material once, in Awake, reusing a collider or
 * renderer already on the object; setting Size or Color afterwards only stores the value.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Content;

namespace _Drenvik_.Scripts.Game.Gameplay;

/// <summary>A solid block of track (floor, step or wall) of a designer-given size, drawn as a rounded box.</summary>
public sealed class TrackBox : Component
{
    [Designer, Engine.Content.ContentRange(1e-3, 1e5)] private Vector3 size = new(3f, 0.5f, 12f);
    [Designer] private Color color = Color.FromHex("#F4EDE4");
    [Designer, ContentRange(0, 10)] private float friction = 0.6f;

    public Vector3 Size { get => size; set => size = value; }
    public Color Color { get => color; set => color = value; }

    protected override void Awake()
    {
        var box = GetComponent<BoxCollider>() ?? SceneObject.AddComponent<BoxCollider>();
        box.Size = size;
        box.Friction = friction;
        var renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        // The rounding is 0.3 of the thinnest side, capped at 0.18: the default 0.5 height gives
        // 0.15, and the cap takes over from 0.6. Below half that side, opposite roundings cannot
        // meet.
        renderer.Mesh = PrimitiveMeshes.RoundedBox(size, MathF.Min(0.18f, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.3f));
        renderer.SharedMaterial = new Material("track", color) { Smoothness = 0.2f };
    }
}
