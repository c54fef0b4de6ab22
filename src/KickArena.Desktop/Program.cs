using System.CommandLine;

namespace KickArena.Desktop;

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
        var root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
        return string.IsNullOrEmpty(root) ? null : Path.Combine(root, "KickArena");
    }
}
