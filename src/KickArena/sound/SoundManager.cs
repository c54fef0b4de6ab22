using System.Numerics;
using KickArena.Core;
using KickArena.Platform.Audio;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;
using KickArena.Platform.Settings;

namespace KickArena.Sound;

/// <summary>
/// The game's sound service. Plays sounds by kind from the catalogue, each play a
/// <see cref="Playback"/> on a pooled copy of the kind's template source, known by an id that
/// callers keep to stop, query or change it. Ended and stopped playbacks are retired in turn, at
/// most <see cref="MaxSoundHandlesPerUpdate"/> visits a frame; cross-fades between two playbacks
/// step at most <see cref="MaxCrossfadeHandlesPerUpdate"/> a frame. It also owns the three user
/// volume settings, keeps them in the settings store and applies them to the mixer in decibels.
/// Button clicks are one-shots on <see cref="uiSoundEmitter"/>, without a playback.
/// </summary>
/// <remarks>
/// <para>All timing is unscaled: sounds end and fades progress while game time is frozen.</para>
/// <para>Ids count 1, 2, 3 … per manager and are never reused; the manager lives as long as the
/// game scene, and so does everything that holds its ids. Playback and cross-fade objects are
/// recycled, so a steady stream of plays allocates nothing; that is why a cross-fade checks by
/// id that each of its playbacks is still live before it writes to it, since a stopped
/// playback's source may already play another sound.</para>
/// </remarks>
public sealed class SoundManager : Component
{
    /// <summary>Most playbacks visited per frame.</summary>
    public const int MaxSoundHandlesPerUpdate = 20;

    /// <summary>Most cross-fade steps per frame.</summary>
    public const int MaxCrossfadeHandlesPerUpdate = 20;

    /// <summary>The level of a volume of 0, decibels.</summary>
    public const float MinDecibelLevel = -80f;

    /// <summary>Settings key of the sound switch: the integer 1 (on, the default) or 0.</summary>
    public const string MasterVolumeKey = "MasterVolume";

    /// <summary>Settings key of the sound-effects volume, a float 0..1.</summary>
    public const string SoundVolumeKey = "SoundVolume";

    /// <summary>Settings key of the music volume, a float 0..1.</summary>
    public const string MusicVolumeKey = "MusicVolume";

    /// <summary>The music volume when none is stored (about -12 dB).</summary>
    public const float DefaultMusicVolume = 0.25f;

    /// <summary>The sound-effects volume when none is stored (about -6 dB).</summary>
    public const float DefaultSoundVolume = 0.5f;

    /// <summary>The mixer whose "MasterVolume", "MusicVolume" and "SoundVolume" parameters the settings drive; the engine's when none is set.</summary>
    [Authored]
    public AudioMixer? mixer;

    /// <summary>Plays the button clicks.</summary>
    [Authored]
    public AudioSource? uiSoundEmitter;

    /// <summary>Gives the copies of the template sources and takes them back.</summary>
    [Authored]
    public PoolManager? poolManager;

    /// <summary>The sound catalogue.</summary>
    [Authored]
    public SoundDatabase? databaseManager;

    private readonly HashSet<int> deletePlaybackIdSet = new();
    private readonly Dictionary<int, Playback> activePlaybackMap = new();
    private readonly Queue<Playback> playbackQueue = new();
    private readonly Queue<Crossfade> crossfadeQueue = new();
    private readonly Stack<Playback> _freePlaybacks = new();
    private readonly Stack<Crossfade> _freeCrossfades = new();

    /// <summary>The last id handed out.</summary>
    private int playbackIdCounter;

    private bool soundStatus;
    private float curMasterVolume;
    private float curMusicVolume;
    private float curSoundVolume;

    /// <summary>Playbacks that exist (for tests and diagnostics).</summary>
    internal int ActivePlaybackCount => activePlaybackMap.Count;

    /// <summary>Cross-fades under way (for tests and diagnostics).</summary>
    internal int CrossfadeCount => crossfadeQueue.Count;

    /// <summary>The source an active playback plays on (for tests and diagnostics).</summary>
    internal AudioSource? SourceOf(int id) => activePlaybackMap.TryGetValue(id, out var playback) ? playback.SourceInstance : null;

