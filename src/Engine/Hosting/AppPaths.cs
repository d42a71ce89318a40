namespace Engine.Hosting;

/// <summary>The folders a run reads and writes.</summary>
public static class AppPaths
{
    /// <summary>The user's data folder: $XDG_DATA_HOME/drenvik, else ~/.local/share/drenvik; the platform's usual folder elsewhere.</summary>
    public static string DefaultDataDirectory(string appName = "drenvik")
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), appName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, appName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", appName);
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
