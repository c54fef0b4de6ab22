using System.Diagnostics;
using KickArena.Desktop.Host;
using KickArena.Platform.Core;

namespace KickArena.Desktop.Tests.Host;

public sealed class StartupClockTests
{
    [Fact]
    public void TheClockCountsFromTheProcessStartTheSystemRecords()
    {
        // Two readings of the one start: the clock's own and .NET's, taken around it. Both come
        // from the kernel's record (kept in hundredths of a second), so they agree to a few steps of it.
        using var process = Process.GetCurrentProcess();
        var before = (DateTime.Now - process.StartTime).TotalMilliseconds;
        var elapsed = new StartupClock(new Log()).ElapsedMilliseconds;
        var after = (DateTime.Now - process.StartTime).TotalMilliseconds;
        Assert.InRange(elapsed, before - 50, after + 50);
    }
}
