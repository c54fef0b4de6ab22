using System.Diagnostics;
using System.Globalization;
using KickArena.Platform.Core;
using KickArena.Platform.Settings;
using KickArena.SettingsWriter;

namespace KickArena.Platform.Tests.Settings;

public class SettingsCrashTests
{
    private const int Kills = 200;

    [Fact]
    public async Task AWriterKilledAtRandomMomentsAlwaysLeavesTheOldOrTheNewFile()
    {
        // Starting a process costs far more than killing it, so the kills are shared out over a
        // few lanes, each with its own folder and writer, to keep the test to a few seconds.
        var lanes = Math.Clamp(Environment.ProcessorCount, 2, 8);
        var seed = Environment.TickCount;
        var results = await Task.WhenAll(Enumerable.Range(0, lanes).Select(lane =>
            Task.Run(() => RunLane(Kills / lanes + (lane < Kills % lanes ? 1 : 0), seed + lane))));

        // Without kills inside a save the test would prove nothing.
        Assert.True(results.Sum() > 0, $"no kill landed inside a save (seed {seed})");
    }

    /// <summary>Kills a writer <paramref name="kills"/> times; returns how many kills landed inside a save.</summary>
    private static int RunLane(int kills, int seed)
    {
        using var folder = new TempFolder();
        var random = new Random(seed);
        var saved = 0;
        var killedMidSave = 0;
        for (var kill = 0; kill < kills; kill++)
        {
            var context = $"kill {kill}, seed {seed}";
            using (var writer = StartWriter(folder.Path))
            {
                // The first save is reported once it is done; the kill comes somewhere after it.
                var first = writer.StandardOutput.ReadLine();
                if (first is null)
                {
                    writer.WaitForExit();
                    Assert.Fail($"{context}: the writer did not start: {writer.StandardError.ReadToEnd()}");
                }

                saved = int.Parse(first, CultureInfo.InvariantCulture);

                Thread.Sleep(random.Next(0, 12));
                writer.Kill();
                writer.WaitForExit();

                // Every save the writer finished before it died was reported; the pipe keeps them.
                for (var line = writer.StandardOutput.ReadLine(); line is not null; line = writer.StandardOutput.ReadLine())
                {
                    saved = int.Parse(line, CultureInfo.InvariantCulture);
                }
            }

            killedMidSave += folder.TemporaryFiles().Length > 0 ? 1 : 0;
            var log = new Log();
            var store = new SettingsStore(folder.Path, log);
            Assert.True(store.SetAsidePath is null, $"{context}: the file was unreadable: {string.Join("; ", log.Entries.Select(e => e.Message))}");
            var counter = store.GetInt(WriterValues.CounterKey);
            Assert.True(counter == saved || counter == saved + 1, $"{context}: the file holds {counter} after save {saved}");
            if (counter > 0)
            {
                Assert.True(store.GetString(WriterValues.PaddingKey) == WriterValues.Padding(counter), $"{context}: the padding does not belong to {counter}");
            }

            saved = counter;
        }

        return killedMidSave;
    }

    private static Process StartWriter(string folder)
    {
        var writerDll = Path.Combine(AppContext.BaseDirectory, "KickArena.SettingsWriter.dll");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(writerDll);
        info.ArgumentList.Add(folder);
        return Process.Start(info) ?? throw new InvalidOperationException("The settings writer could not be started.");
    }
}