    /// <summary>Plays a sound of <paramref name="type"/> at the world origin; returns its id.</summary>
    public int Play(SoundType type, float additionalClipLength)
    {
        var (id, info, source) = Prepare(type);
        Register(Rent(id, source, info, additionalClipLength));
        return id;
    }

    /// <summary>Plays a sound of <paramref name="type"/> at <paramref name="position"/>; returns its id.</summary>
    public int Play(SoundType type, Vector3 position, float additionalClipLength)
    {
        var (id, info, source) = Prepare(type);
        var playback = Rent(id, source, info, additionalClipLength);
        source.SceneObject.Position = position;
        Register(playback);
        return id;
    }

    /// <summary>Plays a sound of <paramref name="type"/> that follows <paramref name="targetTransform"/>; returns its id.</summary>
    public int Play(SoundType type, SceneObject targetTransform, float additionalClipLength)
    {
        ArgumentNullException.ThrowIfNull(targetTransform);
        var (id, info, source) = Prepare(type);
        var playback = Rent(id, source, info, additionalClipLength);
        playback.Follow(targetTransform);
        Register(playback);
        return id;
    }

    /// <summary>
    /// Starts a new playback of <paramref name="type"/> (at the origin) and fades from
    /// <paramref name="playbackId"/> to it over <paramref name="time"/> seconds; returns the new
    /// id, or -1 (and starts nothing) when <paramref name="playbackId"/> is not active.
    /// </summary>
    public int CrossfadeTo(int playbackId, SoundType type, float time)
    {
        if (!activePlaybackMap.TryGetValue(playbackId, out var from))
        {
            return -1;
        }

        var id = Play(type, 0f);
        var fade = _freeCrossfades.Count > 0 ? _freeCrossfades.Pop() : new Crossfade();
        fade.Progress = 0f;
        fade.Time = time;
        fade.From = from;
        fade.FromId = playbackId;
        fade.To = activePlaybackMap[id];
        fade.ToId = id;
        crossfadeQueue.Enqueue(fade);
        return id;
    }

    /// <summary>Plays a random clip of <paramref name="type"/> once on the UI source: no playback, no id.</summary>
    public void PlayOneShotUI(SoundType type)
    {
        var emitter = uiSoundEmitter ?? throw new InvalidOperationException("The sound manager has no UI sound emitter.");
        emitter.PlayOneShot(GetSoundInfo(type).Clip, 1f);
    }

    /// <summary>Marks the playback for deletion: it goes at the next visit, and counts as playing until then.</summary>
    public void Stop(int id)
    {
        if (activePlaybackMap.ContainsKey(id))
        {
            deletePlaybackIdSet.Add(id);
        }
    }

    public bool IsPlaying(int playbackId) => activePlaybackMap.ContainsKey(playbackId);

    public void SetPitch(int playbackId, float pitch)
    {
        if (activePlaybackMap.TryGetValue(playbackId, out var playback))
        {
            playback.SetPitch(pitch);
        }
    }

    public void SetVolume(int playbackId, float volume)
    {
        if (activePlaybackMap.TryGetValue(playbackId, out var playback))
        {
            playback.SetVolume(volume);
        }
    }

    public void SetSpatialBlend(int playbackId, float spatialBlend)
    {
        if (activePlaybackMap.TryGetValue(playbackId, out var playback))
        {
            playback.SetSpatialBlend(spatialBlend);
        }
    }

    /// <summary>Sets volume, then pitch.</summary>
    public void SetParams(int playbackId, float volume, float pitch)
    {
        if (activePlaybackMap.TryGetValue(playbackId, out var playback))
        {
            playback.SetVolume(volume);
            playback.SetPitch(pitch);
        }
    }

    /// <summary>Makes the playback follow <paramref name="target"/> from its next visit on.</summary>
    public void SetTarget(int playbackId, SceneObject target)
    {
        if (activePlaybackMap.TryGetValue(playbackId, out var playback))
        {
            playback.SetTarget(target);
        }
    }

    /// <summary>The playback's distance to <paramref name="point"/> times its spatial blend; +infinity for an id that is not active.</summary>
    public float GetDistanceToPoint(int playbackId, Vector3 point) =>
        activePlaybackMap.TryGetValue(playbackId, out var playback) ? playback.GetDistanceToPoint(point) : float.PositiveInfinity;

