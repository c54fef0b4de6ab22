using System.Globalization;

namespace KickArena.SettingsWriter;

/// <summary>What the writer saves, shared with the test that checks the file it leaves.</summary>
public static class WriterValues
{
    /// <summary>Key of the counter, one more at every save.</summary>
    public const string CounterKey = "Counter";

    /// <summary>Key of the padding that makes each save some pages long.</summary>
    public const string PaddingKey = "Padding";

    /// <summary>The padding saved with a counter: its length and its character follow from the counter.</summary>
    public static string Padding(int counter) =>
        new((char)('0' + (counter % 10)), 4096 + (int)((counter * 7919L) % 60000));

    public static string Format(int counter) => counter.ToString(CultureInfo.InvariantCulture);
}
