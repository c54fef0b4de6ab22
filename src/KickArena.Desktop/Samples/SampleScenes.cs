using KickArena.Content;
using KickArena.Desktop.Layers;
using KickArena.Platform.Core;
using KickArena.Scenes;

namespace KickArena.Desktop.Samples;

/// <summary>
/// What a run shows instead of the game when asked: the gallery (--demo) or a level's preview
/// (--preview N). Exactly one of them takes the scene index given, so neither can hide the other.
/// </summary>
public static class SampleScenes
{
    /// <summary>True when the options ask for a sample rather than the game.</summary>
    public static bool Wanted(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options.Demo || options.Preview is not null;
    }

    /// <summary>Registers scene <paramref name="index"/>: the preview asked for by --preview, else the gallery.</summary>
    public static void Register(Engine engine, DesktopOptions options, ArenaContent content, int index)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(content);
        if (options.Preview is { } level)
        {
            LevelPreview.Register(engine, content, level, index);
        }
        else
        {
            DemoScene.Register(engine, index);
        }
    }
}
