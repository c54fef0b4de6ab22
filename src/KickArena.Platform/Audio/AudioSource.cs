using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Platform.Audio;

/// <summary>
/// Plays a clip at its object's position: the main clip (<see cref="Play"/>, looping or not) and
/// any number of <see cref="PlayOneShot"/> sounds on top, all through the engine's software mixer.
/// Disabling the component or deactivating its object stops everything it plays.
/// </summary>
/// <remarks>
/// The play position advances with rendered audio while a back end pulls the mix, and with
/// unscaled time otherwise (see <see cref="AudioSystem.DrivenByOutput"/>), so <see cref="IsPlaying"/>
/// and <see cref="Time"/> stay meaningful without an audio device.
/// </remarks>
public sealed class AudioSource : Component
{
    /// <summary>The clip played by <see cref="Play"/>.</summary>
    [Authored]
    private AudioClip? _clip;

    /// <summary>Loudness, linear 0..1.</summary>
    [Authored]
    private float _volume = 1f;

    /// <summary>Playback speed factor, 0..3 (2 = an octave up, half the duration).</summary>
    [Authored]
    private float _pitch = 1f;

    /// <summary>Whether the main clip starts over at its end.</summary>
    [Authored]
    private bool _loop;

    /// <summary>0 = plain stereo (no position), 1 = fully positioned in the world.</summary>
    [Authored]
    private float _spatialBlend;

    /// <summary>Mixer group the sound goes through; none sends it straight to the output.</summary>
    [Authored]
    private AudioMixerGroup? _outputAudioMixerGroup;

    /// <summary>Whether the clip starts each time the component becomes enabled and active.</summary>
    [Authored]
    private bool _playOnAwake = true;

    /// <summary>Distance in metres within which a positioned sound is at full volume.</summary>
    [Authored]
    private float _minDistance = 1f;

    /// <summary>Distance in metres beyond which a positioned sound gets no quieter.</summary>
    [Authored]
    private float _maxDistance = 500f;

    /// <summary>
    /// Whether the source keeps sounding while the engine is paused (the pause menu's own clicks);
    /// every other source holds where it is until the game resumes.
    /// </summary>
    [Authored]
    public bool ignoreListenerPause;

    private double _startPosition;

    /// <summary>Mixer voice of the main clip, or -1.</summary>
    internal int MainVoice { get; set; } = -1;

    /// <summary>One-shot voices of this source that are still sounding.</summary>
    internal int OneShotCount { get; set; }

    internal bool PausedFlag { get; set; }

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            // A new clip starts from its beginning; the old one cannot keep sounding.
            StopMain();
            _clip = value;
            _startPosition = 0;
        }
    }

    /// <summary>Loudness, linear 0..1 (clamped; not a number counts as 0).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed factor, 0..3 (clamped; not a number counts as 0, which holds the sound still).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 3f);
    }

    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>0 = plain stereo, 1 = positioned (clamped).</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get => _outputAudioMixerGroup;
        set => _outputAudioMixerGroup = value;
    }

    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    /// <summary>Full-volume radius in metres (at least 0.01).</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsNaN(value) ? 1f : MathF.Max(0.01f, value);
    }

    /// <summary>Distance in metres where the fall-off stops (never below <see cref="MinDistance"/> in use).</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsNaN(value) ? 500f : MathF.Max(0.01f, value);
    }

    /// <summary>True while the main clip plays or a one-shot still sounds; false while paused.</summary>
    public bool IsPlaying => !PausedFlag && (MainVoice >= 0 || OneShotCount > 0);

    /// <summary>Play position of the main clip in sample frames.</summary>
    public int TimeSamples
    {
        get => (int)PositionFrames;
        set => PositionFrames = value;
    }

    /// <summary>Play position of the main clip in seconds; setting it before <see cref="Play"/> starts there.</summary>
    public float Time
    {
        get => _clip is null ? 0f : (float)(PositionFrames / _clip.Frequency);
        set => PositionFrames = _clip is null || float.IsNaN(value) ? 0 : (double)value * _clip.Frequency;
    }

    private double PositionFrames
    {
        get => MainVoice >= 0 ? Engine.Audio.GetVoicePosition(MainVoice) : _startPosition;
        set
        {
            var frames = _clip is null ? 0 : Math.Clamp(value, 0, _clip.Samples);
            if (MainVoice >= 0)
            {
                Engine.Audio.SetVoicePosition(MainVoice, frames);
            }
            else
            {
                _startPosition = frames;
            }
        }
    }

    /// <summary>
    /// Starts the main clip: from the beginning if it was already playing or paused, else from
    /// the position set since (0 after a stop). Nothing without a clip; a warning when the
    /// component is not active and enabled.
    /// </summary>
    public void Play()
    {
        if (_clip is null || !CanSound("Play"))
        {
            return;
        }

        var start = _startPosition;
        if (MainVoice >= 0)
        {
            StopMain();
            start = 0;
        }

        PausedFlag = false;
        MainVoice = Engine.Audio.StartVoice(this, _clip, start, 1f, isMain: true);
        _startPosition = 0;
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever this source plays, scaled by <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanSound("PlayOneShot"))
        {
            return;
        }

        var scale = float.IsNaN(volumeScale) ? 0f : MathF.Max(0f, volumeScale);
        Engine.Audio.StartVoice(this, clip, 0, scale, isMain: false);
        OneShotCount++;
    }

    /// <summary>Stops the main clip and every one-shot; the play position goes back to 0.</summary>
    public void Stop()
    {
        if (SceneObject is null)
        {
            return;
        }

        Engine.Audio.StopVoicesOf(this);
        PausedFlag = false;
        _startPosition = 0;
    }

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (MainVoice >= 0 || OneShotCount > 0)
        {
            PausedFlag = true;
        }
    }

    /// <summary>Resumes after <see cref="Pause"/>.</summary>
    public void UnPause() => PausedFlag = false;

    protected internal override void OnEnable()
    {
        if (_playOnAwake && _clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    private void StopMain()
    {
        if (MainVoice >= 0)
        {
            Engine.Audio.FreeVoice(MainVoice, fade: true);
        }
    }

    private bool CanSound(string operation)
    {
        if (SceneObject is not null && IsActiveAndEnabled)
        {
            return true;
        }

        SceneObject?.Engine.Log.Warning($"AudioSource.{operation}: '{SceneObject?.Name}' is not active and enabled; nothing plays.");
        return false;
    }

    /// <summary>Called by the mixer when the main voice ended or was taken for another sound.</summary>
    internal void MainVoiceReleased()
    {
        MainVoice = -1;
        PausedFlag = PausedFlag && OneShotCount > 0;
        _startPosition = 0;
    }

    /// <summary>Called by the mixer when a one-shot voice ended or was taken.</summary>
    internal void OneShotReleased()
    {
        OneShotCount--;
        if (MainVoice < 0 && OneShotCount == 0)
        {
            PausedFlag = false;
        }
    }
}
