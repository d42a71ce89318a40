using System.Numerics;
using Engine.Core;
using Engine.Content;

namespace Engine.Rendering;

/// <summary>
/// Emits camera-facing particles by rate and bursts. Particles leave in a cone around the
/// object's up axis (<see cref="Spread"/> 180 is every direction), age on game time and fade
/// through size and colour over their life. Under a UI canvas the units are canvas units.
/// </summary>
public sealed class ParticleSystem : Component, IUpdate, IEngineComponent
{
    private Particle[] particles = Array.Empty<Particle>();
    private float playTime;
    private float emitDebt;
    private int nextBurst;
    private uint rng;
    private bool playing;
    private bool emitting;

    [Designer, ContentRange(0, 600)] public float Duration { get; set; } = 1f;
    [Designer] public bool Looping { get; set; }
    [Designer] public bool PlayOnAwake { get; set; } = true;
    [Designer, ContentRange(0, 10000)] public int MaxParticles { get; set; } = 200;
    [Designer, ContentRange(0, 10000)] public float EmissionRate { get; set; }
    [Designer] public ParticleBurst[] Bursts { get; set; } = Array.Empty<ParticleBurst>();
    [Designer] public FloatRange StartLifetime { get; set; } = new(0.6f, 1f);
    [Designer] public FloatRange StartSpeed { get; set; } = new(2f, 4f);
    [Designer] public FloatRange StartSize { get; set; } = new(0.15f, 0.3f);
    [Designer] public FloatRange StartSpin { get; set; } = new(0f, 0f);
    [Designer] public Color StartColor { get; set; } = Color.White;
    /// <summary>Colour multiplier at the end of life (from white at birth); a zero alpha fades out.</summary>
    [Designer] public Color EndColor { get; set; } = new(1, 1, 1, 0);
    /// <summary>Size multiplier at birth and at death.</summary>
    [Designer, ContentRange(0, 100)] public float StartSizeFactor { get; set; } = 1f;
    [Designer, ContentRange(0, 100)] public float EndSizeFactor { get; set; } = 0.3f;
    /// <summary>Half-angle in degrees of the cone around the up axis that particles leave in.</summary>
    [Designer, ContentRange(0, 180)] public float Spread { get; set; } = 25f;
    /// <summary>Particles start anywhere within this radius of the emitter.</summary>
    [Designer, ContentRange(0, 1000)] public float Radius { get; set; }
    /// <summary>Acceleration in simulation units per second squared.</summary>
    [Designer] public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    /// <summary>Fraction of speed lost per second.</summary>
    [Designer, ContentRange(0, 100)] public float Drag { get; set; }
    [Designer] public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;
    [Designer] public Texture? Texture { get; set; }
    /// <summary>Adds light instead of covering (sparks, glows).</summary>
    [Designer] public bool Additive { get; set; }
    /// <summary>Ages on real time, so it keeps moving while the game is paused (UI effects).</summary>
    [Designer] public bool UseUnscaledTime { get; set; }
    [Designer] public int Seed { get; set; } = 1;

