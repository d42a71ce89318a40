using System.Numerics;
using _Drenvik_.Content;
using _Drenvik_.Scripts.Game.Hints;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.Socket;
using Drenvik.Tests.LevelObjects;
using Tovask.Scripts.Systems.SaveSystem;

namespace Drenvik.Tests.Hints;

/// <summary>A player held at a socket's plate, too low to go in, is told again how to dock, once a level.</summary>
public sealed class SocketNudgeTests : IDisposable
{
    private readonly LevelObjectKit kit = new(cableLength: 6);

    public void Dispose() => kit.Dispose();

    [Theory]
    [InlineData(1.5f, true)]    // the hole 1.5 m over the head: pressed against the plinth, told again
    [InlineData(0.2f, false)]   // level with the hole: going in, nothing to say
    public void The_docking_hint_comes_back_when_the_plug_is_held_at_a_plate_not_level_with_its_hole(float holeAboveHead, bool told)
    {
        // Learned already (docked by lifting in an earlier level).
        SaveManager.Save(SaveKeys.LearnedHints, 1 << (int)Hint.HangingSocket);
        var hints = SceneObject.Instantiate(kit.Host.Runtime.Templates.Get(HintsTemplates.Hints)).GetComponent<TrackHints>()!;
        var head = GameplayManager.CurrentPositionOfCable;
        var prefab = kit.Host.Runtime.Templates.Get("FinalSocket");
        var hole = prefab.GetComponent<SocketLineUp>()!.hole;
        SceneObject.Instantiate(prefab, new Vector3(1f, head.Y + holeAboveHead - hole.Y, head.Z + 1.2f + 2.6f), Quaternion.Identity);
        kit.Host.RunFor(1.5);
        Assert.Null(hints.Showing);
        kit.Host.RunFor(2.5);
        Assert.Equal(told ? Hint.HangingSocket : null, hints.Showing);
    }
}
