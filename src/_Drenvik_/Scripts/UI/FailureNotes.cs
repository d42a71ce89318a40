using System.Numerics;
using _Drenvik_.Scripts.Game.WorldLimits;
using Engine.Input;
using Engine.Rendering;
using Tovask.Scripts.Systems.GameStateSystem;
using Engine.UI;

namespace _Drenvik_.Scripts.UI;

/// <summary>
/// The failed screen's account of the loss: what happened, in a player's words, and a marker on the spot
/// where it happened. The camera stops following when a level fails, so the view holds the moment and
/// the marker stays over it.
/// </summary>
public sealed class FailureNotes : Behaviour, ILateUpdate
{
    [Designer] public Text? headline;
    [Designer] public Text? advice;
    /// <summary>A ring drawn over the spot; hidden when the loss has no one spot (the autopilot gave up).</summary>
    [Designer] public RectTransform? marker;
    /// <summary>The screen's bulb badge: it gives the marker the middle of the screen, where the spot usually is.</summary>
    [Designer] public SceneObject? badge;

    /// <summary>Window pixels kept clear at the screen's edge when the spot lies outside the view.</summary>
    public const float EdgeMargin = 60f;

    public FailCause Cause { get; private set; }

    protected override void OnEnable()
    {
        // The screen is built shown and hidden at once; only a shown failure has a cause to tell.
        if (GameStateManager.CurrentState != GameState.LevelFailed) return;
        Cause = LevelFailure.CauseOrOther();
        // The hint strip lies under this screen's light dim: it must not be read through it.
        Runtime.FindObjectOfType<Game.Hints.TrackHints>()?.HideNow();
        var (line, tip) = LevelFailure.Words(Cause);
        if (headline is not null) headline.Value = line;
        if (advice is not null) advice.Value = tip;
        marker?.SceneObject.SetActive(LevelFailure.Where is not null);
        badge?.SetActive(LevelFailure.Where is null);
        LateUpdate();
    }

    public void LateUpdate()
    {
        if (marker is null || LevelFailure.Where is not { } where || Camera.Main is not { } camera) return;
        var screen = GameInput.Screen;
        var p = camera.WorldToScreenPoint(where);
        if (float.IsNaN(p.X)) return;
        // Behind the camera or off the edge: held at the nearest edge, so it still points the way.
        float x = Math.Clamp(p.X, EdgeMargin, MathF.Max(EdgeMargin, screen.Width - EdgeMargin));
        float y = Math.Clamp(p.Z < 0 ? screen.Height - EdgeMargin : p.Y, EdgeMargin, MathF.Max(EdgeMargin, screen.Height - EdgeMargin));
        if (marker.Transform.Parent is not { } parent) return;
        var local = parent.InverseTransformPoint(new Vector3(x, screen.Height - y, 0f));
        marker.Transform.LocalPosition = new Vector3(local.X, local.Y, marker.Transform.LocalPosition.Z);
        // A slow throb on real time, so it draws the eye without hiding what lies under it.
        float throb = 1f + 0.08f * MathF.Sin((float)Runtime.Current.Time.UnscaledTime * 5f);
        marker.Transform.LocalScale = new Vector3(throb, throb, 1f);
    }
}
