namespace Tovask.Scripts.Systems.DebuggingSystem;

/// <summary>The debugging set-up: debug console, frame-rate counter and the debugging component.</summary>
public static class DebuggingManager
{
    /// <summary>
    /// Runs once at launch, after the managers' holder exists and before any launch initializer.
    /// Nothing is set up yet; the debugging settings will decide what is created here.
    /// </summary>
    public static void InitializeDebuggers()
    {
    }
}
