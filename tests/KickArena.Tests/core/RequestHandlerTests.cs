/*
 * Pins down the state rules of RequestHandler without a pool or an engine. Completion and closing
 * are separate flags, and TryGetResult yields a value when the handle is complete and not closed;
 * otherwise it returns false and gives the default of the result type.
 */
using KickArena.Core;

namespace KickArena.Tests.Core;

public class RequestHandlerTests
{
    [Fact]
    public void ANewHandleIsOpenIncompleteAndYieldsNothing()
    {
        var handle = new RequestHandler<string, int>(7);

        Assert.Equal(7, handle.Info);
        Assert.False(handle.IsClosed());
        Assert.False(handle.IsComplete());
        Assert.False(handle.TryGetResult(out var result));
        Assert.Null(result);
    }

    [Fact]
    public void ACompletedHandleYieldsItsLatestResult()
    {
        var handle = new RequestHandler<string, int>(0);
        handle.Complete("first");
        Assert.True(handle.TryGetResult(out var first));
        Assert.Equal("first", first);

        // Completing again replaces the earlier result instead of being refused.
        handle.Complete("second");
        Assert.True(handle.TryGetResult(out var second));
        Assert.Equal("second", second);
    }

    /// <summary>
    /// Both orders must end in the same state, with the two flags set and the result withheld, so
    /// closing wins whether it comes before or after completion.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AClosedHandleNeverYieldsEvenWhenComplete(bool closeFirst)
    {
        var handle = new RequestHandler<string, int>(0);
        if (closeFirst)
        {
            handle.Close();
            handle.Complete("x");
        }
        else
        {
            handle.Complete("x");
            handle.Close();
        }

        Assert.True(handle.IsClosed());
        Assert.True(handle.IsComplete());
        Assert.False(handle.TryGetResult(out var result));
        Assert.Null(result);
    }

    [Fact]
    public void AValueResultReadsAsItsEmptyValueUntilDelivered()
    {
        var handle = new RequestHandler<int, string>("what");
        Assert.False(handle.TryGetResult(out var none));
        // An int has no null, so a result of 0 alone proves nothing; callers must check the
        // returned flag.
        Assert.Equal(0, none);

        handle.Complete(5);
        Assert.True(handle.TryGetResult(out var five));
        Assert.Equal(5, five);
    }
}
