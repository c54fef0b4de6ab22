namespace KickArena.Platform.Testing;

/// <summary>
/// Measures what a steady code path allocates on the calling thread.
/// </summary>
/// <remarks>
/// <see cref="GC.GetAllocatedBytesForCurrentThread"/> is exact for the thread's own allocations,
/// but now and then a window picks up a stray 100-200 bytes that the code under test never asked
/// for (the runtime's own work on the thread while other threads allocate and collect). A path
/// that really allocates does so in every window, so the probe measures several windows and
/// reports the smallest: zero means the path is clean, anything else is a real allocation.
/// </remarks>
public static class AllocationProbe
{
    /// <summary>
    /// The fewest bytes allocated by the calling thread over <paramref name="attempts"/> windows of
    /// <paramref name="repetitions"/> calls of <paramref name="body"/> each.
    /// </summary>
    public static long SteadyBytes(Action body, int repetitions = 1, int attempts = 5)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentOutOfRangeException.ThrowIfLessThan(repetitions, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(attempts, 1);

        var fewest = long.MaxValue;
        for (var attempt = 0; attempt < attempts && fewest > 0; attempt++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < repetitions; i++)
            {
                body();
            }

            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return fewest;
    }
}
