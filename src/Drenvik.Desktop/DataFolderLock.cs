using Engine.Hosting;

namespace Drenvik.Desktop;

/// <summary>
/// One game per data folder: the first copy holds an exclusive lock on a file in the folder for its
/// whole run, so a second copy sees the folder is in use before it reads or writes anything there.
/// The system drops the lock when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "drenvik.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) { this.stream = stream; }

    public enum Outcome { Held, InUse, Unavailable }

    /// <summary>Takes the folder's lock; <see cref="Outcome.InUse"/> when another copy holds it, <see cref="Outcome.Unavailable"/> when there can be none (the reason in <paramref name="problem"/>).</summary>
    public static Outcome TryAcquire(string dataDirectory, out DataFolderLock? held, out string? problem)
    {
        held = null;
        problem = null;
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            var stream = GuardedFile.OpenLocked(path, FileRole.Lock);
            if (stream is null) return Outcome.InUse;
            held = new DataFolderLock(stream);
            return Outcome.Held;
        }
        catch (IOException e)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
    }

    public void Dispose() => stream.Dispose();
}
