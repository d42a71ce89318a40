/*
 * A plug head entering the trigger in the Game state starts a one-time win sequence: the state
 * leaves Game, gems are added, the plug docks, and a routine later sets LevelComplete.
 */
using System.Collections;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.Collectibles;
using Engine.Physics;
using Tovask.Scripts.Systems.GameStateSystem;

namespace _Drenvik_.Scripts.Game.Gameplay;

/// <summary>A stand-in final socket: the plug docks in, the bulb lights, and the level is won two seconds later.</summary>
public sealed class TestFinalSocket : Behaviour, ITriggerEnterHandler
{
    [Designer] private int gemsReward = 10;

    private bool taken;

    public void OnTriggerEnter(Collider other)
    {
        if (taken || GameStateManager.CurrentState != GameState.Game || !other.SceneObject.CompareTag(CableTags.PlugHead)) return;
        if (other.SceneObject.GetComponent<Plug>() is not { } plug) return;
        taken = true;
        // During the two-second wait the camera holds its place, because CameraController follows
        // its target only in Game and Menu.
        GameStateManager.CurrentState = GameState.None;
        CollectiblesCounter.AddGems(gemsReward);
        plug.PlugInFinalSocket(Transform.Position);
        StartRoutine(CompleteLater());
    }

    private IEnumerator CompleteLater()
    {
        yield return new WaitForSeconds(2f);
        GameStateManager.CurrentState = GameState.LevelComplete;
    }
}
