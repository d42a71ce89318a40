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
/// on the way to the first final sockets, at the first food and gem, and at the first gap, saw, hammer and
/// moving socket. A hint shows only while what it names is ahead of the cable, and stays while that holds
/// (an obstacle hint gives way to no food or gem hint while its obstacles are still ahead). It is learned
/// by doing the move, shown or not (climbed, docked by lifting the plug, eaten, picked up, passed), and is
/// then never shown again; until then it shows at most once a level. One hint at a time, in a strip under
/// the progress bar: clear of the cable (the camera keeps it in the middle), of the joystick (where the
/// thumb is, in the lower half) and of the end screens and panels (which draw over it); it takes no input.
/// </summary>
public sealed class TrackHints : Behaviour, IUpdate
{
    /// <summary>Seconds the head must press into a step before the climb hint shows.</summary>
    public const float PressSeconds = 1f;
    /// <summary>How far ahead of the head an object must come for its hint.</summary>
    public const float Ahead = 7f;
    /// <summary>A hint on screen stays while its thing is this much further off (the next saw of a row keeps it up).</summary>
    public const float StayAhead = Ahead + 3f;
    /// <summary>A dock counts as the player's own when they steered up within this many game seconds before it.</summary>
    public const float LiftSeconds = 2f;
    private const float MinShowSeconds = 2.5f;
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

    private static readonly List<string> shownInLevel = new();

    private TrackMap? map;
    private Cable? cable;
    private FloatingJoystick? joystick;
    private int learned;
    private int shownThisLevel;
    private Hint? showing;
    private float shownFor;
    private float pressTime;
    private float climbTop = float.NaN;
    private float lastHeadZ;
    private float floorUnder = float.NaN;
    private double lastLiftTime = double.NegativeInfinity;
    private bool docked;
    private readonly float[] passZ = new float[Enum.GetValues<Hint>().Length];

    /// <summary>The hint on screen now, if any.</summary>
    public Hint? Showing => showing;

    /// <summary>The hints the current level has shown, in order (for the run report).</summary>
    public static IReadOnlyList<string> ShownThisLevel => shownInLevel;

    public static bool IsLearned(Hint hint) => (Learned() & (1 << (int)hint)) != 0;

    private static int Learned() => SaveManager.Load(SaveKeys.LearnedHints, 0, 0, int.MaxValue);

    protected override void Awake()
    {
        learned = Learned();
        shownInLevel.Clear();
        Array.Fill(passZ, float.NaN);
        if (group is not null) group.Alpha = 0f;
    }

    public void Update()
    {
        float dt = Clock.DeltaTime;
        var state = GameStateManager.CurrentState;
        if (state == GameState.Game) Watch(dt);
        else if (state == GameState.None && !docked && map is not null) NoteDock();
        if (state != GameState.Game)
        {
            // Play is over (an end screen, the win's moment): the strip goes at once, never read through a screen.
            HideNow();
            return;
        }
        if (group is not null)
        {
            // A socket's reward sign behind the strip is what the player chooses by: the strip steps aside for it.
            float target = showing is null ? 0f : SignBehindStrip() ? SteppedAsideAlpha : 1f;
            float step = Clock.UnscaledDeltaTime / FadeSeconds;
            group.Alpha = group.Alpha < target ? MathF.Min(target, group.Alpha + step) : MathF.Max(target, group.Alpha - step);
        }
    }

    /// <summary>How much of the strip shows while a socket's reward sign lies behind it.</summary>
    public const float SteppedAsideAlpha = 0.15f;

    private readonly List<Transform> signs = new();
    private RectTransform? strip;

    /// <summary>Whether a final socket's reward sign is drawn where the strip is (the camera looks down the track at the finish).</summary>
    public bool SignBehindStrip()
    {
        if (signs.Count == 0 || Engine.Rendering.Camera.Main is not { } camera) return false;
        strip ??= group?.GetComponent<RectTransform>();
        if (strip is null) return false;
        var r = strip.ScreenRect;
        const float margin = 30f;
        foreach (var sign in signs)
        {
            if (!sign.IsAlive) continue;
            var p = camera.WorldToScreenPoint(sign.Position + new Vector3(0f, 0.6f, 0f));
            if (p.Z > 0f && p.X > r.X - margin && p.X < r.X + r.Width + margin && p.Y > r.Y - margin && p.Y < r.Y + r.Height + margin) return true;
        }
        return false;
    }

    /// <summary>Takes the strip off the screen at once (the level ended).</summary>
    public void HideNow()
    {
        if (showing is not null) Hide();
        if (group is not null) group.Alpha = 0f;
    }

