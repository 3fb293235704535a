using System.Diagnostics;

namespace Cordon.Bench.Quick;

/// <summary>Small timing helpers for quick measurements: medians of repeated samples, and allocation counts.</summary>
public static class Measure
{
    /// <summary>Median over <paramref name="samples"/> runs of <paramref name="action"/>, nanoseconds per call, each sample timing <paramref name="callsPerSample"/> calls.</summary>
    public static double MedianNanoseconds(Action action, int samples, int callsPerSample)
    {
        WarmUp(action, TimeSpan.FromMilliseconds(300));
        var times = new double[samples];
        for (int s = 0; s < samples; s++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < callsPerSample; i++)
            {
                action();
            }
            long end = Stopwatch.GetTimestamp();
            times[s] = (end - start) * (1e9 / Stopwatch.Frequency) / callsPerSample;
        }
        return Median(times);
    }

    /// <summary>Runs <paramref name="action"/> for about <paramref name="duration"/> so that the measured calls run optimised code.</summary>
    public static void WarmUp(Action action, TimeSpan duration)
    {
        long end = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        do
        {
            action();
        }
        while (Stopwatch.GetTimestamp() < end);
    }

    public static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>Bytes allocated on this thread while <paramref name="action"/> runs.</summary>
    public static long AllocatedBytes(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
