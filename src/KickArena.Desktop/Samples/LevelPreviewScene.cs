using KickArena.Content;
using KickArena.Desktop.Host;
using KickArena.Platform.Core;
using KickArena.Scenes;

namespace KickArena.Desktop.Samples;

/// <summary>The desktop's side of the game content: checked before anything starts, and the --level preview scene.</summary>
public static class LevelPreviewScene
{
    /// <summary>
    /// Loads and checks the content; false, with the one-line message on
    /// <paramref name="error"/>, when a file is missing or breaks a rule.
    /// </summary>
    public static bool CheckContent(string directory, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        try
        {
            ArenaContentLoader.Load(directory);
            return true;
        }
        catch (ContentException e)
        {
            error.WriteLine($"KickArena: {e.Message}");
            return false;
        }
    }

    /// <summary>With --level, registers that level's preview as scene 0 (the content has been checked).</summary>
    public static void Register(Engine engine, DesktopOptions options, string directory)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        if (options.Level is { } level)
        {
            LevelPreview.Register(engine, ArenaContentLoader.Load(directory), level);
        }
    }
}