    /// <summary>Seconds until the playback ends (+infinity when it loops); 0 for an id that is not active.</summary>
    public float GetTimeToEnd(int playbackId) =>
        activePlaybackMap.TryGetValue(playbackId, out var playback) ? playback.GetTimeToEnd() : 0f;

    /// <summary>A random clip of the kind with its template.</summary>
    public RuntimeSoundInfo GetSoundInfo(SoundType type)
    {
        var database = databaseManager ?? throw new InvalidOperationException("The sound manager has no sound catalogue.");
        return database.GetInfo(type).GetRuntimeSoundInfo();
    }

    /// <summary>The master volume as last set by the sound switch: 1 when sounds are on, 0 when off.</summary>
    public float GetMasterVolume() => curMasterVolume;

    public float GetMusicVolume() => curMusicVolume;

    public float GetSoundVolume() => curSoundVolume;

    public bool GetEnableSoundStatus() => soundStatus;

    /// <summary>Applies and stores the music volume, clamped to 0..1 (not a number takes the default).</summary>
    public void SetMusicVolume(float volume)
    {
        curMusicVolume = Sanitize(volume, DefaultMusicVolume);
        Mixer.SetFloat(AudioMixer.MusicVolumeParameter, VolumeNormalizeToDecibel(curMusicVolume));
        Engine.Settings.SetFloat(MusicVolumeKey, curMusicVolume);
    }

    /// <summary>Applies and stores the sound-effects volume, clamped to 0..1 (not a number takes the default).</summary>
    public void SetSoundVolume(float volume)
    {
        curSoundVolume = Sanitize(volume, DefaultSoundVolume);
        Mixer.SetFloat(AudioMixer.SoundVolumeParameter, VolumeNormalizeToDecibel(curSoundVolume));
        Engine.Settings.SetFloat(SoundVolumeKey, curSoundVolume);
    }

    /// <summary>Turns all sound on (master at 0 dB) or off (-80 dB) and stores the choice.</summary>
    public void SetEnableSoundsStatus(bool status)
    {
        soundStatus = status;
        curMasterVolume = status ? 1f : 0f;
        Mixer.SetFloat(AudioMixer.MasterVolumeParameter, status ? 0f : MinDecibelLevel);
        Engine.Settings.SetInt(MasterVolumeKey, status ? 1 : 0);
    }

    /// <summary>
    /// Decibels of a volume 0..1: 20 log10 of it, so 1 is 0 dB, 0.5 about -6 dB and 0.25 about
    /// -12 dB; 0, anything below it and not a number give <see cref="MinDecibelLevel"/>, never NaN.
    /// </summary>
    public static float VolumeNormalizeToDecibel(float normVal) =>
        normVal > 0f ? 20f * MathF.Log10(normVal) : MinDecibelLevel;

    protected override void Awake() => LoadVolumes();

    protected override void Update()
    {
        var visits = Math.Min(MaxSoundHandlesPerUpdate, playbackQueue.Count);
        for (var i = 0; i < visits; i++)
        {
            var playback = playbackQueue.Dequeue();
            if (playback.IsExpired || deletePlaybackIdSet.Contains(playback.Id))
            {
                Delete(playback);
                continue;
            }

            playback.PerformUpdate();
            playbackQueue.Enqueue(playback);
        }

        UpdateCrossfades();
    }

    protected override void OnDestroy()
    {
        // The pooled sources are torn down with the scene; only the bookkeeping is left to drop.
        activePlaybackMap.Clear();
        deletePlaybackIdSet.Clear();
        playbackQueue.Clear();
        crossfadeQueue.Clear();
    }

    private AudioMixer Mixer => mixer ??= Engine.Audio.Mixer;

    private void LoadVolumes()
    {
        var settings = Engine.Settings;
        SetEnableSoundsStatus(settings.GetInt(MasterVolumeKey, 1) == 1);
        SetMusicVolume(settings.GetFloat(MusicVolumeKey, DefaultMusicVolume));
        SetSoundVolume(settings.GetFloat(SoundVolumeKey, DefaultSoundVolume));
    }

    private static float Sanitize(float volume, float fallback) =>
        float.IsNaN(volume) ? fallback : Math.Clamp(volume, 0f, 1f);

