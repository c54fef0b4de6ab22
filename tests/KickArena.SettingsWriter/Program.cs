using KickArena.Platform.Core;
using KickArena.Platform.Settings;

namespace KickArena.SettingsWriter;

/// <summary>
/// A child process for the settings crash test: opens the store in the folder given, then saves
/// a growing counter (with a padding whose length follows from it) as fast as it can, printing
/// each counter once its save has returned, until it is killed. The first printed counter tells
/// the test that the saving code has run once, so later kills land in saves, not in start-up.
/// </summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: KickArena.SettingsWriter <folder>");
            return 2;
        }

        var log = new Log();
        log.AddSink(entry => Console.Error.WriteLine(entry.Message));
        var store = new SettingsStore(args[0], log);
        var counter = store.GetInt(WriterValues.CounterKey);
        while (true)
        {
            counter++;
            store.SetInt(WriterValues.CounterKey, counter);
            store.SetString(WriterValues.PaddingKey, WriterValues.Padding(counter));
            store.Flush();
            if (store.IsDirty)
            {
                return 1;
            }

            Console.Out.WriteLine(WriterValues.Format(counter));
        }
    }
}
