namespace Packages.AnalyticsSdk;

/// <summary>The AppMetrica SDK's entry point for the current run.</summary>
public static class AppMetrica
{
    public static AppMetricaClient Instance => AppMetricaClient.Of(Runtime.Current);
}
