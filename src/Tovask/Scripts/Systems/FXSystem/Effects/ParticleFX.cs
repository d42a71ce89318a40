using Engine.Rendering;

namespace Tovask.Scripts.Systems.FXSystem.Effects;

/// <summary>
/// Plays a copy of a particle template. One copy is kept per entry (and so per loaded asset): a play
/// within the lifetime of the last copy moves and restarts it instead of making another.
/// </summary>
[DesignerRecord]
public sealed class ParticleFX : IFX
{
    [Designer] private SceneObject? particleTemplate;
    [Designer] private float lifeTime = 1f;

    private SceneObject? particleInstance;

    public SceneObject? ParticleTemplate { get => particleTemplate; set => particleTemplate = value; }

    /// <summary>Seconds of game time after the play that made the copy until it is destroyed; 0 or less keeps it.</summary>
    public float LifeTime { get => lifeTime; set => lifeTime = value; }

    /// <summary>The live copy, or null when there is none (never made, or destroyed since).</summary>
    public SceneObject? ParticleInstance => particleInstance is { IsAlive: true } ? particleInstance : null;

    public void Play(FXPlayData data)
    {
        if (particleTemplate is null) return;
        var instance = ParticleInstance;
        bool created = instance is null;
        if (instance is null)
        {
            instance = SceneObject.Instantiate(particleTemplate, data.Position, data.Rotation, data.Parent);
            particleInstance = instance;
        }
        else
        {
            instance.Transform.Position = data.Position;
            instance.Transform.Rotation = data.Rotation;
            instance.Transform.SetParent(data.Parent);
        }
        instance.GetComponentInChildren<ParticleSystem>(includeInactive: false)?.Play();
        // Only the play that made the copy schedules its end, so a copy restarted meanwhile still goes at the first play's time.
        if (created && lifeTime > 0f) FXManager.DestroyLater(instance, lifeTime);
    }
}
