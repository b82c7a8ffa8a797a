namespace Sizzle.TestKit;

/// <summary>
/// The robust form of a "this allocates nothing" check. A single measured pass also counts what
/// the runtime happens to allocate on the thread meanwhile (a method compiled again at a higher
/// tier, a static set up on first use), so one pass flakes. Warm up first, then measure many
/// passes and keep the smallest: code that allocates on every pass never measures zero.
/// </summary>
public static class Allocations
{
    /// <summary>The fewest bytes one call of <paramref name="pass"/> allocated on this thread, over <paramref name="passes"/> calls after <paramref name="warmUp"/> unmeasured ones.</summary>
    public static long FewestBytesPerPass(Action pass, int warmUp = 5, int passes = 30)
    {
        for (int i = 0; i < warmUp; i++) pass();
        long fewest = long.MaxValue;
        for (int i = 0; i < passes; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            pass();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
