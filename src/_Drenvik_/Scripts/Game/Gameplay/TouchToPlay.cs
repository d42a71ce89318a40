using Packages.Joystick;
using Tovask.Scripts.Systems.GameStateSystem;

namespace _Drenvik_.Scripts.Game.Gameplay;

/// <summary>Starts play (Menu → Game) at the first use of the joystick; the main menu screen takes this over.</summary>
public sealed class TouchToPlay : Component, IUpdate
{
    [Designer] private FloatingJoystick? joystick;

    protected override void Awake() => joystick ??= SceneObject.FindObjectOfType<FloatingJoystick>();

    public void Update()
    {
        if (GameStateManager.CurrentState == GameState.Menu && joystick is { IsAlive: true, IsInUse: true })
            GameStateManager.CurrentState = GameState.Game;
    }
}
