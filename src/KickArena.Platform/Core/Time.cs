namespace KickArena.Platform.Core;

/// <summary>
/// The engine's clocks. Game time stops at time scale 0; unscaled time always runs. Inside fixed
/// callbacks <see cref="DeltaTime"/> is the fixed step and <see cref="GameTime"/> the fixed clock.
/// </summary>
/// <remarks>
/// Two effects of feel sit beside the time scale, which the game owns and rewrites, without
/// touching it. A hit-stop (<see cref="StartHitStop"/>) holds the frames that follow for a
/// stretch of real time: a held frame is like a paused one to the game (neither clock moves, no
/// game callback runs) while sound, drawing and the real clock go on, so that once it ends the
/// game goes on exactly as it would have. Slow motion (<see cref="StartSlowMotion"/>) slows game
/// time for a stretch of real time and shortens the fixed step with it, so the slowed world still
/// moves in small steps rather than in jumps a few frames apart.
/// </remarks>
public sealed class Time
{
    /// <summary>The shortest fixed step slow motion makes, as a share of the configured one.</summary>
    public const float MinimumStepShare = 0.25f;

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
    private float _fixedDeltaTime = DefaultFixedDeltaTime;
    private float _stepShare = 1f;
    private float _hitStopLeft;
    private bool _slowMotion;
    private float _slowScale = 1f;
    private float _slowSeconds;
    private float _slowEaseSeconds;
    private float _slowAge;

    internal Trace? Trace { get; set; }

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

    /// <summary>
    /// Real seconds of this frame as the real clock counts them: as <see cref="UnscaledDeltaTime"/>,
    /// and in a frame held by a hit-stop too (where the sound plays on), 0 paused.
    /// </summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Real seconds of this frame, clamped to [0, <see cref="MaximumDeltaTime"/>].</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds of the fixed clock.</summary>
    public float FixedTime => (float)_fixedTime;

    /// <summary>
    /// Length of one fixed step in game seconds: the step set, shortened in slow motion (never
    /// below <see cref="MinimumStepShare"/> of it).
    /// </summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime * _stepShare;
        set => _fixedDeltaTime = value;
    }

    /// <summary>Whether a hit-stop holds the frames to come.</summary>
    public bool InHitStop => _hitStopLeft > 0f;

    /// <summary>Real seconds of the hit-stop still to hold.</summary>
    public float HitStopLeft => _hitStopLeft;

    /// <summary>Whether this frame was held by a hit-stop (no game callback ran in it).</summary>
    public bool FrameHeld { get; private set; }

    /// <summary>Whether slow motion is under way.</summary>
    public bool InSlowMotion => _slowMotion;

    /// <summary>The slow motion's share of game speed in this frame (1 without slow motion).</summary>
    public float SlowMotionScale { get; private set; } = 1f;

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

    /// <summary>
    /// Holds the frames from the next one on for <paramref name="realSeconds"/> of real time (a
    /// frame that starts inside the stretch is held whole, so the hold ends on a frame's edge and
    /// lasts at most a frame longer). A hit-stop already under way is lengthened, never shortened.
    /// Nothing for a length that is not a positive number.
    /// </summary>
    public void StartHitStop(float realSeconds)
    {
        if (!(realSeconds > 0f) || !float.IsFinite(realSeconds))
        {
            return;
        }

        var begins = _hitStopLeft <= 0f;
        _hitStopLeft = MathF.Max(_hitStopLeft, realSeconds);
        if (begins && Trace is { Enabled: true } trace)
        {
            trace.Begin("hitstop").Field("phase", "start").Field("seconds", realSeconds).End();
        }
    }

    /// <summary>Ends a hit-stop at once: the next frame runs.</summary>
    public void CancelHitStop()
    {
        if (_hitStopLeft > 0f)
        {
            _hitStopLeft = 0f;
            TraceHitStopEnd();
        }
    }

    /// <summary>
    /// Slows game time to <paramref name="scale"/> of its speed (above 0, at most 1) for
    /// <paramref name="realSeconds"/> of unscaled time, the last <paramref name="easeSeconds"/>
    /// of which bring it back to full speed in a straight line. It starts with the next frame that
    /// runs (after a hit-stop, if one holds) and replaces any slow motion under way.
    /// </summary>
    public void StartSlowMotion(float scale, float realSeconds, float easeSeconds)
    {
        if (!(scale > 0f) || !(realSeconds > 0f) || !float.IsFinite(realSeconds))
        {
            return;
        }

        _slowScale = MathF.Min(scale, 1f);
        _slowSeconds = realSeconds;
        _slowEaseSeconds = Math.Clamp(float.IsFinite(easeSeconds) ? easeSeconds : 0f, 0f, realSeconds);
        _slowAge = 0f;
        _slowMotion = true;
        if (Trace is { Enabled: true } trace)
        {
            trace.Begin("slowmo").Field("phase", "start").Field("scale", _slowScale).Field("seconds", realSeconds).End();
        }
    }

    /// <summary>Ends slow motion at once: the next frame runs at full speed.</summary>
    public void StopSlowMotion()
    {
        if (_slowMotion)
        {
            EndSlowMotion();
        }
    }

    /// <summary>Begins a frame; true when a hit-stop holds it, so that no game callback runs in it.</summary>
    internal bool BeginFrame(float realDelta, bool paused = false)
    {
        FrameCount++;
        var unscaled = paused || float.IsNaN(realDelta) || realDelta < 0f ? 0f : MathF.Min(realDelta, MaximumDeltaTime);
        RealDeltaTime = unscaled;
        FrameHeld = !paused && _hitStopLeft > 0f;
        if (FrameHeld)
        {
            // The real clock runs through the hold; the game's clocks wait for it.
            _realTime += unscaled;
            UnscaledDeltaTime = 0f;
            GameDeltaTime = 0f;
            _hitStopLeft -= unscaled;
            if (_hitStopLeft <= 0f)
            {
                _hitStopLeft = 0f;
                TraceHitStopEnd();
            }

            return true;
        }

        UnscaledDeltaTime = unscaled;
        _unscaledTime += unscaled;
        _realTime += unscaled;
        var scale = 1f;
        if (_slowMotion && unscaled > 0f)
        {
            scale = SlowScaleAt(_slowAge);
            _slowAge += unscaled;
            if (_slowAge >= _slowSeconds)
            {
                EndSlowMotion();
            }
        }

        SlowMotionScale = scale;
        _stepShare = MathF.Max(scale, MinimumStepShare);
        GameDeltaTime = unscaled * _timeScale * scale;
        _gameTime += GameDeltaTime;
        Accumulator += GameDeltaTime;
        return false;
    }

    private float SlowScaleAt(float age)
    {
        var easeFrom = _slowSeconds - _slowEaseSeconds;
        if (age <= easeFrom || _slowEaseSeconds <= 0f)
        {
            return _slowScale;
        }

        var t = Math.Clamp((age - easeFrom) / _slowEaseSeconds, 0f, 1f);
        return _slowScale + ((1f - _slowScale) * t);
    }

    private void EndSlowMotion()
    {
        _slowMotion = false;
        if (Trace is { Enabled: true } trace)
        {
            trace.Begin("slowmo").Field("phase", "end").End();
        }
    }

    private void TraceHitStopEnd()
    {
        if (Trace is { Enabled: true } trace)
        {
            trace.Begin("hitstop").Field("phase", "end").End();
        }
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
