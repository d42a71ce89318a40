using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Everything one run draws: cameras, renderers, the light, particle systems, the ambient
/// settings and the UI draw list. Drawn at the Render stage by the backend set as a service.
/// </summary>
public sealed class RenderWorld
{
    private readonly Runtime runtime;
    private readonly List<Camera> cameras = new();
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Light> lights = new();
    private readonly List<ParticleSystem> particleSystems = new();

    private RenderWorld(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.AddStageHandler(FrameStage.Render, Render);
    }

    /// <summary>The render world of a run, made on first use.</summary>
    public static RenderWorld Of(Runtime runtime)
    {
        var world = runtime.GetService<RenderWorld>();
        if (world is null)
        {
            world = new RenderWorld(runtime);
            runtime.SetService(world);
        }
        return world;
    }

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    /// <summary>2D commands for this frame, written by the UI at the Layout stage.</summary>
    public UIDrawList UI { get; } = new();

    /// <summary>Ambient light from above and from below (a soft hemisphere fill).</summary>
    public Color AmbientSky { get; set; } = new(0.62f, 0.68f, 0.78f);
    public Color AmbientGround { get; set; } = new(0.36f, 0.33f, 0.32f);

    /// <summary>Distance fog towards the camera's clear colour; an end at or below the start turns it off.</summary>
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 220f;

    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in cameras)
            {
                if (c.SceneObject.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    public Light? MainLight => lights.Count > 0 ? lights[0] : null;

    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(MeshRenderer r) => renderers.Add(r);
    internal void Remove(MeshRenderer r) => renderers.Remove(r);
    internal void Add(Light l) => lights.Add(l);
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(ParticleSystem p) => particleSystems.Add(p);
    internal void Remove(ParticleSystem p) => particleSystems.Remove(p);

    private void Render()
    {
        var backend = runtime.GetService<IRenderBackend>();
        backend?.Render(this);
    }
}
