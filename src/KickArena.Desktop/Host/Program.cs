
namespace KickArena.Desktop.Host;

/// <summary>The executable: reads the command line and runs the host.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var command = new DesktopCommand();
        command.Root.SetAction(result =>
        {
            var options = command.ToOptions(result, Environment.TickCount, DefaultDataDirectory());
            return DesktopApp.RunToEnd(options, Console.Error);
        });
        return command.Invoke(args, Console.Error);
    }

    /// <summary>The user's configuration folder for the game, or none when the system has no such folder.</summary>
    private static string? DefaultDataDirectory()
    {
        // On macOS .NET maps ApplicationData to ~/.config; the platform's own place for settings is
        // ~/Library/Application Support, which .NET gives as LocalApplicationData there.
        var folder = OperatingSystem.IsMacOS()
            ? Environment.SpecialFolder.LocalApplicationData
            : Environment.SpecialFolder.ApplicationData;
        // Only named here, not made: with --data-dir nothing else may be touched, and the
        // settings store makes the folder (and its parents) when it opens there.
        var root = Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(root) ? null : Path.Combine(root, "KickArena");
    }
}