    /// <summary>Play stopped at a socket: learned only if the player lifted the plug into it themselves.</summary>
    private void NoteDock()
    {
        foreach (var s in map!.FinalSockets)
            if (s.IsAlive && !s.ShouldTrigger)
            {
                docked = true;
                if (Clock.Time - lastLiftTime <= LiftSeconds) Learn(Hint.HangingSocket);
                return;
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
            foreach (var s in map.FinalSockets)
                if (s.Transform.Find("Sign") is { } sign) signs.Add(sign);
            gems.AddRange(Runtime.FindObjectsOfType<Gem>());
        }
        if (cable is not { IsAlive: true } || cable.SegmentsCount == 0) return;
        var head = cable.CurrentPosition();
        float speed = dt > 0 ? (head.Z - lastHeadZ) / dt : 0f;
        lastHeadZ = head.Z;
        if (joystick is { } j && j.Direction.Y > 0.3f) lastLiftTime = Clock.Time;
        NoteDoing(head);

        var next = Wanted(head, speed, dt);
        if (showing is { } hint)
        {
            shownFor += dt;
            bool applies = Applies(hint, head, StayAhead);
            if (next is { } instead && ((!applies && shownFor > MinShowSeconds) || (IsMinor(hint) && !IsMinor(instead))))
            {
                Show(instead, head);
                return;
            }
            if (!applies && shownFor > MinShowSeconds) Hide();
            return;
        }
        if (next is { } first) Show(first, head);
    }

    private static bool IsMinor(Hint hint) => hint is Hint.Food or Hint.Gems;

    /// <summary>Learns every move the player has just made, whether its hint was shown or not.</summary>
    private void NoteDoing(Vector3 head)
    {
        if (CollectiblesCounter.FoodCount > 0) Learn(Hint.Food);
        if (CollectiblesCounter.GemsCount > 0) Learn(Hint.Gems);
        // Climbed: the head stands on a floor clearly higher than the one it rested on.
        float floor = map!.FloorAt(head.Z);
        if (!float.IsNaN(floor) && head.Y - floor < 1.2f && head.Y > floor)
        {
            if (!float.IsNaN(floorUnder) && floor > floorUnder + 0.3f) Learn(Hint.Climb);
            floorUnder = floor;
        }
        // Passed: each obstacle kind noted as it came near is learned once the head is beyond it.
        foreach (var ms in map.MovingSockets)
            if (ms.IsAlive && Near(ms.Transform.Position.Z, head)) NotePass(Hint.MovingSocket, ms.Transform.Position.Z + 2f);
        foreach (var h in map.Hammers)
            if (h.IsAlive && Near(h.Transform.Position.Z - 3f, head)) NotePass(Hint.Hammer, h.Transform.Position.Z + 3.5f);
        foreach (var b in map.Blades)
        {
            if (!b.IsAlive) continue;
            var (c, r) = TrackMap.BladeCircle(b);
            if (Near(c.Z - r, head)) NotePass(KindOf(b), c.Z + r + 1f);
        }
        if (RealGapAhead(head) is { } gapEnd) NotePass(Hint.Gap, gapEnd + 1f);
        for (int i = 0; i < passZ.Length; i++)
            if (!float.IsNaN(passZ[i]) && head.Z > passZ[i])
            {
                passZ[i] = float.NaN;
                Learn((Hint)i);
            }
    }

    private void NotePass(Hint hint, float z)
    {
        ref float at = ref passZ[(int)hint];
        if (float.IsNaN(at) || z < at) at = z;
    }

    private static Hint KindOf(SharpObstacle blade) => blade.GetComponent<Shuttle>() is not null ? Hint.RisingSaw : Hint.HangingSaw;

    /// <summary>The end of a gap starting within reach ahead, with floor after it (the track's end is no gap).</summary>
    private float? RealGapAhead(Vector3 head, float reach = Ahead)
    {
        float gap = map!.NextGapStart(head.Z, reach);
        if (float.IsNaN(gap) || gap <= head.Z) return null;
        float end = map.GapEnd(gap);
        return end < map.EndZ - 1f ? end : null;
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

        // A plug driven straight on reaches level 1's last socket by itself: there the docking hint waits
        // until the player lingers by the sockets; from level 2 on it is taught on the way in.
        bool nearSockets = Applies(Hint.HangingSocket, head, Ahead);
        socketTime = nearSockets ? socketTime + dt : 0f;
        // Held at a socket's plate, too high or too low to go in: the docking hint comes back once, learned or not.
        pressedAtSocket = AtPlateNotLevel(head) ? pressedAtSocket + dt : 0f;
        if (pressedAtSocket >= PressSeconds * 3f && (shownThisLevel & (1 << (int)Hint.HangingSocket)) == 0) return Hint.HangingSocket;
        foreach (var hint in Priority)
            if (Open(hint) && Applies(hint, head, Ahead)
                && (hint != Hint.HangingSocket || LevelCounter.CurrentLevelNumber >= DockingTaughtFrom || socketTime >= LingerSeconds))
                return hint;
        return null;
    }

