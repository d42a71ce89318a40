using System.Numerics;

namespace _Drenvik_.Scripts.Game.Socket;

/// <summary>The part of the cable's plug that sockets talk to: docking at the finish, and the ride in a moving socket.</summary>
public interface ISocketPlug
{
    void PlugInFinalSocket(Vector3 socketPosition);

    /// <summary>False (and nothing moves) when the plug already sits in a moving socket.</summary>
    bool TryPlugInMovingSocket(Vector3 socketPosition);

    void MovePlug(Vector3 newPosition);

    void Unplug();
}
