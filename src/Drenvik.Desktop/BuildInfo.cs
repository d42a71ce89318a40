using System.Reflection;

namespace Drenvik.Desktop;

/// <summary>What this build is: the version it was built as (the release's name for it), the same one --version prints.</summary>
public static class BuildInfo
{
    public static string Version { get; } =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(BuildInfo).Assembly.GetName().Version?.ToString() ?? "dev";
}
