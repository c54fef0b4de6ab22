/*
 * Checks that frames with 1000 active components allocate no memory, by warming a host up,
 * measuring batches of frames through AllocationProbe and then reading one component's counters to
 * prove that those frames really ran.
 */
using KickArena.Platform.Scene;
using KickArena.Platform.Testing;

namespace KickArena.Platform.Tests.Core;

public class AllocationTests
{
    [Fact]
    public void ASteadyStateFrameAllocatesNothing()
    {
        using var host = new TestHost().Build(engine =>
        {
            var root = engine.CreateObject("Root");
            // Inactive while it is filled, so the 1000 children become active together at
            // SetActive(true).
            root.SetActive(false);
            for (var i = 0; i < 1000; i++)
            {
                engine.CreateObject("Ticker", root).AddComponent<Ticker>();
            }

            root.SetActive(true);
        });

        // Warm-up: starts run, lists settle at their size, the JIT has compiled every path.
        host.Step(100, 0.02f);
        // Starts at the warm-up's 100 and grows inside the measured delegate, since the probe
        // decides how often that runs.
        var frames = 100;
        var allocated = AllocationProbe.SteadyBytes(
            () =>
            {
                host.Step(1000, 0.02f);
                frames += 1000;
            });

        Assert.Equal(0, allocated);
        var sample = host.Engine.Roots[0].GetChild(0).GetComponent<Ticker>()!;
        // Fixed calls match the frames too: each 0.02 s frame holds one fixed step.
        Assert.Equal((frames, frames, frames), (sample.FixedCalls, sample.UpdateCalls, sample.LateCalls));
    }

    internal sealed class Ticker : Component
    {
        public int FixedCalls { get; private set; }

        public int UpdateCalls { get; private set; }

        public int LateCalls { get; private set; }

        protected internal override void FixedUpdate() => FixedCalls++;

        protected internal override void Update() => UpdateCalls++;

        protected internal override void LateUpdate() => LateCalls++;
    }
}
