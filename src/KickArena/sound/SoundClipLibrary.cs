using KickArena.Platform.Audio;

namespace KickArena.Sound;

/// <summary>
/// The clips the sound catalogue can name. There are no sound files: each name stands for a
/// recipe that synthesises its clip. <see cref="Create"/> makes a new clip each time, so no two
/// engines ever share one, and the clip is synthesised only when first needed (the first time it
/// plays, say), or ahead of that on a worker with <see cref="PrepareInBackground"/>: a run that
/// nobody hears (muted, headless) synthesises only what it plays, and none of it at start-up.
/// </summary>
public static class SoundClipLibrary
{
    private static readonly (string Name, Func<string, AudioClip> Make)[] Recipes =
    [
        ("menu-theme", MusicClips.MenuTheme),
        ("level-intro", MusicClips.LevelIntro),
        ("level-loop", MusicClips.LevelLoop),
        ("level-finish", MusicClips.LevelFinish),
        ("death-tune", MusicClips.DeathTune),
        ("button-click", SoundEffectClips.ButtonClick),
        ("start-click", SoundEffectClips.StartClick),
        ("kick-1", n => SoundEffectClips.Kick(n, 1f, 11)),
        ("kick-2", n => SoundEffectClips.Kick(n, 0.9f, 12)),
        ("kick-3", n => SoundEffectClips.Kick(n, 1.12f, 13)),
        ("body-hit-1", n => SoundEffectClips.BodyHit(n, 1f, 21)),
        ("body-hit-2", n => SoundEffectClips.BodyHit(n, 0.88f, 22)),
        ("body-fall-1", n => SoundEffectClips.BodyFall(n, 1f, 31)),
        ("body-fall-2", n => SoundEffectClips.BodyFall(n, 1.15f, 32)),
        ("gunshot-1", n => SoundEffectClips.Gunshot(n, 1f, 41)),
        ("gunshot-2", n => SoundEffectClips.Gunshot(n, 0.92f, 42)),
        ("player-hit", n => SoundEffectClips.PlayerHit(n, 1f, 51)),
        ("footstep-1", n => SoundEffectClips.Footstep(n, 1f, 61)),
        ("footstep-2", n => SoundEffectClips.Footstep(n, 0.92f, 62)),
        ("footstep-3", n => SoundEffectClips.Footstep(n, 1.08f, 63)),
        ("footstep-4", n => SoundEffectClips.Footstep(n, 0.97f, 64)),
    ];

    /// <summary>Every clip name, in a fixed order.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Recipes, r => r.Name);

    public static bool Contains(string name) => IndexOf(name) >= 0;

    /// <summary>The clip of <paramref name="name"/>, synthesised when first needed; a name the library lacks is a key-not-found error naming it.</summary>
    public static AudioClip Create(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var i = IndexOf(name);
        if (i < 0)
        {
            throw new KeyNotFoundException($"No synthesised clip is called \"{name}\"");
        }

        var make = Recipes[i].Make;
        return AudioClip.Deferred(name, () => make(name));
    }

    /// <summary>
    /// Synthesises <paramref name="clips"/> one after another on a worker thread, so that a sound
    /// the player hears is ready before it first plays; one needed sooner is made at once by the
    /// thread that needs it, and the worker passes over it.
    /// </summary>
    public static void PrepareInBackground(IReadOnlyList<AudioClip> clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        var pending = new AudioClip[clips.Count];
        for (var i = 0; i < pending.Length; i++)
        {
            pending[i] = clips[i];
        }

        ThreadPool.UnsafeQueueUserWorkItem(
            static list =>
            {
                foreach (var clip in list)
                {
                    clip.Prepare();
                }
            },
            pending,
            preferLocal: false);
    }

    private static int IndexOf(string name)
    {
        for (var i = 0; i < Recipes.Length; i++)
        {
            if (string.Equals(Recipes[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
