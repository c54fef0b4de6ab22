/*
 * Checks that HandlerList behaves like a multicast delegate: handlers run in the order added,
 * duplicates run twice, and changes made during a raise wait for the next one. It also checks that
 * adding and removing allocate nothing once the list has settled.
 */
using KickArena.Platform.Core;
using KickArena.Platform.Testing;

namespace KickArena.Platform.Tests.Core;

public sealed class HandlerListTests
{
    [Fact]
    public void ItRaisesAsADelegateFieldWould()
    {
        var calls = new List<string>();
        var handlers = new HandlerList<Action<int>>();
        Action<int> a = i => calls.Add($"a{i}");
        Action<int> b = i => calls.Add($"b{i}");
        Action<int>? late = null;
        Action<int> c = i =>
        {
            calls.Add($"c{i}");

            // Changes made while raising count from the next raise.
            handlers.Remove(a);
            handlers.Add(late);
        };
        // Assigned after c is made but before the first raise; c captures the variable, so it adds
        // this handler and not null.
        late = i => calls.Add($"late{i}");
        handlers.Add(a);
        handlers.Add(b);
        handlers.Add(a);
        handlers.Add(c);
        handlers.Add(null);

        handlers.Raise(1);
        Assert.Equal(["a1", "b1", "a1", "c1"], calls);

        // The last occurrence of a went; the first stays, ahead of b.
        calls.Clear();
        // Without this, c would run again and take out the remaining a. What is left is a, b,
        // late.
        handlers.Remove(c);
        handlers.Raise(2);
        Assert.Equal(["a2", "b2", "late2"], calls);
    }

    [Fact]
    public void SubscribingAndUnsubscribingAllocateNothing()
    {
        var handlers = new HandlerList<Action<int>>();
        Action<int> a = _ => { };
        Action<int> b = _ => { };
        handlers.Add(a);

        Assert.Equal(0, AllocationProbe.SteadyBytes(() =>
        {
            handlers.Add(b);
            handlers.Raise(0);
            handlers.Remove(b);
        }, repetitions: 100));
    }
}
