using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;
using RenderCamera = KickArena.Platform.Rendering.Camera;

namespace KickArena.Camera;

/// <summary>
/// Drives the scene's camera from configurations. Game code never moves the camera: it requests
/// a configuration (at once, or blended over a time) and the manager poses the camera in the
/// late callback, after everything it may follow has moved, blending out the configurations it
/// is leaving.
/// </summary>
public sealed class CameraManager : Component
{
    /// <summary>How many unused configurations are kept for reuse.</summary>
    private const int MaxSpareConfigs = 8;

    /// <summary>The platform camera posed by this manager.</summary>
    [Authored]
    public RenderCamera? camera;

    /// <summary>The behaviours that pose the configuration in force.</summary>
    [Authored]
    public CameraBehaviourManager? cameraBehaviourManager;

    /// <summary>Blends out the configurations being left; made over <see cref="cameraBehaviourManager"/> when none is authored.</summary>
    [Authored]
    public CameraInterpolator? cameraInterpolator;

    /// <summary>The follow views' lean toward the fight; none leans nowhere.</summary>
    [Authored]
    public CameraLookAhead? lookAhead;

    private CameraPosture currentPosture;
    private Vector3 _punch;
    private float _punchSeconds;
    private float _punchAge;
    private CameraConfig? desiredConfig;
    private float desiredInterpolateTime;
    private CameraInfo? _cameraInfo;
    private SceneObject? _cameraTransform;
    private CameraConfig? _currentConfig;

    // Configurations nothing refers to any more (replaced, or their fade over), taken again in
    // place of a new clone: the player's behaviours switch the view at every kick.
    private readonly List<CameraConfig> _spare = new();
    private readonly Action<CameraConfig> _recycle;

    public CameraManager() => _recycle = Recycle;

    /// <summary>The camera's scene object, or none without a camera.</summary>
    public SceneObject? CameraTransform
    {
        get
        {
            if (_cameraTransform is null && camera is not null)
            {
                _cameraTransform = camera.SceneObject;
            }

            return _cameraTransform;
        }
    }

    /// <summary>The camera as the behaviours see it.</summary>
    public CameraInfo CameraInfo => _cameraInfo ??= new CameraInfo(camera ?? throw new InvalidOperationException("The camera manager has no camera."));

    /// <summary>The pose applied last; all zero before the first.</summary>
    public CameraPosture CurrentPosture => currentPosture;

    private CameraBehaviourManager Behaviours =>
        cameraBehaviourManager ?? throw new InvalidOperationException("The camera manager has no camera behaviours.");

    private CameraInterpolator Interpolator
    {
        get
        {
            var interpolator = cameraInterpolator ??= new CameraInterpolator(Behaviours);
            interpolator.Dropped ??= _recycle;
            return interpolator;
        }
    }

    /// <summary>
    /// Requests <paramref name="config"/> (a private copy is kept; later edits of the caller's
    /// object do nothing). With a blend time above 0 it waits for the next late update, where it
    /// replaces whatever waited before and the configuration it replaces fades out over that time.
    /// Otherwise it is put in force at once if a behaviour handles it, without smoothing: the next
    /// pose is placed straight at its goal and every fade is dropped.
    /// </summary>
    public void SetConfig<TConfig>(TConfig config, float interpolateTime)
        where TConfig : CameraConfig
    {
        ArgumentNullException.ThrowIfNull(config);

        // An endless blend would never give the new configuration any share: it counts as none.
        if (interpolateTime > 0f && float.IsFinite(interpolateTime))
        {
            desiredInterpolateTime = interpolateTime;
            Recycle(desiredConfig);
            desiredConfig = Copy(config);
            return;
        }

        if (Behaviours.Validate(config))
        {
            Recycle(_currentConfig);
            Recycle(desiredConfig);
            _currentConfig = Copy(config);
            desiredConfig = null;
            CameraInfo.HasPosture = false;
            Interpolator.Clear();
            _punchAge = _punchSeconds;
        }
    }

    /// <summary>
    /// A private copy of the configuration of type <typeparamref name="TConfig"/> that is waiting
    /// or, failing that, in force; a new default one when neither is of that type. Edit it and
    /// pass it back to <see cref="SetConfig{TConfig}"/>.
    /// </summary>
    public TConfig GetCurrentConfig<TConfig>()
        where TConfig : CameraConfig, new()
    {
        if (desiredConfig is TConfig desired)
        {
            return (TConfig)desired.Clone();
        }

        if (_currentConfig is TConfig current)
        {
            return (TConfig)current.Clone();
        }

        return new TConfig();
    }

