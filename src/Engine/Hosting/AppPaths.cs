namespace Engine.Hosting;

/// <summary>The folders a run reads and writes.</summary>
public static class AppPaths
{
    /// <summary>
    /// The user's data folder: $XDG_DATA_HOME/drenvik, else ~/.local/share/drenvik (the platform's usual folder
    /// elsewhere); null, with the reason, when neither names a usable absolute place. Progress is never kept in
    /// a folder relative to where the program was started: a second start from elsewhere would not find it.
    /// </summary>
    public static string? DefaultDataDirectory(out string? problem, string appName = "drenvik") =>
        DataDirectoryFrom(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetEnvironmentVariable("HOME"), out problem, appName);

    internal static string? DataDirectoryFrom(string? xdgDataHome, string? home, out string? problem, string appName = "drenvik")
    {
        problem = null;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            if (Path.IsPathFullyQualified(appData)) return Path.Combine(appData, appName);
            problem = "the system names no application data folder";
            return null;
        }
        // Named outright, it is made if missing.
        if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome)) return Path.Combine(xdgDataHome, appName);
        // Without HOME, the account's home folder as the system has it.
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (!string.IsNullOrWhiteSpace(home) && Path.IsPathFullyQualified(home) && Directory.Exists(home)) return Path.Combine(home, ".local", "share", appName);
        problem = string.IsNullOrWhiteSpace(home) ? "HOME is not set"
            : !Path.IsPathFullyQualified(home) ? $"HOME is '{home}', not an absolute folder"
            : $"HOME is '{home}', which does not exist";
        problem += string.IsNullOrWhiteSpace(xdgDataHome) ? " and XDG_DATA_HOME is not set" : $" and XDG_DATA_HOME is '{xdgDataHome}', not an absolute folder";
        return null;
    }

    /// <summary>
    /// The content folder copied beside the program; in a macOS app bundle, where the program sits in
    /// Contents/MacOS and everything that is not code belongs in Contents/Resources, the one there.
    /// </summary>
    public static string DefaultContentDirectory() => ContentDirectoryFor(AppContext.BaseDirectory);

    internal static string ContentDirectoryFor(string programDirectory)
    {
        var beside = Path.Combine(programDirectory, "Content");
        var bundled = Path.GetFullPath(Path.Combine(programDirectory, "..", "Resources", "Content"));
        bool inBundle = Path.GetFileName(Path.TrimEndingDirectorySeparator(programDirectory)) == "MacOS";
        return inBundle && !Directory.Exists(beside) && Directory.Exists(bundled) ? bundled : beside;
    }
}
