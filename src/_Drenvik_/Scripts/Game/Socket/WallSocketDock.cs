using Engine.Physics;
using Tovask.Scripts.Systems.GameStateSystem;

namespace _Drenvik_.Scripts.Game.Socket;

/// <summary>
/// The face of a finish's end wall, a volume across the lane from the floor up: a plug that reaches the
/// wall docks the socket standing on it (the last of the mixer's slots once shuffled). The wall and the
/// plinth under its socket are unclimbable, so a plug pressed against them low, or against the wall over
/// the plate, could otherwise never get in.
/// </summary>
public sealed class WallSocketDock : Component, ITriggerEnterHandler, ITriggerStayHandler
{
    [Designer] public SocketsMixer? mixer;

    public void OnTriggerEnter(Collider other) => Dock(other);

    /// <summary>A plug already at the wall when play begins docks as soon as the level is played.</summary>
    public void OnTriggerStay(Collider other) => Dock(other);

    private void Dock(Collider other)
    {
        if (GameStateManager.CurrentState != GameState.Game) return;
        if (mixer is null || mixer.finalSockets.Count == 0) return;
        // A socket taken away takes its wall face with it.
        if (mixer.finalSockets[^1] is { IsAlive: true } socket) socket.OnTouched(other.SceneObject);
    }
}
