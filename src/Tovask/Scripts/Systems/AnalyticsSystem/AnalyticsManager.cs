using System.Globalization;
using System.Text;
using Engine.Content;
using Tovask.Scripts.Systems.AnalyticsSystem.Interfaces;
using Tovask.Scripts.Utilities;

namespace Tovask.Scripts.Systems.AnalyticsSystem;

/// <summary>
/// The one entry point for analytics: a record is delivered to every service whose marker
/// interface its type implements, in the order of the type's interface list.
/// </summary>
public static class AnalyticsManager
{
    public delegate void AnalyticsEventDelegate(IAnalyticsEvent data);

    /// <summary>One multicast callback per marker interface; only grows.</summary>
    public static readonly Dictionary<Type, AnalyticsEventDelegate> Subscribers = new();

    private static AnalyticsSettings? settings;

    public static AnalyticsSettings? Settings => settings;

    [InvokeOnAppLaunch]
    public static void Initialize()
    {
        settings = Resources.Load<AnalyticsSettings>(TovaskResourcePaths.AnalyticsSettings);
    }

    public static void Subscribe<T>(AnalyticsEventDelegate subscriber) where T : IAnalyticsEvent
    {
        ArgumentNullException.ThrowIfNull(subscriber);
        Subscribers[typeof(T)] = Subscribers.TryGetValue(typeof(T), out var existing) ? existing + subscriber : subscriber;
    }

    public static void SendEvent<T>(T eventData) where T : IAnalyticsEvent
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var interfaces = InterfacesOf<T>.List;
        for (int i = 0; i < interfaces.Length; i++)
        {
            if (interfaces[i] == typeof(IAnalyticsEvent)) continue;
            if (Subscribers.TryGetValue(interfaces[i], out var subscriber)) Deliver(subscriber, eventData);
        }
        if (settings is { DebugMode: true } && Log.Enabled) DebugEvent(eventData);
    }

    // An SDK that refuses a record (no name, a parameter without a name) loses that record for its
    // service only; the sender is in the middle of play and never hears of it.
    private static void Deliver(AnalyticsEventDelegate subscriber, IAnalyticsEvent data)
    {
        try { subscriber(data); }
        catch (Exception e) { Log.Error($"Analytics: the event \"{NameOf(data)}\" was not delivered ({e.GetType().Name}: {e.Message})"); }
    }

    private static string NameOf(IAnalyticsEvent data)
    {
        try { return data.GetEventName(); }
        catch (Exception) { return data.GetType().Name; }
    }

    private static void DebugEvent(IAnalyticsEvent data)
    {
        try { Log.Info(DebugText(data)); }
        catch (Exception e) { Log.Error($"Analytics: the event \"{NameOf(data)}\" cannot be written to the log ({e.GetType().Name}: {e.Message})"); }
    }

    /// <summary>The readable form the debug mode logs.</summary>
    internal static string DebugText(IAnalyticsEvent data)
    {
        var text = new StringBuilder();
        text.Append("Analytics Event Name: ").Append(data.GetEventName()).Append('\n').Append("Type(s):");
        foreach (var type in data.GetType().GetInterfaces())
        {
            if (type == typeof(IAnalyticsEvent)) continue;
            string name = type.Name.Replace("Event", "", StringComparison.Ordinal);
            text.Append(' ').Append(name.Length > 0 ? name[1..] : name);
        }
        text.Append("\nParameters:\n");
        foreach (var entry in data.GetEventParameters())
            text.Append(string.Format(CultureInfo.CurrentCulture, "[{0}]: {1}", entry.Key, entry.Value)).Append('\n');
        return text.ToString();
    }

    internal static void ResetForNewProcess()
    {
        Subscribers.Clear();
        settings = null;
    }

    // The interface list of a record type is read once per type, not on every send. A sender that
    // declares a marker interface itself as the type means that marker too, which the list of an
    // interface's own bases leaves out.
    private static class InterfacesOf<T>
    {
        public static readonly Type[] List = typeof(T).IsInterface
            ? new[] { typeof(T) }.Concat(typeof(T).GetInterfaces()).ToArray()
            : typeof(T).GetInterfaces();
    }
}
