using KickArena.Core;
using KickArena.Platform.Audio;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;
using KickArena.Sound;

namespace KickArena.Scenes;

/// <summary>Puts the sound manager into a scene: its object, the UI click source under it, and its references.</summary>
public static class SoundSetup
{
    /// <summary>
    /// Creates the sound manager under <paramref name="parent"/> (or at the root), playing from
    /// <paramref name="database"/> through copies drawn from <paramref name="pool"/>. It is wired
    /// while inactive, so the stored volumes are loaded (at its creation callback) with every
    /// reference in place.
    /// </summary>
    public static SoundManager Create(Engine engine, SoundDatabase database, PoolManager pool, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(pool);
        var obj = engine.CreateObject("Sound", parent);
        obj.SetActive(false);
        var manager = obj.AddComponent<SoundManager>();
        var emitter = engine.CreateObject("UI Sound", obj).AddComponent<AudioSource>();
        emitter.PlayOnAwake = false;

        // Button clicks are heard on the pause menu too.
        emitter.ignoreListenerPause = true;
        emitter.OutputAudioMixerGroup = engine.Audio.Mixer.FindGroup("Sound");
        manager.mixer = engine.Audio.Mixer;
        manager.uiSoundEmitter = emitter;
        manager.poolManager = pool;
        manager.databaseManager = database;
        obj.SetActive(true);
        return manager;
    }
}
