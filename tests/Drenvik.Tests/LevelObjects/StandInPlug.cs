/*
 * Takes the place of a cable's plug in socket tests: it moves its parent transform rather than its
 * own, and logs requests as strings in call order. IsPlugged links the moving-socket methods: a
 * successful try sets it, MovePlug works only while it is set, and Unplug clears it.
 */
using System.Numerics;
using _Drenvik_.Scripts.Game.Socket;

namespace Drenvik.Tests.LevelObjects;

/// <summary>A plug that docks its head segment the way the cable's plug does, and records what sockets asked of it.</summary>
internal sealed class StandInPlug : Behaviour, ISocketPlug
{
    public readonly List<string> Calls = new();
    public bool IsPlugged;

    private Transform Head => Transform.Parent!;

    public void PlugInFinalSocket(Vector3 socketPosition)
    {
        Calls.Add($"final {socketPosition}");
        Head.Position = new Vector3(socketPosition.X, socketPosition.Y + 1.85f, socketPosition.Z - 3.2f);
    }

    public bool TryPlugInMovingSocket(Vector3 socketPosition)
    {
        // A second try while plugged returns false and leaves neither a log entry nor a move.
        if (IsPlugged) return false;
        IsPlugged = true;
        Calls.Add($"moving {socketPosition}");
        Head.Position = new Vector3(1f, socketPosition.Y + 0.2f, socketPosition.Z);
        return true;
    }

    /// <summary>
    /// Moves are not logged, so Calls stays short however many steps a socket carries the plug.
    /// </summary>
    public void MovePlug(Vector3 newPosition)
    {
        if (!IsPlugged) return;
        Head.Position = new Vector3(1f, newPosition.Y + 0.2f, newPosition.Z);
    }

    public void Unplug()
    {
        Calls.Add("unplug");
        IsPlugged = false;
    }
}