    /// <summary>Takes the next id (before the lookup, so a failed lookup still uses one up), the kind's clip and a copy of its source.</summary>
    private (int Id, RuntimeSoundInfo Info, AudioSource Source) Prepare(SoundType type)
    {
        var id = ++playbackIdCounter;
        var info = GetSoundInfo(type);
        var pool = poolManager ?? throw new InvalidOperationException("The sound manager has no pool.");
        return (id, info, pool.GetFromPool(info.SourceTemplate));
    }

    private Playback Rent(int id, AudioSource source, RuntimeSoundInfo info, float additionalClipLength)
    {
        if (_freePlaybacks.Count == 0)
        {
            return new Playback(id, source, info, additionalClipLength);
        }

        var playback = _freePlaybacks.Pop();
        playback.Begin(id, source, info, additionalClipLength);
        return playback;
    }

    private void Register(Playback playback)
    {
        activePlaybackMap.Add(playback.Id, playback);
        playbackQueue.Enqueue(playback);
    }

    /// <summary>Retires a playback: forgotten by id, its source reset and pooled, the object kept for a later play.</summary>
    private void Delete(Playback playback)
    {
        deletePlaybackIdSet.Remove(playback.Id);
        activePlaybackMap.Remove(playback.Id);
        playback.Destroy(out var source);
        if (source is not null && poolManager is not null)
        {
            poolManager.ReturnToPool(source);
        }

        _freePlaybacks.Push(playback);
    }

    private void UpdateCrossfades()
    {
        var delta = Engine.Time.UnscaledDeltaTime;
        var steps = Math.Min(MaxCrossfadeHandlesPerUpdate, crossfadeQueue.Count);
        for (var i = 0; i < steps; i++)
        {
            var fade = crossfadeQueue.Dequeue();

            // A fade of no length (or a length that is not a number) is over at its first step.
            fade.Progress = float.IsFinite(fade.Time) && fade.Time > 0f
                ? Math.Clamp(((fade.Progress * fade.Time) + delta) / fade.Time, 0f, 1f)
                : 1f;

            var fromLive = TryGetLive(fade.FromId, fade.From, out var from);
            var toLive = TryGetLive(fade.ToId, fade.To, out var to);
            if (fromLive && !from!.IsExpired)
            {
                from.SetVolume(1f - fade.Progress);
            }

            if (toLive && !to!.IsExpired)
            {
                to.SetVolume(fade.Progress);
            }

            if (fade.Progress < 1f)
            {
                crossfadeQueue.Enqueue(fade);
                continue;
            }

            if (fromLive)
            {
                RemoveFromQueue(from!);
                Delete(from!);
            }

            if (toLive)
            {
                to!.SetVolume(1f);
            }

            fade.From = null;
            fade.To = null;
            _freeCrossfades.Push(fade);
        }
    }

    /// <summary>The playback when the id is still active and still names it (a retired playback's object may serve a newer id).</summary>
    private bool TryGetLive(int id, Playback? expected, out Playback? playback) =>
        activePlaybackMap.TryGetValue(id, out playback) && ReferenceEquals(playback, expected);

    /// <summary>Takes one playback out of the visiting queue, keeping the order of the others.</summary>
    private void RemoveFromQueue(Playback playback)
    {
        var count = playbackQueue.Count;
        for (var i = 0; i < count; i++)
        {
            var p = playbackQueue.Dequeue();
            if (!ReferenceEquals(p, playback))
            {
                playbackQueue.Enqueue(p);
            }
        }
    }

    /// <summary>A linear fade in source volume from one playback (1 → 0) to another (0 → 1).</summary>
    public sealed class Crossfade
    {
        /// <summary>How far the fade has got, 0..1.</summary>
        public float Progress { get; set; }

        /// <summary>Length of the fade, seconds.</summary>
        public float Time { get; set; }

        /// <summary>The playback fading out.</summary>
        public Playback? From { get; set; }

        /// <summary>The playback fading in.</summary>
        public Playback? To { get; set; }

        /// <summary>The id <see cref="From"/> had when the fade began.</summary>
        internal int FromId { get; set; }

        /// <summary>The id <see cref="To"/> had when the fade began.</summary>
        internal int ToId { get; set; }
    }
}
