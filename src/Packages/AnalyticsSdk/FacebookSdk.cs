/*
 * Forwards each static call to the client that FacebookClient.Of finds or creates for
 * Runtime.Current, looked up anew on each access, so no client is held here between runs.
 */
namespace Packages.AnalyticsSdk;

/// <summary>The Facebook SDK's entry point for the current run.</summary>
public static class FacebookSdk
{
    public static FacebookClient Instance => FacebookClient.Of(Runtime.Current);
    public static bool IsInitialized => Instance.IsInitialized;
    public static void Init(Action? onInitComplete) => Instance.Init(onInitComplete);
    public static void ActivateApp() => Instance.ActivateApp();

    public static void LogAppEvent(string logEvent, float? valueToSum = null, IDictionary<string, object?>? parameters = null) =>
        Instance.LogAppEvent(logEvent, valueToSum, parameters);
}
