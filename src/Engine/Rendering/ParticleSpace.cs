namespace Engine.Rendering;

public enum ParticleSpace
{
    /// <summary>Particles stay where they were emitted when the emitter moves (trails, bursts).</summary>
    World,
    /// <summary>Particles move with the emitter.</summary>
    Local,
}
