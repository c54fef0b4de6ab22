namespace KickArena.Platform.Core;

/// <summary>
/// The engine's clocks. Game time stops at time scale 0; unscaled time always runs. Inside fixed
/// callbacks <see cref="DeltaTime"/> is the fixed step and <see cref="GameTime"/> the fixed clock.
/// </summary>
public sealed class Time
{
    /// <summary>Length of one physics step in seconds of game time.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Longest frame the clocks accept; a longer real frame counts as this long.</summary>
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    /// <summary>Most fixed steps run in one frame; the rest of a backlog is dropped.</summary>
    public const int DefaultMaxFixedStepsPerFrame = 10;

    private float _timeScale = 1f;
    private double _gameTime;
    private double _fixedTime;
    private double _unscaledTime;
    private double _realTime;

    /// <summary>Seconds of game time since start (the fixed clock inside fixed callbacks).</summary>
    public float GameTime => (float)(InFixedStep ? _fixedTime : _gameTime);

    /// <summary>Game time as a double, for long sessions.</summary>
    public double GameTimeAsDouble => InFixedStep ? _fixedTime : _gameTime;

    /// <summary>Game seconds of this frame (the fixed step inside fixed callbacks).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : GameDeltaTime;

    /// <summary>Game seconds of this frame, even inside fixed callbacks.</summary>
    public float GameDeltaTime { get; private set; }

    /// <summary>Real seconds since start, clamped frame by frame like the game clock.</summary>
    public float UnscaledTime => (float)_unscaledTime;

    /// <summary>
    /// Real seconds the game has run, not paused, clamped frame by frame like the other clocks;
    /// the trace's clock.
    /// </summary>
    public double RealTime => _realTime;

    /// <summary>Real seconds of this frame, clamped to [0, <see cref="MaximumDeltaTime"/>].</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds of the fixed clock.</summary>
    public float FixedTime => (float)_fixedTime;

    /// <summary>Length of one fixed step in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Longest real frame accepted, in seconds.</summary>
    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    /// <summary>Bound on fixed steps per frame.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = DefaultMaxFixedStepsPerFrame;

    /// <summary>Multiplier from real to game time; 0 freezes the game. Negative and NaN count as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>True while fixed callbacks and the physics step run.</summary>
    public bool InFixedStep { get; internal set; }

    internal double Accumulator { get; set; }

    internal void BeginFrame(float realDelta)
    {
        FrameCount++;
        var unscaled = float.IsNaN(realDelta) || realDelta < 0f ? 0f : MathF.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        _unscaledTime += unscaled;
        _realTime += unscaled;
        GameDeltaTime = unscaled * _timeScale;
        _gameTime += GameDeltaTime;
        Accumulator += GameDeltaTime;
    }

    internal void AdvanceFixed() => _fixedTime += FixedDeltaTime;

    /// <summary>
    /// Gives up the game time the fixed steps could not catch up with this frame. The fixed
    /// clock moves on by it all the same, so it keeps agreeing with the game clock after a hitch.
    /// </summary>
    internal void DropBacklog()
    {
        _fixedTime += Accumulator;
        Accumulator = 0;
    }
}
