using Xunit.Abstractions;

namespace KickArena.Tests.Bot;

// Every authored level and the first levels of the repeating block, each played once by the bot
// from its start: each must be won within its bound of game time. Split by arena so the classes
// run side by side.

public class AutoplayHarbourTests(ITestOutputHelper output)
{
    [Fact]
    public void TheBotWinsEveryHarbourLevel() => AutoplayRun.WinEach(output, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10);
}

public class AutoplayParkTests(ITestOutputHelper output)
{
    [Fact]
    public void TheBotWinsTheFirstParkLevels() => AutoplayRun.WinEach(output, 11, 12, 13, 14, 15, 16);

    [Fact]
    public void TheBotWinsTheLastParkLevels() => AutoplayRun.WinEach(output, 17, 18, 19, 20, 21);
}

public class AutoplayDowntownTests(ITestOutputHelper output)
{
    [Fact]
    public void TheBotWinsTheFirstDowntownLevels() => AutoplayRun.WinEach(output, 22, 23, 24, 25, 26);

    [Fact]
    public void TheBotWinsTheLastDowntownLevels() => AutoplayRun.WinEach(output, 27, 28, 29, 30);

    [Fact]
    public void TheBotWinsTheLastAuthoredLevels() => AutoplayRun.WinEach(output, 31, 32);
}

public class AutoplayRepeatingBlockTests(ITestOutputHelper output)
{
    [Fact]
    public void TheBotWinsTheFirstLevelsPastTheAuthoredOnes() => AutoplayRun.WinEach(output, 33, 34, 35);
}