    public int ParticleCount { get; private set; }
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, ParticleCount);

    /// <summary>True from Play until it stopped emitting and its last particle died.</summary>
    public bool IsPlaying => playing;
    public bool IsEmitting => emitting;

    protected override void Awake()
    {
        EnsureCapacity();
        rng = (uint)Seed * 747796405u + 2891336453u;
        if (rng == 0) rng = 1;
        if (PlayOnAwake) Play();
    }

    // A copy made with its level takes its particle room then, not when it is first shown during play.
    protected override void OnCloned(Component source) => EnsureCapacity();

    /// <summary>Starts a fresh cycle (restarting one that runs); live particles carry on.</summary>
    public void Play()
    {
        EnsureCapacity();
        if (!IsSortedByTime(Bursts)) Bursts = Bursts.OrderBy(b => b.Time).ToArray();
        playing = true;
        emitting = true;
        playTime = 0;
        emitDebt = 0;
        nextBurst = 0;
        FireBursts(0f);
    }

    /// <summary>Stops emitting; live particles finish their life unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) Clear();
        if (ParticleCount == 0) playing = false;
    }

    public void Clear() => ParticleCount = 0;

    /// <summary>Emits particles at once, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        for (int i = 0; i < count && ParticleCount < particles.Length; i++) Spawn();
        if (ParticleCount > 0) playing = true;
    }

    /// <summary>Advances the simulation; the frame loop calls it with the frame's delta.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (emitting)
        {
            playTime += dt;
            if (EmissionRate > 0)
            {
                emitDebt += EmissionRate * dt;
                while (emitDebt >= 1f)
                {
                    emitDebt -= 1f;
                    if (ParticleCount < particles.Length) Spawn();
                }
            }
            float duration = Math.Max(Duration, 1e-3f);
            while (playTime >= duration)
            {
                FireBursts(duration);
                if (!Looping) { emitting = false; break; }
                playTime -= duration;
                nextBurst = 0;
            }
            if (emitting) FireBursts(playTime);
        }

        var g = Gravity * dt;
        float keep = Drag > 0 ? MathF.Exp(-Drag * dt) : 1f;
        for (int i = 0; i < ParticleCount; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--ParticleCount];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + g) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
        if (!emitting && ParticleCount == 0) playing = false;
    }

    /// <summary>Size and colour of a particle now, after the over-life changes.</summary>
    public void Evaluate(in Particle p, out float size, out Color color)
    {
        float t = p.Life01;
        size = p.Size * (StartSizeFactor + (EndSizeFactor - StartSizeFactor) * t);
        color = p.Color * Color.LerpUnclamped(Color.White, EndColor, t);
    }

    /// <summary>Position of a particle in world space (or canvas space under a canvas).</summary>
    public Vector3 WorldPosition(in Particle p) =>
        SimulationSpace == ParticleSpace.Local ? Transform.TransformPoint(p.Position) : p.Position;

    public void Update() => Simulate(UseUnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime);

    private void FireBursts(float upTo)
    {
        var bursts = Bursts;
        while (nextBurst < bursts.Length && bursts[nextBurst].Time <= upTo)
        {
            for (int i = 0; i < bursts[nextBurst].Count && ParticleCount < particles.Length; i++) Spawn();
            nextBurst++;
        }
    }

    private static bool IsSortedByTime(ParticleBurst[] bursts)
    {
        for (int i = 1; i < bursts.Length; i++)
            if (bursts[i].Time < bursts[i - 1].Time) return false;
        return true;
    }

    private void EnsureCapacity()
    {
        int max = Math.Max(1, MaxParticles);
        if (particles.Length != max)
        {
            Array.Resize(ref particles, max);
            ParticleCount = Math.Min(ParticleCount, max);
        }
    }

    private void Spawn()
    {
        ref var p = ref particles[ParticleCount++];
        var dirLocal = RandomInCone(Spread);
        var offsetLocal = Radius > 0 ? RandomInSphere() * Radius : Vector3.Zero;
        float speed = StartSpeed.Lerp(Next());
        if (SimulationSpace == ParticleSpace.World)
        {
            p.Position = Transform.TransformPoint(offsetLocal);
            p.Velocity = Transform.TransformDirection(dirLocal) * speed;
        }
        else
        {
            p.Position = offsetLocal;
            p.Velocity = dirLocal * speed;
        }
        p.Age = 0;
        p.Lifetime = Math.Max(0.01f, StartLifetime.Lerp(Next()));
        p.Size = StartSize.Lerp(Next());
        p.Color = StartColor;
        p.Rotation = Next() * 360f;
        p.Spin = StartSpin.Lerp(Next());
    }

    private Vector3 RandomInCone(float halfAngleDegrees)
    {
        float cosMax = MathF.Cos(Math.Clamp(halfAngleDegrees, 0f, 180f) * MathF.PI / 180f);
        float cos = 1f - Next() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = Next() * MathF.Tau;
        return new Vector3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi));
    }

    private Vector3 RandomInSphere()
    {
        var d = RandomInCone(180f);
        return d * MathF.Cbrt(Next());
    }

    private float Next()
    {
        // xorshift: cheap, seedable and the same on every machine.
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng & 0xFFFFFF) / 16777216f;
    }

    void IEngineComponent.OnRegistered(Runtime runtime) => RenderWorld.Of(runtime).Add(this);
    void IEngineComponent.OnUnregistered(Runtime runtime) => RenderWorld.Of(runtime).Remove(this);
}
