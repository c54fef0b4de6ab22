using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Scene;

namespace KickArena.Platform.Rendering;

/// <summary>
/// Emits and moves particles, drawn as camera-facing quads: bursts and a steady rate over a cycle
/// of <see cref="Duration"/> seconds, from a cone or a ball, each particle with its own lifetime,
/// speed, size and colour, pulled by gravity, slowed by drag, sized and tinted over its life.
/// Simulated once per frame after LateUpdate on game time, so a stopped game clock freezes it.
/// The particle buffer is made once, <see cref="MaxParticles"/> long; simulating allocates nothing.
/// Deactivating the object stops and clears it, so a pooled effect comes back clean.
/// </summary>
public sealed class ParticleSystem : Component, RegistrationList<ParticleSystem>.IMember
{
    /// <summary>Acceleration of gravity at a modifier of 1, units per second squared, downward.</summary>
    public const float Gravity = 9.81f;

    /// <summary>Seconds of one emission cycle.</summary>
    [Authored]
    public float Duration = 5f;

    /// <summary>Starts the cycle over at its end; otherwise emission stops there.</summary>
    [Authored]
    public bool Looping = true;

    /// <summary>Plays from the start each time the object becomes active.</summary>
    [Authored]
    public bool PlayOnEnable = true;

    /// <summary>Seconds a particle lives.</summary>
    [Authored]
    public ParticleRange StartLifetime = 5f;

    /// <summary>Speed at emission, units per second, along the shape's direction.</summary>
    [Authored]
    public ParticleRange StartSpeed = 5f;

    /// <summary>Diameter at emission, world units.</summary>
    [Authored]
    public ParticleRange StartSize = 1f;

    /// <summary>Colour at emission; each particle gets a random blend of this and <see cref="StartColorAlternate"/>.</summary>
    [Authored]
    public Color StartColor = Color.White;

    /// <summary>The other end of the start colour's range.</summary>
    [Authored]
    public Color StartColorAlternate = Color.White;

    /// <summary>Multiplier of <see cref="Gravity"/>; 0 floats, 1 falls as a stone.</summary>
    [Authored]
    public float GravityModifier;

    /// <summary>Fraction of its speed a particle loses per second.</summary>
    [Authored]
    public float Drag;

    [Authored]
    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.Local;

    /// <summary>Most particles alive at once; emission beyond it is dropped.</summary>
    [Authored]
    public int MaxParticles = 1000;

    /// <summary>Particles emitted per second of the cycle.</summary>
    [Authored]
    public float RateOverTime = 10f;

    [Authored]
    public ParticleBurst[] Bursts = Array.Empty<ParticleBurst>();

    [Authored]
    public ParticleShape Shape = ParticleShape.Cone;

    /// <summary>Radius of the emitting disc or ball, world units.</summary>
    [Authored]
    public float Radius = 1f;

    /// <summary>Half-angle of the cone, degrees: the spread of directions at the rim of the disc.</summary>
    [Authored]
    public float Angle = 25f;

    /// <summary>Size multipliers over the life, evenly spaced from birth to death; empty for 1.</summary>
    [Authored]
    public float[] SizeOverLifetime = Array.Empty<float>();

    /// <summary>Colour multipliers over the life, evenly spaced from birth to death; empty for white.</summary>
    [Authored]
    public Color[] ColorOverLifetime = Array.Empty<Color>();

    /// <summary>Seed of the system's own random numbers; 0 takes one from the particle module at first play.</summary>
    [Authored]
    public int RandomSeed;

    private Particle[] _particles = Array.Empty<Particle>();
    private int[] _burstsFired = Array.Empty<int>();
    private int _count;
    private float _time;
    private float _rateCarry;
    private bool _emitting;
    private bool _playing;
    private RandomService? _random;

    int RegistrationList<ParticleSystem>.IMember.RegistrationIndex { get; set; } = -1;

    /// <summary>Between <see cref="Play"/> and <see cref="Stop"/>, or until a cycle that does not loop has ended and its particles died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Emitting new particles by rate and bursts.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Emitting, or with particles still alive.</summary>
    public bool IsAlive => _emitting || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>The live particles, in the simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts emitting from the start of the cycle; a system already playing goes on.</summary>
    public void Play()
    {
        if (_playing)
        {
            return;
        }

        EnsureBuffers();
        _playing = true;
        _emitting = true;
        _time = 0f;
        _rateCarry = 0f;
        Array.Clear(_burstsFired);
    }

