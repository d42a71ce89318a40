using Engine.Core;
using Engine.Content;

namespace Engine.Rendering;

/// <summary>The directional light (the sun): shines along its transform's forward axis.</summary>
public sealed class Light : Component, IEngineComponent
{
    [Designer] public Color Color { get; set; } = new(1f, 0.97f, 0.92f);
    [Designer, ContentRange(0, 100)] public float Intensity { get; set; } = 1f;

    void IEngineComponent.OnRegistered(Runtime runtime) => RenderWorld.Of(runtime).Add(this);
    void IEngineComponent.OnUnregistered(Runtime runtime) => RenderWorld.Of(runtime).Remove(this);
}