    /// <summary>
    /// As <see cref="GetCurrentConfig{TConfig}"/>, into the caller's own <paramref name="into"/>
    /// (kept and reused by a caller that switches often); false, and <paramref name="into"/>
    /// left alone, when no configuration of its type waits or is in force.
    /// </summary>
    public bool CopyCurrentConfig<TConfig>(TConfig into)
        where TConfig : CameraConfig
    {
        ArgumentNullException.ThrowIfNull(into);
        return (desiredConfig is TConfig desired && into.TryCopyFrom(desired))
            || (desiredConfig is not TConfig && _currentConfig is TConfig current && into.TryCopyFrom(current));
    }

    /// <summary>
    /// Throws the camera <paramref name="distance"/> units along <paramref name="direction"/>'s
    /// horizontal part, on top of the pose and only on the camera (the poses the views glide from
    /// do not see it), coming back over <paramref name="seconds"/> of unscaled time, fastest at
    /// first. A new punch replaces the one under way; a hard reset of the view ends it.
    /// </summary>
    public void Punch(Vector3 direction, float distance, float seconds)
    {
        var flat = direction with { Y = 0f };
        var length = flat.Length();
        if (!(length > 1e-5f) || !(distance > 0f) || !(seconds > 0f) || !float.IsFinite(distance) || !float.IsFinite(seconds))
        {
            return;
        }

        _punch = flat * (distance / length);
        _punchSeconds = seconds;
        _punchAge = 0f;
    }

    /// <summary>The punch's share of the camera's offset now: the whole at its start, nothing once over.</summary>
    public Vector3 PunchOffset
    {
        get
        {
            if (_punchAge >= _punchSeconds)
            {
                return Vector3.Zero;
            }

            var left = 1f - (_punchAge / _punchSeconds);
            return _punch * (left * left);
        }
    }

    /// <summary>Whether a world point is strictly inside the view and in front of the camera.</summary>
    public bool CheckInCameraFrustum(Vector3 position)
    {
        var v = (camera ?? throw new InvalidOperationException("The camera manager has no camera.")).WorldToViewportPoint(position);
        return v.Z > 0f && v.X > 0f && v.X < 1f && v.Y > 0f && v.Y < 1f;
    }

    protected override void LateUpdate()
    {
        CheckDesiredConfig();
        var info = CameraInfo;
        if (lookAhead is { } lean)
        {
            lean.Advance(Engine.Time.GameDeltaTime, snap: !info.HasPosture);
            info.LookAhead = lean.Offset;
        }

        if (!Behaviours.TryProcessing(currentPosture, _currentConfig, info, out var mainPosture))
        {
            // Nothing to pose (no configuration yet, or its target is gone): the camera and the
            // fades are left as they are this frame.
            return;
        }

        Interpolator.ProcessingInterpolate(currentPosture, mainPosture, info, out currentPosture);
        UpdateCameraPosture();
        if (_punchAge < _punchSeconds)
        {
            _punchAge += Engine.Time.UnscaledDeltaTime;
        }
    }

    private void CheckDesiredConfig()
    {
        if (desiredConfig is null)
        {
            return;
        }

        if (Behaviours.Validate(desiredConfig))
        {
            // Without a pose since the last hard reset there is nothing on screen to fade from.
            if (_currentConfig is not null && CameraInfo.HasPosture)
            {
                Interpolator.AddInterpolate(_currentConfig, desiredInterpolateTime);
            }
            else
            {
                Recycle(_currentConfig);
            }

            _currentConfig = desiredConfig;
        }
        else
        {
            Recycle(desiredConfig);
        }

        desiredConfig = null;
    }

    /// <summary>A private copy of <paramref name="config"/>: a spare one of its type when there is one, else a clone.</summary>
    private CameraConfig Copy(CameraConfig config)
    {
        for (var i = _spare.Count - 1; i >= 0; i--)
        {
            var spare = _spare[i];
            if (spare.GetType() == config.GetType() && spare.TryCopyFrom(config))
            {
                _spare.RemoveAt(i);
                return spare;
            }
        }

        return config.Clone();
    }

    private void Recycle(CameraConfig? config)
    {
        if (config is not null && _spare.Count < MaxSpareConfigs)
        {
            _spare.Add(config);
        }
    }

    private void UpdateCameraPosture()
    {
        CameraInfo.HasPosture = true;
        var cam = camera!;
        cam.Orthographic = currentPosture.Orthographic;
        cam.OrthographicSize = currentPosture.OrthographicSize;
        CameraTransform!.SetPositionAndRotation(currentPosture.Position + PunchOffset, currentPosture.Rotation);
    }
}
