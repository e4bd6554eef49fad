namespace Hollowlight.TestSupport;

/// <summary>
/// Bytes a repeated piece of work allocates once warm: the least over a few rounds. Work that allocates on every
/// call shows in every round; a one-off in the runtime (a tier-up, a lazily built table) shows in one round only
/// and does not fail the test.
/// </summary>
public static class SteadyAllocation
{
    public static long Least(Action round, int rounds = 3)
    {
        long least = long.MaxValue;
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
