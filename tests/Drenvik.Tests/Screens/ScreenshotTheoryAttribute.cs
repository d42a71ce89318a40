namespace Drenvik.Tests.Screens;

/// <summary>
/// A screenshot run of the real window: only when DRENVIK_SHOTS names a folder for the pictures (run
/// it under xvfb-run where there is no display).
/// </summary>
public sealed class ScreenshotTheoryAttribute : TheoryAttribute
{
    public const string FolderVariable = "DRENVIK_SHOTS";

    public ScreenshotTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Folder)) Skip = $"Set {FolderVariable} to a folder to take the screens' screenshots.";
    }

    public static string? Folder => Environment.GetEnvironmentVariable(FolderVariable);
}
