using Engine.Rendering;
using Engine.Content;

namespace Tovask.Scripts.Systems.FXSystem.Effects;

/// <summary>
/// Plays a copy of a particle template. One copy is kept per entry (and so per loaded asset): a play
/// within the lifetime of the last copy moves and restarts it instead of making another, and after its
/// lifetime the copy rests inactive until the next play wakes it. A copy made without a parent outlives
/// scene loads, so effects played again and again make no garbage.
/// </summary>
[DesignerRecord]
public sealed class ParticleFX : IFX
{
    [Designer] private SceneObject? particleTemplate;
    [Designer, ContentRange(0, 60)] private float lifeTime = 1f;

    private SceneObject? particleInstance;

    public SceneObject? ParticleTemplate { get => particleTemplate; set => particleTemplate = value; }

    /// <summary>Seconds of game time after the play that made (or woke) the copy until it rests; 0 or less keeps it playing.</summary>
    public float LifeTime { get => lifeTime; set => lifeTime = value; }

    /// <summary>The copy, playing or resting, or null when there is none (never made, or destroyed since).</summary>
    public SceneObject? ParticleInstance => particleInstance is { IsAlive: true } ? particleInstance : null;

    public void Play(FXPlayData data)
    {
        if (particleTemplate is null) return;
        var instance = ParticleInstance;
        bool woken = instance is null || !instance.ActiveSelf;
        if (instance is null)
        {
            instance = SceneObject.Instantiate(particleTemplate, data.Position, data.Rotation, data.Parent);
            if (data.Parent is null) SceneObject.DontDestroyOnLoad(instance);
            particleInstance = instance;
        }
        else
        {
            instance.Transform.Position = data.Position;
            instance.Transform.Rotation = data.Rotation;
            if (instance.Transform.Parent != data.Parent) instance.Transform.SetParent(data.Parent);
            if (!instance.ActiveSelf) instance.SetActive(true);
        }
        instance.GetComponentInChildren<ParticleSystem>(includeInactive: false)?.Play();
        // Only the play that made or woke the copy schedules its rest, so a copy restarted meanwhile still rests at that play's time.
        if (woken && lifeTime > 0f) FXManager.RestLater(instance, lifeTime);
    }
}
