namespace Rankrunner.Testing;

/// <summary>
/// What code allocates on this thread, counted round by round. Garbage the code makes shows in every round; a
/// runtime's own one-off on a loaded machine (a pool's first use on another core, say) in one round at most.
/// </summary>
public static class AllocationRounds
{
    /// <summary>Bytes allocated by each of <paramref name="rounds"/> calls of <paramref name="counted"/>; <paramref name="between"/> runs uncounted before each.</summary>
    public static long[] Count(int rounds, Action counted, Action? between = null)
    {
        var bytes = new long[rounds];
        for (int i = 0; i < rounds; i++)
        {
            between?.Invoke();
            long before = GC.GetAllocatedBytesForCurrentThread();
            counted();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return bytes;
    }

    /// <summary>Fails unless every round but at most one allocated nothing.</summary>
    public static void AssertNone(int rounds, Action counted, Action? between = null)
    {
        var bytes = Count(rounds, counted, between);
        if (bytes.Count(b => b == 0) < rounds - 1)
            throw new InvalidOperationException("allocated in more than one round; bytes per round: " + string.Join(", ", bytes));
    }
}
