using System.Numerics;
using _Drenvik_.Scripts.Game.Autopilot;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.Obstacles;
using _Drenvik_.Scripts.Game.Socket;
using Engine.UI;
using Packages.Joystick;
using Tovask.Scripts.Systems.GameStateSystem;
using Tovask.Scripts.Systems.SaveSystem;

namespace _Drenvik_.Scripts.Game.Hints;

/// <summary>The moves the game teaches, each once learned kept in the save.</summary>
public enum Hint
{
    Climb = 0,
    HangingSocket = 1,
    Food = 2,
    Gems = 3,
    Gap = 4,
    HangingSaw = 5,
    RisingSaw = 6,
    Hammer = 7,
    MovingSocket = 8,
}

/// <summary>
/// Short hints the first times a move matters: when the head has pressed into a step for about a second,
/// on the way to the first hanging socket, at the first food and gem, and at the first gap, saw, hammer
/// and moving socket. A hint is learned once the move is done (climbed, docked, eaten, picked up, passed)
/// and is then never shown again; until then it shows at most once a level. One hint at a time, in a strip
/// under the progress bar: clear of the cable (the camera keeps it in the middle), of the joystick (where
/// the thumb is, in the lower half) and of the end screens and panels (which draw over it); it takes no input.
/// </summary>
public sealed class TrackHints : Behaviour, IUpdate
{
    /// <summary>Seconds the head must press into a step before the climb hint shows.</summary>
    public const float PressSeconds = 1f;
    /// <summary>How far ahead of the head an object must come for its hint.</summary>
    private const float Ahead = 7f;
    private const float MinShowSeconds = 2.5f;
    private const float MaxShowSeconds = 6f;
    private const float FadeSeconds = 0.25f;

    [Designer] public Text? label;
    [Designer] public CanvasGroup? group;

    private static readonly string[] Texts =
    {
        "Drag up to climb the step",
        "Lift the plug into a socket to win",
        "Food makes your cable longer",
        "Gems buy new cables in the shop",
        "Drag up to jump the gap",
        "Stay low under the saws",
        "Wait for the saw to sink, then go",
        "Dash past once the hammer has swung by",
        "Drive into the socket to ride across",
    };

    private TrackMap? map;
    private Cable? cable;
    private FloatingJoystick? joystick;
    private int learned;
    private int shownThisLevel;
    private Hint? showing;
    private float shownFor;
    private float pressTime;
    private float climbTop = float.NaN;
    private float passZ = float.NaN;
    private float lastHeadZ;

    /// <summary>The hint on screen now, if any.</summary>
    public Hint? Showing => showing;

    public static bool IsLearned(Hint hint) => (Learned() & (1 << (int)hint)) != 0;

    private static int Learned() => SaveManager.Load(SaveKeys.LearnedHints, 0, 0, int.MaxValue);

    protected override void Awake()
    {
        learned = Learned();
        if (group is not null) group.Alpha = 0f;
    }

    public void Update()
    {
        float dt = Clock.DeltaTime;
        var state = GameStateManager.CurrentState;
        if (state == GameState.Game) Watch(dt);
        // Docked after the hint was shown: learned by doing it, even if the hint had faded by then.
        else if (state == GameState.None && (shownThisLevel & (1 << (int)Hint.HangingSocket)) != 0) Learn(Hint.HangingSocket);
        if (state != GameState.Game && showing is not null) Hide();
        if (group is not null)
        {
            float target = showing is null ? 0f : 1f;
            group.Alpha = group.Alpha < target ? MathF.Min(target, group.Alpha + dt / FadeSeconds) : MathF.Max(target, group.Alpha - dt / FadeSeconds);
        }
    }

    private void Watch(float dt)
    {
        if (map is null)
        {
            // The generated track is built before play starts; read it once, at the first frame of play.
            map = TrackMap.Scan(Runtime);
            cable = Runtime.FindObjectOfType<Cable>();
            // The joystick the cable is steered by, as the scene handed it to the spawner.
            joystick = Runtime.FindObjectOfType<CableSpawner>()?.Joystick;
            foods.AddRange(Runtime.FindObjectsOfType<Food>());
            gems.AddRange(Runtime.FindObjectsOfType<Gem>());
        }
        if (cable is not { IsAlive: true } || cable.SegmentsCount == 0) return;
        var head = cable.CurrentPosition();
        float speed = dt > 0 ? (head.Z - lastHeadZ) / dt : 0f;
        lastHeadZ = head.Z;

        if (showing is { } hint)
        {
            shownFor += dt;
            // Done is learned at once; the hint stays long enough to be read unless a new move needs the strip.
            bool done = Done(hint, head);
            if (done) Learn(hint);
            // Food and gems give way at once to an obstacle coming up.
            bool minor = hint is Hint.Food or Hint.Gems;
            if ((done || minor || shownFor > MinShowSeconds) && Wanted(head, speed, dt) is { } instead
                && (done || shownFor > MinShowSeconds || instead is not (Hint.Food or Hint.Gems))) { Show(instead, head); return; }
            if ((done && shownFor > MinShowSeconds) || shownFor > MaxShowSeconds || (shownFor > MinShowSeconds && !StillMatters(hint, head))) Hide();
            return;
        }
        if (Wanted(head, speed, dt) is { } next) Show(next, head);
    }

