using System.Numerics;

namespace Tovask.Scripts.Systems.FXSystem;

/// <summary>Plays effect bundles at a place in the world.</summary>
public static class FXManager
{
    public static void PlayFX(FXSettings data) => PlayFX(data, Vector3.Zero, Quaternion.Identity, null);

    public static void PlayFX(FXSettings data, Vector3 position, Quaternion rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(data);
        var play = new FXPlayData(position, rotation, parent);
        var effects = data.Effects;
        for (int i = 0; i < effects.Count; i++) effects[i].Play(play);
    }

    /// <summary>Deactivates <paramref name="target"/> after <paramref name="seconds"/> of game time (to be played again), unless it is gone by then.</summary>
    internal static void RestLater(SceneObject target, float seconds) =>
        FXTimers.For(target.Runtime).RestAt(target, target.Runtime.Time.Time + seconds);
}
