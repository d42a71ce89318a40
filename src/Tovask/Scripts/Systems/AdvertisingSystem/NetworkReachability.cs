using System.Net.NetworkInformation;

namespace Tovask.Scripts.Systems.AdvertisingSystem;

/// <summary>
/// The device's network reachability, read once and then kept current by the platform's change
/// notifications. Asking the platform directly walks every interface's system files (on Linux tens of
/// kilobytes of garbage and dozens of file reads), far too much for each advertisement record.
/// </summary>
internal static class NetworkReachability
{
    private const int Unknown = 0, Reachable = 1, Unreachable = 2;

    private static int state;
    private static bool following;

    public static bool IsReachable
    {
        get
        {
            int s = Volatile.Read(ref state);
            if (s != Unknown) return s == Reachable;
            if (!Follow()) return Read();
            // A notification that arrived while the platform was read is newer than the read.
            Interlocked.CompareExchange(ref state, Read() ? Reachable : Unreachable, Unknown);
            return Volatile.Read(ref state) == Reachable;
        }
    }

    private static bool Follow()
    {
        if (following) return true;
        try
        {
            NetworkChange.NetworkAvailabilityChanged += OnAvailabilityChanged;
            following = true;
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException)
        {
            // Without notifications every ask reads the platform, as before.
        }
        return following;
    }

    private static void OnAvailabilityChanged(object? sender, NetworkAvailabilityEventArgs e) =>
        Volatile.Write(ref state, e.IsAvailable ? Reachable : Unreachable);

    private static bool Read()
    {
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { return true; }
    }
}
