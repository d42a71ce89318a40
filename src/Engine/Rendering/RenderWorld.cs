using System.Numerics;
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
    public Color AmbientSky { get; set; } = new(0.55f, 0.6f, 0.7f);
    public Color AmbientGround { get; set; } = new(0.3f, 0.28f, 0.28f);

    /// <summary>Distance fog towards the camera's clear colour; an end at or below the start turns it off.</summary>
    public float FogStart { get; set; } = 35f;
    public float FogEnd { get; set; } = 170f;

    /// <summary>Whether the main light casts shadows (a shadow map); the quality level can switch them off.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Texels along a side of the shadow map.</summary>
    public int ShadowMapSize
    {
        get => shadowMapSize;
        set
        {
            if (value < 256 || value > 8192) throw new ArgumentOutOfRangeException(nameof(ShadowMapSize), value, "A shadow map has 256 to 8192 texels a side.");
            shadowMapSize = value;
        }
    }

    private int shadowMapSize = 2048;

    /// <summary>
    /// The heights between which shadows are wanted (where the play is), or null for the whole view.
    /// A follow camera sets it round what it follows, so the map's texels go to the track.
    /// </summary>
    public (float Floor, float Ceiling)? ShadowBand { get; set; }

    /// <summary>How far from the camera shadows reach; they fade out over the last fifth.</summary>
    public float ShadowDistance { get; set; } = 58f;

    /// <summary>
    /// Frames from one drawing of the shadow map to the next: 1 draws it every frame; 2 keeps each
    /// map for a second frame, which halves its cost where a pass is dear (a software rasteriser).
    /// </summary>
    public int ShadowRefreshInterval
    {
        get => shadowRefreshInterval;
        set
        {
            if (value < 1 || value > 4) throw new ArgumentOutOfRangeException(nameof(ShadowRefreshInterval), value, "A shadow map is drawn every 1 to 4 frames.");
            shadowRefreshInterval = value;
        }
    }

    private int shadowRefreshInterval = 1;

    /// <summary>Shadow edges softened over two texels (nine lookups) rather than one (four).</summary>
    public bool WideShadowFilter { get; set; } = true;

    /// <summary>The quality level last applied, or null while the engine's defaults (the highest) stand.</summary>
    public int? QualityLevel { get; private set; }

    /// <summary>
    /// The engine's quality levels: 0 draws no shadows (the cheapest), 1 soft shadows on a small map
    /// drawn every other frame with the narrow filter (its texels are twice as wide), 2 and above on the
    /// full map every frame with the wide one. Unknown levels above count as the highest.
    /// </summary>
    public void ApplyQualityLevel(int level)
    {
        if (level < 0) throw new ArgumentOutOfRangeException(nameof(level), level, "A quality level is 0 or more.");
        QualityLevel = level;
        Shadows = level >= 1;
        ShadowMapSize = level == 1 ? 1024 : 2048;
        ShadowRefreshInterval = level == 1 ? 2 : 1;
        WideShadowFilter = level != 1;
    }

    /// <summary>
    /// Back to the engine's defaults (the highest level), as if no level had been asked for: the window
    /// then picks one by its renderer again, as at start-up.
    /// </summary>
    public void ClearQualityLevel()
    {
        ApplyQualityLevel(2);
        QualityLevel = null;
    }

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

    /// <summary>The world matrix a renderer is drawn with: bodies between their last two physics steps.</summary>
    public Matrix4x4 DrawnMatrix(MeshRenderer renderer) => renderer.Transform.DrawnLocalToWorldMatrix;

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
