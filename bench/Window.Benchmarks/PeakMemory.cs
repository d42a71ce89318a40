/*
 * Finds the peak memory line in the Linux process status file and converts it to mebibytes, giving
 * null where the file is missing, unreadable or lacks that line.
 */
namespace Window.Benchmarks;

/// <summary>The process's peak resident memory (VmHWM), where the system tells it.</summary>
internal static class PeakMemory
{
    public static double? MiB()
    {
        try
        {
            // The second field is the figure in kB, so 204800 gives 200.
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return Math.Round(long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) / 1024.0, 1);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}
