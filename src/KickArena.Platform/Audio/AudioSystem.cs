using System.Numerics;
using KickArena.Platform.Core;

namespace KickArena.Platform.Audio;

/// <summary>
/// The engine's software mixer. It renders every playing <see cref="AudioSource"/> voice into an
/// interleaved stereo float stream: gain = source volume × one-shot scale × mixer group gains
/// (Master applied to its children) × <see cref="ListenerVolume"/>, positioned sounds attenuated
/// by distance and panned, pitch done by linear-interpolation resampling.
/// </summary>
/// <remarks>
/// <para>Threading: everything here runs on the main thread. The desktop back end pulls
/// <see cref="Render"/> once per frame after the engine's tick, so game-side changes and mixing
/// never overlap and no lock is needed. The price is that a frame longer than one output buffer
/// underruns the device (a short gap, never a crash).</para>
/// <para>Clock: while <see cref="DrivenByOutput"/> is true play positions advance only with the
/// frames rendered. While it is false (no device, headless runs, tests that step frames) they
/// advance with unscaled time at the end of each frame, so sounds end and loop on time without
/// anyone listening. Tests that render explicitly set it to true.</para>
/// <para>Voice limit: at most <see cref="MaxVoices"/> voices sound at once. A new voice over the
/// limit takes the place of, in order: a paused voice, else the oldest voice that does not loop
/// (one-shots and non-looping clips), else the oldest looping one. Music and ambience loops are
/// thus the last to go. A stolen main clip stops as if it had ended.</para>
/// <para>Positioned sounds: gain = min distance / distance, clamped between the source's min and
/// max distances (the usual logarithmic roll-off); constant-power pan from the direction to the
/// source along the listener's right axis. With no listener the ear is at the world origin
/// facing +z. Sounds not routed to a mixer group skip the mixer (only the listener volume).</para>
/// <para>Stops: a voice that is cut off while it sounds (a stop, a new clip, a stolen voice) is
/// not silenced in the middle of a wave, which clicks: it goes on as a tail, detached from its
/// source, ramping down to nothing over <see cref="StopFadeSeconds"/>. The source is free at
/// once, as before. A clip that ends by itself ends as it was made.</para>
/// <para>Output: the mix passes a peak limiter before it leaves: a sum over
/// <see cref="LimiterCeiling"/> is turned down at once, just enough, and the gain comes back over
/// about <see cref="LimiterReleaseSeconds"/>, so loud moments never clip. Below the ceiling the
/// mix is untouched.</para>
/// </remarks>
public sealed class AudioSystem : EngineModule
{
    /// <summary>Most voices that sound at once.</summary>
    public const int MaxVoices = 64;

    /// <summary>Output rate unless the back end says otherwise, in frames per second.</summary>
    public const int DefaultSampleRate = 44100;

    /// <summary>How long a voice cut off while it sounds takes to fade out, seconds.</summary>
    public const float StopFadeSeconds = 0.006f;

    /// <summary>Highest sample the output reaches (about -1 dBFS): the limiter keeps the mix under it.</summary>
    public const float LimiterCeiling = 0.89f;

    /// <summary>Time constant of the limiter's return to full gain after a peak, seconds.</summary>
    public const float LimiterReleaseSeconds = 0.08f;

    private readonly AudioVoice[] _voices = new AudioVoice[MaxVoices];
    private readonly AudioTail[] _tails = new AudioTail[MaxVoices];
    private float _limiterGain = 1f;
    private readonly List<AudioListener> _listeners = new();
    private long _serial;
    private float _listenerVolume = 1f;
    private int _sampleRate = DefaultSampleRate;

    /// <summary>Runs after the late update with the particles and trails.</summary>
    public override int Order => 100;

    /// <summary>The game's mixer: Master → Music, Sound with "MasterVolume", "MusicVolume", "SoundVolume".</summary>
    public AudioMixer Mixer { get; } = AudioMixer.CreateDefault();

