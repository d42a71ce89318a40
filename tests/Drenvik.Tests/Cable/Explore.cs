/*
 * Drives the cable through the real game with a held pointer and prints its state, for reading by
 * eye. It asserts nothing, so it fails only when something throws. Drive resets the static state,
 * starts the game, presses and drags the pointer to steer, logs 60 single frames and then up to
 * ten seconds in half-second steps through Dump.
 */
using System.Numerics;
using _Drenvik_;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Leveling;
using Engine.Content;
using Engine.Hosting;
using Tovask.Scripts.Systems;
using Tovask.Scripts.Systems.GameStateSystem;
using Xunit.Abstractions;

namespace Drenvik.Tests.Cable;

public sealed class Explore(ITestOutputHelper output)
{
    [Fact]
    public void Drive()
    {
        TovaskCore.ResetForNewProcess();
        LevelCounter.ResetForNewProcess();
        GameplayManager.ResetForNewProcess();
        CollectiblesCounter.ResetForNewProcess();
        var dir = Path.Combine(Path.GetTempPath(), "drenvik-x-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(new DrenvikGame(), new HostContext { DataDirectory = dir, ContentDirectory = AppPaths.DefaultContentDirectory(), Headless = true });
        host.RunFrames(10);
        var spawner = SceneObject.FindObjectOfType<CableSpawner>()!;
        var cable = spawner.CurrentCable!.GetComponent<_Drenvik_.Scripts.Game.CableManagement.Cable>()!;
        host.RunFor(1);
        Dump(cable, "rest");
        var c = new Vector2(host.Screen.Width / 2f, host.Screen.Height / 2f);
        // A drag of 150 pixels on a 1080 × 1920 screen, scaled by the smaller ratio: 75 pixels at
        // 540 × 960.
        float r = 150f * MathF.Min(host.Screen.Width / 1080f, host.Screen.Height / 1920f);
        host.PointerDown(c);
        host.RunFrame();
        output.WriteLine("state " + GameStateManager.CurrentState);
        // The direction can be set from outside through AIMX and AIMY; text that is not a number
        // makes the run fail.
        var aim = new Vector2(float.Parse(Environment.GetEnvironmentVariable("AIMX") ?? "1"), float.Parse(Environment.GetEnvironmentVariable("AIMY") ?? "0.3"));
        // Y is negated so that a positive AIMY drags towards smaller screen y.
        host.PointerMove(c + new Vector2(aim.X, -aim.Y) * r);
        var sb = new System.Text.StringBuilder();
        for (int f = 0; f < 60; f++)
        {
            host.RunFrame();
            var sg = cable.CableSegments[5];
            sb.Append(cable.SegmentsInContactWithGround(1f)).Append($"[y={sg.Transform.Position.Y:F4} vy={sg.RigidBody.Velocity.Y:F3} vz={sg.RigidBody.Velocity.Z:F2}] ");
        }
        output.WriteLine("grounded per frame: " + sb);
        for (int s = 0; s < 20; s++)
        {
            host.RunFor(0.5);
            Dump(cable, $"t={s * 0.5 + 0.5} state={GameStateManager.CurrentState} food={CollectiblesCounter.FoodCount}");
            // A destroyed cable is reported once as gone, then the loop ends.
            if (!cable.IsAlive) break;
        }
    }

    private void Dump(_Drenvik_.Scripts.Game.CableManagement.Cable cable, string label)
    {
        if (!cable.IsAlive) { output.WriteLine(label + " gone"); return; }
        var segs = cable.CableSegments;
        var head = segs[0].Transform.Position;
        var tail = segs[^1].Transform.Position;
        int grounded = cable.SegmentsInContactWithGround(1f);
        float maxGap = 0;
        // The largest deviation from the 1.2 spacing, stretched or squeezed: neighbours 1.25 apart
        // give 0.05.
        for (int i = 1; i < segs.Count; i++) maxGap = MathF.Max(maxGap, MathF.Abs(Vector3.Distance(segs[i].Transform.Position, segs[i - 1].Transform.Position) - 1.2f));
        output.WriteLine($"{label}: n={segs.Count} head=({head.X:F2},{head.Y:F2},{head.Z:F2}) tail=({tail.X:F2},{tail.Y:F2},{tail.Z:F2}) grounded={grounded} v0={segs[0].RigidBody.Velocity.Length():F2} gapErr={maxGap:F3}");
    }
}
