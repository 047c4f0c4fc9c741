using System.Diagnostics;

namespace Spotless.Bench;

/// <summary>Timing and allocation helpers shared by the benchmarks.</summary>
internal static class Measure
{
    /// <summary>Runs <paramref name="body"/> <paramref name="samples"/> times after a warm-up; returns the median in milliseconds.</summary>
    public static double MedianMs(int warmup, int samples, Action body)
    {
        for (int i = 0; i < warmup; i++) body();
        var times = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            body();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[samples / 2];
    }

    /// <summary>Managed bytes allocated on this thread by <paramref name="body"/>, averaged over <paramref name="runs"/>.</summary>
    public static double AllocatedBytesPerRun(int runs, Action body)
    {
        body();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < runs; i++) body();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)runs;
    }
}
