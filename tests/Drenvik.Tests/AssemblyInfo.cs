// The framework keeps process-wide static state (the managers, the current runtime, the log), so every test that
// runs the game in this process shares one collection and they run one at a time. A test class that only drives
// the built program in child processes names a collection of its own (ChildProcessCollections) and runs beside it.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly, DisableTestParallelization = false)]

namespace Drenvik.Tests;

/// <summary>Collections of test classes that touch nothing of this process's state: each runs beside the rest.</summary>
public static class ChildProcessCollections
{
    /// <summary>The window tests: one at a time among themselves, as xvfb-run's automatic display number is not safe to race.</summary>
    public const string Window = "Child processes: the window under Xvfb";

    public const string BrokenContent = "Child processes: broken content";
    public const string ContentStamp = "Child processes: the content stamp";
    public const string Lifecycle = "Child processes: signals and a second copy";
    public const string Environment = "Child processes: hostile environments";
}
