/*
 * Checks the engine's trace, which writes one JSON object per line to a TextWriter. A line is
 * built by a chain of Begin, Field calls and End, and it counts only between Open and Close. The
 * tests read the output back with JsonDocument, so they check that it parses and not just how it
 * looks. Two small writers at the end stand for a failing target and for one that keeps nothing,
 * used to test errors and allocation.
 */
using System.Text.Json;
using KickArena.Platform.Core;
using KickArena.Platform.Testing;

namespace KickArena.Platform.Tests.Core;

public sealed class TraceTests
{
    [Fact]
    public void EachLineIsOneJsonObjectStampedWithTheFrameAndBothClocks()
    {
        using var host = new TestHost().Build(_ => { });
        var engine = host.Engine;
        var output = new StringWriter();
        engine.Trace.Open(output);
        // Half speed sets the clocks apart: 3 frames of 0.1 s give 0.3 s real and 0.15 s game
        // time.
        engine.Time.TimeScale = 0.5f;
        host.Step(3, 0.1f);
        // The text holds a quote, a backslash, a newline and a control character, all of which
        // JSON must escape; a raw newline would also split the line in two.
        engine.Trace.Begin("kick").Field("x", 1.25).Field("npc", 3).Field("cause", "a \"quoted\"\\\n\u0001 name").Field("hit", true).End();
        engine.Trace.Begin("odd").Field("nan", double.NaN).Field("inf", double.PositiveInfinity).End();

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        var root = first.RootElement;
        Assert.Equal(3, root.GetProperty("frame").GetInt32());
        Assert.Equal(0.3, root.GetProperty("real").GetDouble(), 5);
        Assert.Equal(0.15, root.GetProperty("game").GetDouble(), 5);
        Assert.Equal("kick", root.GetProperty("event").GetString());
        Assert.Equal(1.25, root.GetProperty("x").GetDouble());
        Assert.Equal(3, root.GetProperty("npc").GetInt32());
        Assert.Equal("a \"quoted\"\\\n\u0001 name", root.GetProperty("cause").GetString());
        Assert.True(root.GetProperty("hit").GetBoolean());

        // JSON has no NaN or infinity: a line with one still parses.
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal(JsonValueKind.Null, second.RootElement.GetProperty("nan").ValueKind);
        Assert.Equal(JsonValueKind.Null, second.RootElement.GetProperty("inf").ValueKind);
        Assert.Equal(2, engine.Trace.LinesWritten);
    }

    [Fact]
    public void OffItWritesNothingAndAFieldWithoutABegunLineIsDropped()
    {
        using var host = new TestHost().Build(_ => { });
        var trace = host.Engine.Trace;
        Assert.False(trace.Enabled);
        // With no writer open, the whole chain can still be called and has no effect, so callers
        // need not test Enabled first.
        trace.Begin("kick").Field("x", 1.0).End();

        var output = new StringWriter();
        trace.Open(output);
        // The trace is open here, but no Begin came before, so both the field and the End are
        // dropped.
        trace.Field("x", 2.0).End();
        trace.Begin("kept").End();
        trace.Close();
        trace.Begin("after").End();
        // Parse takes the whole output as one document and throws if a second object follows, so
        // this also shows that "after" was not written.
        Assert.Equal("kept", JsonDocument.Parse(output.ToString()).RootElement.GetProperty("event").GetString());
        Assert.Equal(1, output.ToString().Count(c => c == '\n'));
    }

    [Fact]
    public void AWriterThatFailsStopsTheTraceOnceAndTheFramesGoOn()
    {
        using var host = new TestHost().Build(_ => { });
        var engine = host.Engine;
        engine.Trace.Open(new FailingWriter());
        // The writer throws on both Write and Flush, so the test holds whichever of them the trace
        // reaches first; the exception must not come out of End or Step.
        engine.Trace.Begin("kick").End();
        host.Step(2, 0.02f);

        Assert.False(engine.Trace.Enabled);
        Assert.Equal("disk full", engine.Trace.Failure);
        Assert.True(engine.Log.Contains(LogLevel.Error, "The trace stopped: disk full"));
    }

    [Fact]
    public void TracingAllocatesNothingAsItGoes()
    {
        using var host = new TestHost().Build(_ => { });
        var trace = host.Engine.Trace;
        trace.Open(new NullSpanWriter());
        void Lines()
        {
            for (var i = 0; i < 200; i++)
            {
                // The changing numbers vary the digits to format, so the check covers more than
                // one fixed line.
                trace.Begin("npc_down").Field("npc", i).Field("x", i * 0.37).Field("cause", "struck").Field("hit", false).End();
            }

            host.Step();
        }

        // A first run outside the measurement takes the one-time costs, such as compiling the code
        // and growing buffers.
        Lines();
        Assert.Equal(0, AllocationProbe.SteadyBytes(Lines));
    }

    private sealed class FailingWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(ReadOnlySpan<char> buffer) => throw new IOException("disk full");

        public override void Flush() => throw new IOException("disk full");
    }

    /// <summary>Takes spans and keeps nothing, as a file stream's buffer would.</summary>
    private sealed class NullSpanWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        /// <summary>
        /// Overridden because the base class's version copies the span into a pooled array, which
        /// would put the writer's own work into the measurement.
        /// </summary>
        public override void Write(ReadOnlySpan<char> buffer)
        {
        }

        public override void Flush()
        {
        }
    }
}