    /// <summary>Master volume of everything heard, linear 0..1 (clamped; not a number counts as 0).</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Rate of the rendered stream in frames per second; set by the back end before it pulls.</summary>
    public int OutputSampleRate
    {
        get => _sampleRate;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 8000);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 384000);
            _sampleRate = value;
        }
    }

    /// <summary>
    /// True while an output renders the mix: play positions then advance with rendered frames
    /// only. False (the default): they advance with unscaled time each frame.
    /// </summary>
    public bool DrivenByOutput { get; set; }

    /// <summary>
    /// True while the engine is paused: voices of sources that do not ignore the pause are silent
    /// and keep their play position, so they go on from where they were when the game resumes.
    /// </summary>
    public bool Paused { get; private set; }

    /// <summary>Voices sounding now.</summary>
    public int ActiveVoiceCount { get; private set; }

    /// <summary>Tails of cut-off voices still fading out.</summary>
    public int FadingTailCount { get; private set; }

    /// <summary>The limiter's gain now: 1 while the mix stays under the ceiling.</summary>
    public float LimiterGain => _limiterGain;

    /// <summary>Voices taken over by newer sounds since start (a sign the limit is too low).</summary>
    public long StolenVoiceCount { get; private set; }

    /// <summary>The listener in use, or none.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    internal void AddListener(AudioListener listener)
    {
        _listeners.Add(listener);
        if (_listeners.Count == 2)
        {
            Engine.Log.Warning($"Two audio listeners are enabled; '{_listeners[0].SceneObject.Name}' is used, '{listener.SceneObject.Name}' is ignored.");
        }
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    /// <summary>
    /// Mixes <paramref name="frames"/> frames into <paramref name="stereo"/> (interleaved left,
    /// right; overwritten, clamped to -1..1) and advances every voice by them.
    /// </summary>
    public void Render(Span<float> stereo, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        if (stereo.Length < frames * 2)
        {
            throw new ArgumentException($"The buffer holds {stereo.Length / 2} frames, {frames} were asked for.", nameof(stereo));
        }

        var output = stereo[..(frames * 2)];
        output.Clear();
        if (frames == 0)
        {
            return;
        }

        GetEar(out var earPosition, out var earRight);
        for (var v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            if (!voice.Active || voice.Source!.PausedFlag || IsHeldByPause(voice.Source))
            {
                continue;
            }

            ComputeGains(ref voice, earPosition, earRight, out var direct, out var left, out var right);
            if (!voice.HasGains)
            {
                voice.Direct = direct;
                voice.SpatialLeft = left;
                voice.SpatialRight = right;
                voice.HasGains = true;
            }

            if (MixVoice(ref voice, output, frames, direct, left, right))
            {
                FreeVoice(v);
            }
        }

        if (FadingTailCount > 0)
        {
            MixTails(output, frames);
        }

        Limit(output);
    }

    /// <summary>Turns peaks over the ceiling down at once and lets the gain recover smoothly; everything under it passes as it is.</summary>
    private void Limit(Span<float> output)
    {
        var gain = _limiterGain;
        var release = 1f - MathF.Exp(-1f / (LimiterReleaseSeconds * _sampleRate));
        for (var i = 0; i + 1 < output.Length; i += 2)
        {
            var l = output[i];
            var r = output[i + 1];
            var peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (gain < 1f)
            {
                gain += (1f - gain) * release;
            }

            if (peak * gain > LimiterCeiling)
            {
                gain = LimiterCeiling / peak;
            }

            // Not a number (a broken clip) would poison the gain for good: it is silenced instead.
            output[i] = float.IsFinite(l) ? l * gain : 0f;
            output[i + 1] = float.IsFinite(r) ? r * gain : 0f;
        }

        _limiterGain = float.IsFinite(gain) ? gain : 1f;
    }

    /// <summary>Adds every fading tail, each ramping from the gains it was cut at down to nothing.</summary>
    private void MixTails(Span<float> output, int frames)
    {
        for (var t = 0; t < _tails.Length; t++)
        {
            ref var tail = ref _tails[t];
            if (tail.Clip is null)
            {
                continue;
            }

            var n = Math.Min(frames, tail.Remaining);
            var gains = new GainRamp(tail.Direct, tail.Left, tail.Right, 0f, 0f, 0f, tail.Remaining);
            var step = (double)tail.Pitch * tail.Clip.Frequency / _sampleRate;
            var ended = MixClip(tail.Clip, tail.Loops, step, ref tail.Position, output[..(n * 2)], n, ref gains);
            tail.Remaining -= n;
            (tail.Direct, tail.Left, tail.Right) = (gains.Direct, gains.Left, gains.Right);
            if (ended || tail.Remaining <= 0)
            {
                tail = default;
                FadingTailCount--;
            }
        }
    }

    /// <summary>Hands a voice that is being cut off to a tail, when it was heard in the last block.</summary>
    private void StartTail(ref AudioVoice voice)
    {
        var source = voice.Source!;
        if (!DrivenByOutput || !voice.HasGains || source.PausedFlag || IsHeldByPause(source) || voice.Clip!.Samples == 0)
        {
            return;
        }

        var slot = -1;
        for (var t = 0; t < _tails.Length; t++)
        {
            if (_tails[t].Clip is null)
            {
                slot = t;
                break;
            }
        }

        if (slot < 0)
        {
            // As many tails as voices fade at once; past that a cut is a plain cut.
            return;
        }

        _tails[slot] = new AudioTail
        {
            Clip = voice.Clip,
            Position = voice.Position,
            Pitch = source.Pitch,
            Loops = voice.Loops,
            Direct = voice.Direct,
            Left = voice.SpatialLeft,
            Right = voice.SpatialRight,
            Remaining = Math.Max(1, (int)(StopFadeSeconds * _sampleRate)),
        };
        FadingTailCount++;
    }

    protected internal override void OnPauseChanged(bool paused) => Paused = paused;

    private bool IsHeldByPause(AudioSource source) => Paused && !source.ignoreListenerPause;

    protected internal override void OnAfterLateUpdate()
    {
        if (!DrivenByOutput)
        {
            Advance(Engine.Time.UnscaledDeltaTime);
        }
    }

    protected internal override void OnShutdown()
    {
        for (var v = 0; v < _voices.Length; v++)
        {
            if (_voices[v].Active)
            {
                FreeVoice(v);
            }
        }

        Array.Clear(_tails);
        FadingTailCount = 0;
    }

    /// <summary>Moves every voice on by <paramref name="seconds"/> without mixing (no output).</summary>
    internal void Advance(float seconds)
    {
        if (!(seconds > 0f))
        {
            return;
        }

        var frame = Engine.Time.FrameCount;
        for (var v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            // A voice started during this frame began sounding just now, not at the frame's start.
            if (!voice.Active || voice.Source!.PausedFlag || voice.StartFrame == frame || IsHeldByPause(voice.Source))
            {
                continue;
            }

            var clip = voice.Clip!;
            var pitch = voice.Source.Pitch;
            voice.Position += seconds * (double)clip.Frequency * pitch;
            if (voice.Position >= clip.Samples)
            {
                if (voice.Loops && clip.Samples > 0)
                {
                    voice.Position %= clip.Samples;
                }
                else
                {
                    FreeVoice(v);
                }
            }
        }
    }

    internal int StartVoice(AudioSource source, AudioClip clip, double position, float volumeScale, bool isMain)
    {
        var slot = FindSlot();
        ref var voice = ref _voices[slot];
        voice.Source = source;
        voice.Clip = clip;
        voice.Position = position;
        voice.VolumeScale = volumeScale;
        voice.IsMain = isMain;
        voice.Serial = ++_serial;
        voice.StartFrame = Engine.Time.FrameCount;
        voice.HasGains = false;
        ActiveVoiceCount++;
        return slot;
    }

    internal double GetVoicePosition(int slot) => _voices[slot].Position;

    internal void SetVoicePosition(int slot, double position) => _voices[slot].Position = position;

    internal void StopVoicesOf(AudioSource source)
    {
        if (source.MainVoice < 0 && source.OneShotCount == 0)
        {
            return;
        }

        for (var v = 0; v < _voices.Length; v++)
        {
            if (ReferenceEquals(_voices[v].Source, source))
            {
                FreeVoice(v, fade: true);
            }
        }
    }

    /// <summary>Frees a voice's slot; with <paramref name="fade"/> a voice cut off while it sounds fades out as a tail.</summary>
    internal void FreeVoice(int slot, bool fade = false)
    {
        ref var voice = ref _voices[slot];
        var source = voice.Source;
        if (source is null)
        {
            return;
        }

        if (fade)
        {
            StartTail(ref voice);
        }

        var wasMain = voice.IsMain;
        voice = default;
        ActiveVoiceCount--;
        if (wasMain)
        {
            source.MainVoiceReleased();
        }
        else
        {
            source.OneShotReleased();
        }
    }

    private int FindSlot()
    {
        var best = -1;
        var bestRank = int.MaxValue;
        var bestSerial = long.MaxValue;
        for (var v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            if (!voice.Active)
            {
                return v;
            }

            var rank = voice.Source!.PausedFlag ? 0 : voice.Loops ? 2 : 1;
            if (rank < bestRank || (rank == bestRank && voice.Serial < bestSerial))
            {
                best = v;
                bestRank = rank;
                bestSerial = voice.Serial;
            }
        }

        StolenVoiceCount++;
        FreeVoice(best, fade: true);
        return best;
    }

    private void GetEar(out Vector3 position, out Vector3 right)
    {
        var listener = Listener;
        if (listener is null)
        {
            position = Vector3.Zero;
            right = Vector3.UnitX;
            return;
        }

        position = listener.SceneObject.Position;
        right = listener.SceneObject.Right;
    }

    private void ComputeGains(ref AudioVoice voice, Vector3 earPosition, Vector3 earRight, out float direct, out float left, out float right)
    {
        var source = voice.Source!;
        var gain = source.Volume * voice.VolumeScale * _listenerVolume;
        var group = source.OutputAudioMixerGroup;
        if (group is not null)
        {
            gain *= group.EffectiveGain;
        }

        var blend = source.SpatialBlend;
        direct = gain * (1f - blend);
        left = 0f;
        right = 0f;
        if (blend <= 0f || gain <= 0f)
        {
            return;
        }

        var offset = source.SceneObject.Position - earPosition;
        var distance = offset.Length();
        var min = source.MinDistance;
        var max = MathF.Max(min, source.MaxDistance);
        var attenuation = min / Math.Clamp(distance, min, max);
        var pan = distance > 1e-4f ? Math.Clamp(Vector3.Dot(offset, earRight) / distance, -1f, 1f) : 0f;
        var angle = (pan + 1f) * (MathF.PI / 4f);
        var spatial = gain * blend * attenuation;
        left = spatial * MathF.Cos(angle);
        right = spatial * MathF.Sin(angle);
    }

    /// <summary>Adds one voice into <paramref name="output"/>; true when it reached its end.</summary>
    private bool MixVoice(ref AudioVoice voice, Span<float> output, int frames, float direct, float left, float right)
    {
        var clip = voice.Clip!;
        var length = clip.Samples;
        if (length == 0)
        {
            return true;
        }

        var step = (double)voice.Source!.Pitch * clip.Frequency / _sampleRate;

        // Ramp from the last block's gains so volume changes (fades, moving sources) do not click.
        var gains = new GainRamp(voice.Direct, voice.SpatialLeft, voice.SpatialRight, direct, left, right, frames);
        var ended = MixClip(clip, voice.Loops, step, ref voice.Position, output, frames, ref gains);
        voice.Direct = direct;
        voice.SpatialLeft = left;
        voice.SpatialRight = right;
        return ended;
    }

    /// <summary>Adds <paramref name="frames"/> frames of a clip read from <paramref name="readPosition"/> on, with ramped gains; true when it reached its end.</summary>
    private static bool MixClip(AudioClip clip, bool loops, double step, ref double readPosition, Span<float> output, int frames, ref GainRamp gains)
    {
        var length = clip.Samples;
        var data = clip.Data;
        var stereoClip = clip.Channels == 2;
        var position = readPosition;
        var ended = false;
        var f = 0;
        while (f < frames)
        {
            if (position <= length - 2)
            {
                f = AddRun(data, stereoClip, length, output, f, frames, ref position, step, ref gains);
            }
            else if (position >= length)
            {
                // A step of two frames or more can carry the read past the end in one go: wrap
                // (or end) first, so that nothing is read beyond the last frame.
                if (!WrapOrEnd(ref position, length, loops))
                {
                    ended = true;
                    break;
                }
            }
            else
            {
                AddLastFrame(data, stereoClip, length, loops, output, f, position, ref gains);
                position += step;
                f++;
                if (position >= length && !WrapOrEnd(ref position, length, loops))
                {
                    ended = true;
                    break;
                }
            }
        }

        readPosition = position;
        return ended;
    }

    /// <summary>
    /// Adds the frames from <paramref name="f"/> on while every read position stays at or below
    /// length - 2, so the next sample exists and neither the end nor the loop point needs checking
    /// per frame. Returns the first frame not added.
    /// </summary>
    private static int AddRun(float[] data, bool stereoClip, int length, Span<float> output, int f, int frames, ref double position, double step, ref GainRamp gains)
    {
        var run = step > 0 ? Math.Min(frames - f, (int)((length - 2 - position) / step) + 1) : frames - f;
        return stereoClip
            ? AddStereoRun(data, output, f, f + run, ref position, step, ref gains)
            : AddMonoRun(data, output, f, f + run, ref position, step, ref gains);
    }

    /// <summary>A stereo clip keeps its sides for the direct part; the positioned part pans their mix.</summary>
    private static int AddStereoRun(float[] data, Span<float> output, int f, int end, ref double position, double step, ref GainRamp gains)
    {
        var (d, l, r) = (gains.Direct, gains.Left, gains.Right);
        var (dd, dl, dr) = (gains.DirectStep, gains.LeftStep, gains.RightStep);
        var p = position;
        for (; f < end; f++)
        {
            var i = (int)p;
            var frac = (float)(p - i);
            var a0 = data[2 * i];
            var b0 = data[(2 * i) + 1];
            var a = a0 + ((data[(2 * i) + 2] - a0) * frac);
            var b = b0 + ((data[(2 * i) + 3] - b0) * frac);
            var mono = 0.5f * (a + b);
            output[2 * f] += (a * d) + (mono * l);
            output[(2 * f) + 1] += (b * d) + (mono * r);
            d += dd;
            l += dl;
            r += dr;
            p += step;
        }

        (gains.Direct, gains.Left, gains.Right) = (d, l, r);
        position = p;
        return f;
    }

    private static int AddMonoRun(float[] data, Span<float> output, int f, int end, ref double position, double step, ref GainRamp gains)
    {
        var (d, l, r) = (gains.Direct, gains.Left, gains.Right);
        var (dd, dl, dr) = (gains.DirectStep, gains.LeftStep, gains.RightStep);
        var p = position;
        for (; f < end; f++)
        {
            var i = (int)p;
            var s0 = data[i];
            var s = s0 + ((data[i + 1] - s0) * (float)(p - i));
            output[2 * f] += s * (d + l);
            output[(2 * f) + 1] += s * (d + r);
            d += dd;
            l += dl;
            r += dr;
            p += step;
        }

        (gains.Direct, gains.Left, gains.Right) = (d, l, r);
        position = p;
        return f;
    }

    /// <summary>Adds frame <paramref name="f"/> read from the clip's last frame: towards the loop start, or holding the last sample.</summary>
    private static void AddLastFrame(float[] data, bool stereoClip, int length, bool loops, Span<float> output, int f, double position, ref GainRamp gains)
    {
        var i = Math.Min((int)position, length - 1);
        var frac = (float)(position - i);
        var next = i + 1 < length ? i + 1 : loops ? 0 : i;
        if (stereoClip)
        {
            var a0 = data[2 * i];
            var b0 = data[(2 * i) + 1];
            var a = a0 + ((data[2 * next] - a0) * frac);
            var b = b0 + ((data[(2 * next) + 1] - b0) * frac);
            var mono = 0.5f * (a + b);
            output[2 * f] += (a * gains.Direct) + (mono * gains.Left);
            output[(2 * f) + 1] += (b * gains.Direct) + (mono * gains.Right);
        }
        else
        {
            var s0 = data[i];
            var s = s0 + ((data[next] - s0) * frac);
            output[2 * f] += s * (gains.Direct + gains.Left);
            output[(2 * f) + 1] += s * (gains.Direct + gains.Right);
        }

        gains.Advance();
    }

    /// <summary>Brings a read position past the end back into the clip; false when the voice does not loop and so has ended.</summary>
    private static bool WrapOrEnd(ref double position, int length, bool loops)
    {
        if (!loops)
        {
            return false;
        }

        position %= length;
        return true;
    }

    /// <summary>What goes on sounding of a voice cut off in the middle of its clip, until it has faded out.</summary>
    private struct AudioTail
    {
        public AudioClip? Clip;
        public double Position;
        public float Pitch;
        public bool Loops;
        public float Direct;
        public float Left;
        public float Right;

        /// <summary>Frames left until the tail is silent.</summary>
        public int Remaining;
    }

    /// <summary>A voice's three gains across one block: from the last block's values to this one's, a step per frame.</summary>
    private struct GainRamp
    {
        public float Direct;
        public float Left;
        public float Right;
        public readonly float DirectStep;
        public readonly float LeftStep;
        public readonly float RightStep;

        public GainRamp(float fromDirect, float fromLeft, float fromRight, float toDirect, float toLeft, float toRight, int frames)
        {
            var inv = 1f / frames;
            (Direct, Left, Right) = (fromDirect, fromLeft, fromRight);
            DirectStep = (toDirect - fromDirect) * inv;
            LeftStep = (toLeft - fromLeft) * inv;
            RightStep = (toRight - fromRight) * inv;
        }

        public void Advance()
        {
            Direct += DirectStep;
            Left += LeftStep;
            Right += RightStep;
        }
    }
}