    /// <summary>The hint the moment calls for, in the order they matter most.</summary>
    private Hint? Wanted(Vector3 head, float speed, float dt)
    {
        // Pressing forward into a step without getting on: the head is stuck at the riser.
        float floor = map!.FloorAt(head.Z);
        float higher = map.HighestFloor(head.Z + 0.3f, head.Z + 1.6f);
        bool pressing = joystick is { } j && j.Direction.X > 0.3f && j.Direction.Y < 0.45f && speed < 0.6f
            && !float.IsNaN(floor) && !float.IsNaN(higher) && higher > floor + 0.3f && head.Y < higher + 0.3f;
        pressTime = pressing ? pressTime + dt : 0f;
        if (pressTime >= PressSeconds && Open(Hint.Climb)) { climbTop = higher; return Hint.Climb; }

        foreach (var s in map.FinalSockets)
            if (s.IsAlive && s.ShouldTrigger && s.Transform.Position.Z - BlocksFace - head.Z is > 0f and < Ahead && Open(Hint.HangingSocket))
                return Hint.HangingSocket;
        foreach (var ms in map.MovingSockets)
            if (ms.IsAlive && ms.TargetPlug is null && Near(ms.Transform.Position.Z, head) && Open(Hint.MovingSocket))
                return Pass(Hint.MovingSocket, ms.Transform.Position.Z + 2f);
        foreach (var h in map.Hammers)
            if (h.IsAlive && Near(h.Transform.Position.Z - 3f, head) && Open(Hint.Hammer))
                return Pass(Hint.Hammer, h.Transform.Position.Z + 3.5f);
        foreach (var b in map.Blades)
        {
            if (!b.IsAlive) continue;
            var (c, r) = TrackMap.BladeCircle(b);
            if (!Near(c.Z - r, head)) continue;
            var kind = b.GetComponent<Shuttle>() is not null ? Hint.RisingSaw : Hint.HangingSaw;
            if (Open(kind)) return Pass(kind, c.Z + r + 1f);
        }
        float gap = map.NextGapStart(head.Z, Ahead);
        if (!float.IsNaN(gap) && gap > head.Z && Open(Hint.Gap)) return Pass(Hint.Gap, map.GapEnd(gap) + 1f);
        foreach (var f in foods)
            if (f.IsAlive && f.SceneObject.ActiveInHierarchy && f.CanTrigger && Near(f.Transform.Position.Z, head) && Open(Hint.Food))
                return Hint.Food;
        foreach (var g in gems)
            if (g.IsAlive && g.SceneObject.ActiveInHierarchy && Near(g.Transform.Position.Z, head) && Open(Hint.Gems))
                return Hint.Gems;
        return null;
    }

    private readonly List<Food> foods = new();
    private readonly List<Gem> gems = new();

    /// <summary>How far before a final socket's origin its plate faces the cable.</summary>
    private const float BlocksFace = 2.6f;

    private static bool Near(float z, Vector3 head) => z - head.Z is > 0f and < Ahead;

    private Hint Pass(Hint hint, float z)
    {
        passZ = z;
        return hint;
    }

    private bool Open(Hint hint) => (learned & (1 << (int)hint)) == 0 && (shownThisLevel & (1 << (int)hint)) == 0;

    /// <summary>Whether the move the hint teaches has been made.</summary>
    private bool Done(Hint hint, Vector3 head) => hint switch
    {
        Hint.Climb => head.Y > climbTop + 0.25f,
        Hint.HangingSocket => false,
        Hint.Food => CollectiblesCounter.FoodCount > 0,
        Hint.Gems => CollectiblesCounter.GemsCount > 0,
        _ => head.Z > passZ,
    };

    private bool StillMatters(Hint hint, Vector3 head) => hint != Hint.Climb || head.Y < climbTop + 0.25f;

    private void Show(Hint hint, Vector3 head)
    {
        showing = hint;
        shownFor = 0f;
        shownThisLevel |= 1 << (int)hint;
        if (label is not null) label.Value = Texts[(int)hint];
        Log.Info($"Hint shown: {hint} (head at z {head.Z:0.0}).");
    }

    private void Hide() => showing = null;

    private void Learn(Hint hint)
    {
        if ((learned & (1 << (int)hint)) != 0) return;
        learned |= 1 << (int)hint;
        SaveManager.Save(SaveKeys.LearnedHints, learned);
        Log.Info($"Hint learned: {hint}.");
    }
}
