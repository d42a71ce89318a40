using System.Numerics;
using _Drenvik_;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.Leveling.LevelGeneration;
using Engine.Hosting;
using Engine.Physics;
using Packages.Joystick;
using Tovask.Scripts.Systems.FadeGameSystem;
using Tovask.Scripts.Systems.GameStateSystem;

namespace Game.Benchmarks;

/// <summary>
/// The real game (its managers, screens, advertisements, analytics, physics, tube and headless render)
/// on generated level 40, in steady play: the cable is grown to the asked length with the game's own
/// growth, the level is started with a touch of the joystick, and the thumb then steers it forward
/// (see <see cref="DragPattern"/>). The start floor is lengthened backwards to hold a long cable and a
/// runway in front of it; when the head reaches the end of the runway the whole cable is moved back
/// by the runway's length (its shape and speed kept), so the run never ends. Advertisements never fill,
/// so nothing covers the level.
/// </summary>
internal sealed class SteadyPlay : IDisposable
{
    public const int Level = 40;

    /// <summary>Metres the head runs before the cable is moved back.</summary>
    public const float Runway = 60f;

    /// <summary>Where the lengthened start floor meets the level's own start floor.</summary>
    private const float RunwayEndZ = -16f;

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-bench-" + Guid.NewGuid().ToString("N"));
    private Vector2 touch;
    private float radiusPixels;
    private double playStart;

    public SteadyPlay(int segments)
    {
        if (segments < 2) throw new ArgumentOutOfRangeException(nameof(segments), segments, "The cable needs at least two segments.");
        Segments = segments;
        GameStatics.Reset();
        Host = new HeadlessHost(new DrenvikGame(), new HostContext
        {
            DataDirectory = dataDir,
            ContentDirectory = AppPaths.DefaultContentDirectory(),
            Headless = true,
            Options = new Dictionary<string, string> { ["level"] = Level.ToString(System.Globalization.CultureInfo.InvariantCulture), ["ads"] = "nofill" },
        });
        Prepare();
    }

    public HeadlessHost Host { get; }
    public int Segments { get; }
    public Cable Cable { get; private set; } = null!;
    public PhysicsWorld World => PhysicsWorld.For(Host.Runtime);

    /// <summary>Times the level had to be started again because play left its steady state (a fall, a cut, an end).</summary>
    public int Restarts { get; private set; }

    /// <summary>Times the cable was moved back to the start of the runway.</summary>
    public int Replacements { get; private set; }

    /// <summary>The head is moved back once it passes this Z.</summary>
    public static float ReplaceAtZ => RunwayEndZ - 2f;

    /// <summary>One frame of play: the thumb's position for this frame, then the whole frame.</summary>
    public void Frame()
    {
        var d = DragPattern.Direction(Host.Runtime.Time.Time - playStart);
        Host.Input.SetPointer(touch + new Vector2(d.X, -d.Y) * (1.5f * radiusPixels), true);
        Host.RunFrame();
        if (GameStateManager.CurrentState != GameState.Game || !Cable.IsAlive || Cable.SegmentsCount != Segments)
        {
            Restarts++;
            Restart();
            return;
        }
        if (Cable.CurrentZPosition() > ReplaceAtZ)
        {
            Replacements++;
            Cable.Transform.Position += new Vector3(0f, 0f, -Runway);
        }
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    private void Restart()
    {
        Host.Input.SetPointer(touch, false);
        GameplayManager.ReloadScene();
        Host.RunFrame();
        Prepare();
    }

    private void Prepare()
    {
        var runtime = Host.Runtime;
        bool ready = Host.RunUntil(() => runtime.Scenes.ActiveSceneIndex == GameplayManager.GeneratedLevelScenePosition
            && GameStateManager.CurrentState == GameState.Menu && FadeGameManager.CanStartFade
            && SceneObject.FindObjectOfType<CableSpawner>()?.CurrentCable is not null, 30);
        if (!ready) throw new InvalidOperationException($"Level {Level} did not reach its menu (state {GameStateManager.CurrentState}, scene {runtime.Scenes.ActiveSceneName}).");
        // The new cable sets its own starting length when it starts; grow it only after that.
        Host.RunFor(0.5);

        float cableLength = CableSegment.Spacing * Segments;
        LengthenStartFloor(cableLength + Runway + 12f);

        Cable = SceneObject.FindObjectOfType<CableSpawner>()!.CurrentCable!.GetComponent<Cable>()!;
        Cable.MaximumCableLength = Segments;
        Cable.InitialCableLength = Segments;
        Cable.AdjustInitialLength();
        // Each growth runs its bulge down the whole cable first; let every one finish and the cable settle.
        Host.RunFor(Segments * CableLengthener.BulgeStepSeconds + 2.0);
        if (Cable.SegmentsCount != Segments) throw new InvalidOperationException($"The cable grew to {Cable.SegmentsCount} segments, not {Segments}.");
        Cable.Transform.Position += new Vector3(0f, 0f, -Runway);
        Host.RunFor(1.0);

        var joystick = SceneObject.FindObjectOfType<FloatingJoystick>() ?? throw new InvalidOperationException("The level has no joystick.");
        var screen = Host.Screen;
        touch = new Vector2(screen.Width * 0.5f, screen.Height * 0.72f);
        radiusPixels = MathF.Max(joystick.Radius * MathF.Min(screen.Width / 1080f, screen.Height / 1920f), 1f);
        Host.Input.SetPointer(touch, true);
        if (!Host.RunUntil(() => GameStateManager.CurrentState == GameState.Game, 5))
            throw new InvalidOperationException("Touching the joystick did not start the level.");
        playStart = runtime.Time.Time;
    }

    /// <summary>The game's own floor piece, from <see cref="RunwayEndZ"/> backwards, long enough for the cable and the runway.</summary>
    private void LengthenStartFloor(float length)
    {
        var holder = new SceneObject("Bench Runway");
        // The piece builds its slab and colliders when it wakes: give it its length first.
        holder.SetActive(false);
        var piece = SceneObject.Instantiate(Host.Runtime.Templates.Get("Piece/Floor"), holder.Transform);
        piece.Transform.Position = new Vector3(1f, 0f, RunwayEndZ - length);
        piece.GetComponent<TrackPiece>()!.length = length;
        holder.SetActive(true);
    }

    public void Dispose()
    {
        Host.Quit();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