    /// <summary>Stops emitting; the particles alive live out their lives, unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear)
        {
            Clear();
        }
    }

    /// <summary>Removes every particle at once; emission goes on if playing.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        EnsureBuffers();
        var room = Math.Min(count, _particles.Length - _count);
        if (room <= 0)
        {
            return;
        }

        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var toWorld = local ? Matrix4x4.Identity : SceneObject.LocalToWorldMatrix;
        var rotation = local ? Quaternion.Identity : SceneObject.Rotation;
        var random = _random!;
        for (var i = 0; i < room; i++)
        {
            ShapePoint(random, out var position, out var direction);
            ref var p = ref _particles[_count++];
            p.Position = local ? position : Vector3.Transform(position, toWorld);
            p.Velocity = (local ? direction : Vector3.Transform(direction, rotation)) * Draw(random, StartSpeed);
            p.Age = 0f;
            p.Lifetime = MathF.Max(Draw(random, StartLifetime), 0f);
            p.StartSize = MathF.Max(Draw(random, StartSize), 0f);
            p.StartColor = Color.Lerp(StartColor, StartColorAlternate, random.Value);
            Refresh(ref p);
        }
    }

    /// <summary>
    /// Advances the system by <paramref name="deltaTime"/> seconds: ages and moves the particles,
    /// drops the dead ones, then emits what this stretch of the cycle calls for. The engine calls
    /// it once per frame with the game delta; nothing happens for a delta of 0.
    /// </summary>
    public void Simulate(float deltaTime)
    {
        if (!(deltaTime > 0f) || !float.IsFinite(deltaTime))
        {
            return;
        }

        Move(deltaTime);
        if (_emitting)
        {
            EmitOver(deltaTime);
        }

        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
        }
    }

    protected internal override void OnEnable()
    {
        Engine.Particles.Register(this);
        if (PlayOnEnable)
        {
            Stop(clear: true);
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Engine.Particles.Unregister(this);
        Stop(clear: true);
    }

    private void Move(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * GravityModifier * dt, 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local && GravityModifier != 0f)
        {
            // Gravity pulls down in the world, whichever way the emitter is turned.
            gravity = SceneObject.InverseTransformDirection(gravity);
        }

        var keep = Drag > 0f ? MathF.Max(0f, 1f - (Drag * dt)) : 1f;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last one takes its place; order does not matter to quads that face the camera.
                p = _particles[--_count];
                continue;
            }

            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            Refresh(ref p);
            i++;
        }
    }

    private void EmitOver(float dt)
    {
        var duration = Duration;
        if (!(duration > 0f) || !float.IsFinite(duration))
        {
            // A cycle without length is its bursts at time 0, once.
            EmitBursts(0f);
            _emitting = false;
            return;
        }

        var remaining = dt;

        // A long frame may cross the end of several short looping cycles; bound the work.
        for (var guard = 0; guard < 16 && _emitting; guard++)
        {
            var step = MathF.Min(remaining, duration - _time);
            var end = _time + step;
            EmitBursts(end);
            var rate = float.IsFinite(RateOverTime) && RateOverTime > 0f ? RateOverTime : 0f;
            _rateCarry += rate * step;
            if (_rateCarry >= 1f)
            {
                var n = (int)MathF.Min(_rateCarry, int.MaxValue);
                _rateCarry -= n;
                Emit(n);
            }

            _time = end;
            remaining -= step;
            if (_time < duration)
            {
                return;
            }

            if (!Looping)
            {
                _emitting = false;
                return;
            }

            _time = 0f;
            Array.Clear(_burstsFired);
            if (!(remaining > 0f))
            {
                return;
            }
        }
    }

    private void EmitBursts(float upTo)
    {
        var bursts = Bursts;
        if (_burstsFired.Length != bursts.Length)
        {
            _burstsFired = new int[bursts.Length];
        }

        for (var b = 0; b < bursts.Length; b++)
        {
            var burst = bursts[b];
            var interval = MathF.Max(burst.Interval, 0f);
            while (_burstsFired[b] < burst.Cycles && burst.Time + (_burstsFired[b] * interval) <= upTo)
            {
                _burstsFired[b]++;
                Emit(burst.Count);
            }
        }
    }

    private void Refresh(ref Particle p)
    {
        var t = p.NormalizedAge;
        p.Size = p.StartSize * Key(SizeOverLifetime, t, 1f);
        p.Color = p.StartColor * Key(ColorOverLifetime, t, Color.White);
    }

    private void ShapePoint(RandomService random, out Vector3 position, out Vector3 direction)
    {
        var radius = MathF.Max(Radius, 0f);
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
                direction = random.OnUnitSphere();
                if (Shape == ParticleShape.Hemisphere)
                {
                    direction.Y = MathF.Abs(direction.Y);
                }

                position = direction * (radius * MathF.Cbrt(random.Value));
                break;
            default:
                var disc = random.InsideUnitCircle();
                var spread = MathF.Tan(Math.Clamp(Angle, 0f, 89f) * MathUtil.Deg2Rad);
                position = new Vector3(disc.X * radius, disc.Y * radius, 0f);
                direction = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1f));
                break;
        }
    }

    private void EnsureBuffers()
    {
        var capacity = Math.Max(MaxParticles, 0);
        if (_particles.Length != capacity)
        {
            var old = _particles;
            _particles = new Particle[capacity];
            _count = Math.Min(_count, capacity);
            old.AsSpan(0, _count).CopyTo(_particles);
        }

        _random ??= new RandomService(RandomSeed != 0 ? RandomSeed : Engine.Particles.NextSeed());
    }

    private static float Draw(RandomService random, ParticleRange range) =>
        range.Min == range.Max ? range.Min : range.Min + ((range.Max - range.Min) * random.Value);

    private static float Key(float[] keys, float t, float none)
    {
        if (keys.Length == 0)
        {
            return none;
        }

        var x = t * (keys.Length - 1);
        var lo = Math.Min((int)x, keys.Length - 1);
        var hi = Math.Min(lo + 1, keys.Length - 1);
        return keys[lo] + ((keys[hi] - keys[lo]) * (x - lo));
    }

    private static Color Key(Color[] keys, float t, Color none)
    {
        if (keys.Length == 0)
        {
            return none;
        }

        var x = t * (keys.Length - 1);
        var lo = Math.Min((int)x, keys.Length - 1);
        var hi = Math.Min(lo + 1, keys.Length - 1);
        var f = x - lo;
        var a = keys[lo];
        var b = keys[hi];
        return new Color(a.R + ((b.R - a.R) * f), a.G + ((b.G - a.G) * f), a.B + ((b.B - a.B) * f), a.A + ((b.A - a.A) * f));
    }
}
