/*
 * Checks that the probe adds up the bytes of every repetition of a call and reports zero for a
 * call that allocates nothing.
 */
using KickArena.Platform.Testing;

namespace KickArena.Platform.Tests.Testing;

public sealed class AllocationProbeTests
{
    [Fact]
    public void APathThatAllocatesEveryCallIsReportedAndACleanOneReadsZero()
    {
        // Storing each array in a captured local keeps the allocation from being optimised away.
        object? keep = null;
        var allocating = AllocationProbe.SteadyBytes(() => keep = new byte[64], repetitions: 10);
        Assert.True(allocating >= 10 * 64, $"{allocating} bytes");
        Assert.NotNull(keep);

        var sum = 0;
        Assert.Equal(0, AllocationProbe.SteadyBytes(() => sum++, repetitions: 1000));
        Assert.Equal(1000, sum); // a clean window ends the measurement
    }
}
