/*
 * Plays short scripted scenes in the desktop host and saves a picture of each. Shoot wraps the
 * real game in a ScriptedGame, which calls the scene's script with a frame number counted from 0.
 * The script presses keys through Hold or acts on the cable found by CurrentCable. Frames last a
 * fixed 1/60 s, so frame numbers in the scripts are also times: frame 60 is one second in.
 */
using Drenvik.Tests.Support;
using System.Numerics;
using _Drenvik_;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Leveling;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering.Raylib;
using Tovask.Scripts.Systems;
using Tovask.Scripts.Systems.GameStateSystem;

namespace Drenvik.Tests.Cable;

/// <summary>
/// Screenshots of the cable in the real window: at rest, climbing, eating, cut in two, with its bulb lit.
/// Runs only when DRENVIK_SHOTS names a folder and a display is there:
/// <c>DRENVIK_SHOTS=/tmp/shots xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test tests/Drenvik.Tests --filter CableShots</c>.
/// </summary>
public sealed class CableShots
{
    private static readonly string? Folder = Environment.GetEnvironmentVariable("DRENVIK_SHOTS");

    /// <summary>The game with a script that holds keys and calls into the cable at given frames.</summary>
    private sealed class ScriptedGame(Action<Runtime, int> script) : IGame
    {
        private readonly DrenvikGame game = new();
        private int frame;

        public void Configure(Runtime runtime, HostContext context) => game.Configure(runtime, context);

        public void OnStartup(Runtime runtime)
        {
            game.OnStartup(runtime);
            // Runs before the joystick reads its keys, each frame.
            runtime.AddStageHandler(FrameStage.FrameStart, () => script(runtime, frame++));
        }
    }

    /// <summary>
    /// Null while there is no spawner or no cable, in which case the scripts below leave the scene
    /// alone.
    /// </summary>
    private static _Drenvik_.Scripts.Game.CableManagement.Cable? CurrentCable() =>
        SceneObject.FindObjectOfType<CableSpawner>()?.CurrentCable?.GetComponent<_Drenvik_.Scripts.Game.CableManagement.Cable>();

    private static void Shoot(string name, int frames, Action<Runtime, int> script)
    {
        // Static state and the data folder are both new for each picture, so no progress carries
        // over from the one before.
        GameStatics.Reset();
        var data = Path.Combine(Path.GetTempPath(), "drenvik-shots-" + Guid.NewGuid().ToString("N"));
        var host = new DesktopHost(new ScriptedGame(script), new HostContext { DataDirectory = data, ContentDirectory = AppPaths.DefaultContentDirectory() },
            new DesktopHostOptions { Frames = frames, ScreenshotPath = Path.Combine(Folder!, name + ".png"), FixedFrameTime = 1.0 / 60.0 });
        Assert.Equal(0, host.Run());
    }

    /// <summary>
    /// Sets both keys on each call, so passing false releases a key held earlier.
    /// </summary>
    private static void Hold(Runtime runtime, bool right, bool up)
    {
        var input = runtime.Service<InputState>();
        input.SetKey(Key.Right, right);
        input.SetKey(Key.Up, up);
    }

    [Fact]
    public void Cable_screenshots()
    {
        // Without a folder or a display the test returns early and counts as passed.
        if (Folder is null || Environment.GetEnvironmentVariable("DISPLAY") is null) return;
        Directory.CreateDirectory(Folder);

        Shoot("rest", 150, (_, _) => { });
        Shoot("eating", 60 + 100, (r, f) => Hold(r, f >= 60, false));
        // Right is held from frame 60 and Up joins at 172, which leaves 38 of the 210 frames for
        // the climb.
        Shoot("climbing", 60 + 150, (r, f) => Hold(r, f >= 60, f >= 60 + 112));
        // Drives for 40 frames, rests for 50, cuts at frame 150 and leaves 25 frames for the
        // halves to part.
        Shoot("cut", 175, (r, f) =>
        {
            Hold(r, f is >= 60 and < 100, false);
            if (f != 150 || CurrentCable() is not { } cable) return;
            // Read before the cut, so the camera is aimed at the place where the cable was whole.
            var at = cable.CableSegments[5].Transform.Position;
            cable.CableSegments[5].SplitCable();
            GameStateManager.CurrentState = GameState.None;
            var cam = Engine.Rendering.Camera.Main!.Transform;
            cam.Position = at + new Vector3(9f, 6.5f, -5f);
            cam.LookAt(at + new Vector3(0f, 0f, 0.5f));
        });
        Shoot("lit", 170, (r, f) =>
        {
            if (f != 90 || CurrentCable() is not { } cable) return;
            GameStateManager.CurrentState = GameState.None;
            var head = cable.CurrentPosition();
            // The head docks 1.85 above and 3.2 before the socket position, so this target moves
            // it just 0.3 up and 0.6 forward from where it is.
            cable.Plug!.PlugInFinalSocket(head + new Vector3(0f, -1.85f + 0.3f, 3.2f + 0.6f));
            var cam = Engine.Rendering.Camera.Main!.Transform;
            var tail = cable.CableSegments[^1].Transform.Position;
            cam.Position = tail + new Vector3(6f, 4f, -4.5f);
            cam.LookAt(tail + new Vector3(0f, 0f, 1.5f));
        });
    }
}
