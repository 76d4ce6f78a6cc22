namespace Breachline.Engine.Tests;

/// <summary>Measures what a piece of steady work allocates on this thread.</summary>
public static class Allocations
{
    /// <summary>
    /// Bytes allocated by <paramref name="work"/> in its cheapest of a few runs. The runtime itself may allocate
    /// now and then on the calling thread (tiering, first-call stubs); a steady-state leak shows in every run.
    /// </summary>
    public static long Steady(Action work, int runs = 3)
    {
        long best = long.MaxValue;
        for (int i = 0; i < runs && best > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return best;
    }
}