    /// <summary>The first level whose sockets are taught on the way in (level 1's last one is reached by driving on).</summary>
    public const int DockingTaughtFrom = 2;
    /// <summary>Seconds by the sockets of level 1 without docking before its docking hint shows.</summary>
    public const float LingerSeconds = 3f;

    private float socketTime;
    private float pressedAtSocket;

    /// <summary>The head right before an armed socket's plate but not level with its hole.</summary>
    private bool AtPlateNotLevel(Vector3 head)
    {
        foreach (var s in map!.FinalSockets)
        {
            if (!s.IsAlive || !s.ShouldTrigger) continue;
            var p = s.Transform.Position;
            float before = p.Z - BlocksFace - head.Z;
            if (before is > -0.5f and < 2.5f && MathF.Abs(head.Y - (p.Y + Content.BlocksLevelObjects.SocketHoleHeight)) > Socket.SocketLineUp.LevelWithin)
                return true;
        }
        return false;
    }

    private static readonly Hint[] Priority =
        { Hint.HangingSocket, Hint.MovingSocket, Hint.Hammer, Hint.HangingSaw, Hint.RisingSaw, Hint.Gap, Hint.Food, Hint.Gems };

    /// <summary>Whether what the hint names is still ahead of the cable, within reach.</summary>
    private bool Applies(Hint hint, Vector3 head, float reach)
    {
        var m = map!;
        switch (hint)
        {
            case Hint.Climb:
                return head.Y < climbTop + 0.25f && m.HighestFloor(head.Z + 0.3f, head.Z + 2.5f) >= climbTop - 0.05f;
            case Hint.HangingSocket:
                foreach (var s in m.FinalSockets)
                    if (s.IsAlive && s.ShouldTrigger && Within(reach, s.Transform.Position.Z - BlocksFace, head)) return true;
                return false;
            case Hint.MovingSocket:
                foreach (var ms in m.MovingSockets)
                    if (ms.IsAlive && ms.TargetPlug is null && Within(reach, ms.Transform.Position.Z, head)) return true;
                return false;
            case Hint.Hammer:
                foreach (var h in m.Hammers)
                    if (h.IsAlive && Ahead3(reach, h.Transform.Position.Z - 3f, h.Transform.Position.Z + 3.5f, head)) return true;
                return false;
            case Hint.HangingSaw:
            case Hint.RisingSaw:
                foreach (var b in m.Blades)
                {
                    if (!b.IsAlive || KindOf(b) != hint) continue;
                    var (c, r) = TrackMap.BladeCircle(b);
                    if (Ahead3(reach, c.Z - r, c.Z + r + 1f, head)) return true;
                }
                return false;
            case Hint.Gap:
                return RealGapAhead(head, reach) is not null || (!float.IsNaN(passZ[(int)Hint.Gap]) && head.Z < passZ[(int)Hint.Gap]);
            case Hint.Food:
                foreach (var f in foods)
                    if (f.IsAlive && f.SceneObject.ActiveInHierarchy && f.CanTrigger && Within(reach, f.Transform.Position.Z, head)) return true;
                return false;
            case Hint.Gems:
                foreach (var g in gems)
                    if (g.IsAlive && g.SceneObject.ActiveInHierarchy && Within(reach, g.Transform.Position.Z, head)) return true;
                return false;
            default:
                return false;
        }
    }

    private readonly List<Food> foods = new();
    private readonly List<Gem> gems = new();

    /// <summary>How far before a final socket's origin its plate faces the cable.</summary>
    private const float BlocksFace = 2.6f;

    private static bool Near(float z, Vector3 head) => Within(Ahead, z, head);

    private static bool Within(float reach, float z, Vector3 head) => z - head.Z > 0f && z - head.Z < reach;

    /// <summary>An obstacle from its near edge to the point past it: coming up within reach, or being passed now.</summary>
    private static bool Ahead3(float reach, float nearZ, float passedZ, Vector3 head) => nearZ - head.Z < reach && head.Z < passedZ;

    private bool Open(Hint hint) => (learned & (1 << (int)hint)) == 0 && (shownThisLevel & (1 << (int)hint)) == 0;

    private void Show(Hint hint, Vector3 head)
    {
        showing = hint;
        shownFor = 0f;
        shownThisLevel |= 1 << (int)hint;
        shownInLevel.Add(hint.ToString());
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
