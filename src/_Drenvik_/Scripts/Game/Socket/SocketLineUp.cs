using System.Numerics;
using _Drenvik_.Scripts.Game.Leveling;
using Engine.Rendering;
using Packages.Joystick;
using Tovask.Scripts.Systems.GameStateSystem;

namespace _Drenvik_.Scripts.Game.Socket;

/// <summary>
/// The line-up cue of a final socket: while the plug comes up to it, a ring around its hole glows, amber
/// while the plug rides too high or too low to go in, green once it is level with the hole, so a player
/// lifts the plug in time and docks driving forward rather than backing up after overshooting. Only the
/// socket the plug is heading for (the nearest armed one ahead) shows it.
/// </summary>
public sealed class SocketLineUp : Behaviour, ILateUpdate
{
    /// <summary>Metres before the socket's plate from which the cue shows.</summary>
    public const float ShowFrom = 11f;
    /// <summary>How far above or below the hole the head may ride and still go in.</summary>
    public const float LevelWithin = 0.6f;

    public static readonly Color Off = Color.FromHex("#FFB03B");
    public static readonly Color On = Color.FromHex("#4CFF7A");

    [Designer] public MeshRenderer? ring;
    /// <summary>The hole's centre in the socket's own space.</summary>
    [Designer] public Vector3 hole;

    // The cues of the loaded level, so each finds the nearest without a search every frame.
    private static readonly List<SocketLineUp> live = new();

    /// <summary>How much of the joystick ring shows while it lies over the socket the plug heads for.</summary>
    public const float RingOpacityOverSocket = 0.25f;

    private FinalSocket? socket;
    private Material? material;
    private FloatingJoystick? joystick;
    private bool dimmedRing;
    private bool searched;

    /// <summary>Whether the cue shows now, and whether the plug is level with the hole.</summary>
    public bool Showing { get; private set; }
    public bool LinedUp { get; private set; }

    protected override void Awake()
    {
        socket = GetComponent<FinalSocket>();
        if (ring is not null && ring.SharedMaterials.Length > 0)
        {
            // Its own copy: each socket's ring lights on its own.
            material = new Material(ring.SharedMaterials[0]);
            ring.SharedMaterials = new[] { material };
            ring.SceneObject.SetActive(false);
        }
    }

    protected override void OnEnable() => live.Add(this);

    protected override void OnDisable() => live.Remove(this);

    public void LateUpdate()
    {
        var head = GameplayManager.CurrentPositionOfCable;
        var at = Transform.TransformPoint(hole);
        float ahead = at.Z - head.Z;
        bool show = GameStateManager.CurrentState == GameState.Game && socket is { ShouldTrigger: true }
            && ahead is > 0f and < ShowFrom && IsNearestAhead(head.Z, at.Z);
        Showing = show;
        LinedUp = show && MathF.Abs(head.Y - at.Y) < LevelWithin;
        KeepRingOffSocket(show, at);
        if (ring is null || material is null) return;
        if (ring.SceneObject.ActiveSelf != show) ring.SceneObject.SetActive(show);
        if (!show) return;
        float near = 1f - ahead / ShowFrom;
        float throb = 0.5f + 0.5f * MathF.Sin((float)Clock.Time * (LinedUp ? 9f : 5f));
        var c = LinedUp ? On : Off;
        material.Color = c.WithAlpha(0.35f + 0.45f * near + 0.2f * throb);
        ring.Transform.LocalScale = new Vector3(1f + 0.06f * throb);
    }

    /// <summary>The joystick's ring is drawn faint while it lies over this socket, so it never hides the aim.</summary>
    private void KeepRingOffSocket(bool show, Vector3 at)
    {
        if (!searched)
        {
            searched = true;
            joystick = Runtime.FindObjectOfType<CableManagement.CableSpawner>()?.Joystick;
        }
        if (joystick is null) return;
        bool over = false;
        if (show && Camera.Main is { } camera && joystick.Background is { } ring)
        {
            var p = camera.WorldToScreenPoint(at);
            var r = ring.RectTransform.ScreenRect;
            const float margin = 40f;
            over = p.Z > 0 && p.X > r.X - margin && p.X < r.X + r.Width + margin && p.Y > r.Y - margin && p.Y < r.Y + r.Height + margin;
        }
        if (over) joystick.Opacity = RingOpacityOverSocket;
        else if (dimmedRing) joystick.Opacity = 1f;
        dimmedRing = over;
    }

    private bool IsNearestAhead(float headZ, float myZ)
    {
        foreach (var other in live)
        {
            // Another run's (a test's host) or a destroyed level's cue is not this level's.
            if (ReferenceEquals(other, this) || !other.IsAlive || other.SceneObject.Runtime != SceneObject.Runtime || other.socket is not { ShouldTrigger: true }) continue;
            float z = other.Transform.TransformPoint(other.hole).Z;
            if (z > headZ && z < myZ) return false;
        }
        return true;
    }
}
