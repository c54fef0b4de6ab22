using KickArena.Content;
using KickArena.Desktop.Host;
using KickArena.Platform.Core;
using KickArena.Scenes;

namespace KickArena.Desktop.Samples;

/// <summary>
/// What a run shows until the game's own scenes exist: the gallery, or with --level that level's
/// preview. Exactly one of them takes the scene index given, so neither can hide the other.
/// </summary>
public static class SampleScenes
{
    /// <summary>Registers scene <paramref name="index"/>: the preview asked for by --level, else the gallery.</summary>
    public static void Register(Engine engine, DesktopOptions options, ArenaContent content, int index)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(content);
        if (options.Level is { } level)
        {
            LevelPreview.Register(engine, content, level, index);
        }
        else
        {
            DemoScene.Register(engine, index);
        }
    }
}
