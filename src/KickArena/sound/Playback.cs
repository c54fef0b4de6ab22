using System.Numerics;
using KickArena.Platform.Audio;
using KickArena.Platform.Scene;

namespace KickArena.Sound;

/// <summary>
/// One play of a sound: a pooled copy of the kind's template source, playing a clip, known by an
/// id. A play that does not loop ends at <see cref="ExpireTime"/> (unscaled time: sounds run on
/// while the game is frozen); one that loops ends only when stopped. When it ends its source gets
/// back the pitch, volume and spatial blend it had when the play began.
/// </summary>
/// <remarks>
/// The sound manager recycles playback objects for new plays (each with a new id), so a playback
/// must be reached through its id: <see cref="SoundManager"/> knows which ids are live.
/// </remarks>
public sealed class Playback
{
    private AudioSource? sourceInstance;
    private SceneObject? targetTransform;

    /// <summary>A play at the world origin.</summary>
    public Playback(int id, AudioSource source, RuntimeSoundInfo info, float additionalClipLength) =>
        Begin(id, source, info, additionalClipLength);

    /// <summary>A play at <paramref name="position"/>.</summary>
    public Playback(int id, AudioSource source, RuntimeSoundInfo info, float additionalClipLength, Vector3 position)
    {
        Begin(id, source, info, additionalClipLength);
        source.SceneObject.Position = position;
    }

    /// <summary>A play that follows <paramref name="target"/>.</summary>
    public Playback(int id, AudioSource source, RuntimeSoundInfo info, float additionalClipLength, SceneObject target)
    {
        Begin(id, source, info, additionalClipLength);
        Follow(target);
    }

    /// <summary>The playback's id.</summary>
    public int Id { get; private set; }

    /// <summary>The pooled source that plays; none once the playback has ended.</summary>
    public AudioSource? SourceInstance => sourceInstance;

    /// <summary>Unscaled time, seconds, at which a play that does not loop ends.</summary>
    public float ExpireTime { get; private set; }

    public float DefaultPitch { get; private set; }

    public float DefaultVolume { get; private set; }

    public float DefaultSpatialBlend { get; private set; }

    /// <summary>The object the sound follows; none for a sound that stays where it started.</summary>
    public SceneObject? TargetTransform => targetTransform;

    /// <summary>
    /// True once the source no longer exists or, for a play that does not loop, once unscaled
    /// time has reached <see cref="ExpireTime"/>. A looping play never expires.
    /// </summary>
    public bool IsExpired
    {
        get
        {
            if (sourceInstance is null || sourceInstance.IsDestroyed)
            {
                return true;
            }

            return !sourceInstance.Loop && sourceInstance.Engine.Time.UnscaledTime >= ExpireTime;
        }
    }

    /// <summary>Moves the sound to its target, if it follows one that still exists.</summary>
    public void PerformUpdate()
    {
        if (targetTransform is { IsDestroyed: false } target && sourceInstance is { IsDestroyed: false } source)
        {
            source.SceneObject.Position = target.Position;
        }
    }

    public void SetPitch(float pitch)
    {
        if (sourceInstance is { IsDestroyed: false } source)
        {
            source.Pitch = pitch;
        }
    }

    public void SetVolume(float volume)
    {
        if (sourceInstance is { IsDestroyed: false } source)
        {
            source.Volume = volume;
        }
    }

    public void SetSpatialBlend(float spatialBlend)
    {
        if (sourceInstance is { IsDestroyed: false } source)
        {
            source.SpatialBlend = spatialBlend;
        }
    }

    /// <summary>Makes the sound follow <paramref name="target"/> from its next update on.</summary>
    public void SetTarget(SceneObject? target) => targetTransform = target;

    /// <summary>
    /// Ends the play: the source, if it still exists, is stopped, rewound, given back its
    /// starting pitch, volume and spatial blend, cleared of its clip and handed out through
    /// <paramref name="source"/> for the pool; a source that no longer exists comes out as none.
    /// </summary>
    public void Destroy(out AudioSource? source)
    {
        source = sourceInstance is { IsDestroyed: false } live ? live : null;
        if (source is not null)
        {
            if (source.IsPlaying)
            {
                source.Stop();
            }

            source.Time = 0f;
            source.Pitch = DefaultPitch;
            source.Volume = DefaultVolume;
            source.SpatialBlend = DefaultSpatialBlend;
            source.Clip = null;
        }

        sourceInstance = null;
        targetTransform = null;
    }

    /// <summary>The distance from the sound to <paramref name="point"/>, scaled by its spatial blend (a plain stereo sound is at 0); +infinity once ended.</summary>
    public float GetDistanceToPoint(Vector3 point) =>
        sourceInstance is { IsDestroyed: false } source
            ? Vector3.Distance(source.SceneObject.Position, point) * source.SpatialBlend
            : float.PositiveInfinity;

    /// <summary>Seconds until a play that does not loop ends (0 once past); +infinity for a looping one.</summary>
    public float GetTimeToEnd()
    {
        if (sourceInstance is not { IsDestroyed: false } source)
        {
            return 0f;
        }

        return source.Loop ? float.PositiveInfinity : MathF.Max(ExpireTime - source.Engine.Time.UnscaledTime, 0f);
    }

    /// <summary>Starts a play on <paramref name="source"/> at the world origin; used by the constructors and for recycled playbacks.</summary>
    internal void Begin(int id, AudioSource source, RuntimeSoundInfo info, float additionalClipLength)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(info.Clip);
        Id = id;
        sourceInstance = source;
        targetTransform = null;
        DefaultPitch = source.Pitch;
        DefaultVolume = source.Volume;
        DefaultSpatialBlend = source.SpatialBlend;
        ExpireTime = source.Engine.Time.UnscaledTime + info.Clip.Length + additionalClipLength;
        source.SceneObject.Position = Vector3.Zero;
        source.Clip = info.Clip;
        source.Play();
    }

    /// <summary>Follows <paramref name="target"/>, starting at its current position.</summary>
    internal void Follow(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        targetTransform = target;
        if (sourceInstance is { } source)
        {
            source.SceneObject.Position = target.Position;
        }
    }
}
