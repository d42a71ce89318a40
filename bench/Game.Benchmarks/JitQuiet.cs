using System.Diagnostics;
using System.Runtime;

namespace Game.Benchmarks;

/// <summary>Runs work until the runtime has stopped compiling methods for a while (tiered compilation done).</summary>
internal static class JitQuiet
{
    /// <summary>Calls <paramref name="work"/> until no method was compiled for <paramref name="quietSeconds"/> of wall time, or <paramref name="limitSeconds"/> have passed.</summary>
    public static void Wait(Action work, double quietSeconds = 1.0, double limitSeconds = 20.0)
    {
        var clock = Stopwatch.StartNew();
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: false);
        var quietSince = clock.Elapsed;
        while (clock.Elapsed.TotalSeconds < limitSeconds)
        {
            work();
            long now = JitInfo.GetCompiledMethodCount(currentThread: false);
            if (now != compiled) { compiled = now; quietSince = clock.Elapsed; }
            else if ((clock.Elapsed - quietSince).TotalSeconds >= quietSeconds) return;
        }
    }
}
