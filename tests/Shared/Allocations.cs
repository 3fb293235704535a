namespace Cordon.Tests.Shared;

/// <summary>
/// Counts what a steady piece of work allocates on this thread. The work runs once to warm up, then a few
/// times measured, and the smallest count is returned: code being compiled or re-optimised while it runs can
/// allocate once, but a real allocation per run shows in every round.
/// </summary>
public static class Allocations
{
    public static long Steady(Action work, int rounds = 3)
    {
        ArgumentNullException.ThrowIfNull(work);
        work();
        long least = long.MaxValue;
        for (int i = 0; i < rounds; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
