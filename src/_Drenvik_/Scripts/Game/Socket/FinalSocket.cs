using System.Collections;
using System.Numerics;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.Collectibles;
using Engine.Physics;
using Engine.Rendering;
using Packages.Splines;
using Packages.Tweening;
using Tovask.Scripts.Systems.GameStateSystem;
using Engine.Content;

namespace _Drenvik_.Scripts.Game.Socket;

/// <summary>A socket at the end of the track: the first plug to reach one wins the level and gets its gems.</summary>
public sealed class FinalSocket : Behaviour, ICollisionEnterHandler, ITriggerEnterHandler
{
    /// <summary>The material slot that flickers when the socket wins.</summary>
    public const int FlickerSlot = 2;

    [Designer, ContentRange(0, 100_000)] public int gemsCount = 5;
    [Designer] public SplineFollower[] followers = Array.Empty<SplineFollower>();
    [Designer] public Color doColor = Color.White;
    [Designer] public SceneObject? effects;
    [Designer] public SceneObject? confetti;

    private Material? material;
    /// <summary>
    /// Cleared by the first plug and not set again in this class, so one socket pays its gems once.
    /// </summary>
    private bool shouldTrigger = true;

    public int GemsCount => gemsCount;

    public bool ShouldTrigger => shouldTrigger;

    /// <summary>This socket's own copy of its flicker material (null when the renderer lacks the slot).</summary>
    public Material? FlickerMaterial => material;

    protected override void Awake()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer is null || renderer.MaterialCount <= FlickerSlot)
        {
            // Only the flicker depends on this material; the rest of the win sequence still runs
            // without it.
            Log.Error($"FinalSocket on \"{Name}\" needs a renderer with at least {FlickerSlot + 1} materials; it will not flicker.");
            return;
        }
        material = renderer.Materials[FlickerSlot];
    }

    public void OnCollisionEnter(Collision collision) => OnTouched(collision.SceneObject);

    /// <summary>A socket whose plate is a volume (the shipped one) docks the plug that enters it.</summary>
    public void OnTriggerEnter(Collider other) => OnTouched(other.SceneObject);

    /// <summary>The win sequence, all at once, for whatever began touching the socket.</summary>
    public void OnTouched(SceneObject other)
    {
        if (!shouldTrigger) return;
        var plug = other.GetComponent<Plug>();
        if (plug is null) return;
        // Closed only after a plug is found, so other objects do not use up the win, and before
        // the rewards, so a further touch cannot repeat them.
        shouldTrigger = false;
        GameStateManager.CurrentState = GameState.None;
        plug.PlugInFinalSocket(Transform.Position);
        CollectiblesCounter.AddGems(gemsCount);
        StartRoutine(StartFollowersWithInterval(0.5f));
        PunchScale();
        StartColorFlickering();
        ActivateEffects();
        ActivateConfetti();
        StartRoutine(ReloadLevelDelayed(2f));
    }

    public void PunchScale() =>
        Transform.TweenPunchScale(new Vector3(0.4f, 0f, 0f), 0.5f, vibrato: 3, elasticity: 1f).SetEase(Ease.InOutSine);

    public void StartColorFlickering()
    {
        if (material is null) return;
        var m = material;
        // Swings between the material's colour and doColor, half a second each way, without end.
        // The material is set as the tween's target so that OnDestroy can find and kill it.
        Tweens.To(() => m.Color, c => m.Color = c, doColor, 0.5f).SetTarget(m).SetLoops(-1, LoopType.Yoyo);
    }

    public void ActivateEffects() => effects?.SetActive(true);

    public void ActivateConfetti() => confetti?.SetActive(true);

    public IEnumerator StartFollowersWithInterval(float interval)
    {
        foreach (var follower in followers)
        {
            if (follower is { IsAlive: true }) follower.Follow = true;
            // The wait also follows a missing or dead follower, so the others keep their times: at
            // 0.5 seconds the fourth starts after 1.5.
            yield return new WaitForSeconds(interval);
        }
    }

    /// <summary>
    /// Loads nothing itself: after the delay it only moves the game state to LevelComplete.
    /// </summary>
    public IEnumerator ReloadLevelDelayed(float delay)
    {
        yield return new WaitForSeconds(delay);
        GameStateManager.CurrentState = GameState.LevelComplete;
    }

    protected override void OnDestroy()
    {
        if (material is not null) Tweens.Kill(material);
    }
}
