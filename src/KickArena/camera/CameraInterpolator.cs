namespace KickArena.Camera;

/// <summary>
/// Blends the configurations being left into the pose of the one in force. Each fading
/// configuration keeps being evaluated (so it keeps following its own target) and its share
/// falls from 1 to 0 over its fade; a newer, shorter fade shortens the older ones, so nothing
/// fades for longer than the latest switch asked.
/// </summary>
public sealed class CameraInterpolator
{
    private readonly List<InterpolateContainer> interpolateContainers = new();
    private readonly List<InterpolateData> interpolateData = new();

    /// <summary>Evaluates the configurations being left; normally the camera manager's own.</summary>
    public readonly CameraBehaviourManager cameraBehaviourManager;

    public CameraInterpolator(CameraBehaviourManager cameraBehaviourManager)
    {
        ArgumentNullException.ThrowIfNull(cameraBehaviourManager);
        this.cameraBehaviourManager = cameraBehaviourManager;
    }

    /// <summary>Told of every configuration whose fade is over or dropped: nothing here refers to it any more.</summary>
    public Action<CameraConfig>? Dropped { get; set; }

    /// <summary>The configurations fading out, oldest first.</summary>
    public IReadOnlyList<InterpolateContainer> Containers => interpolateContainers;

    /// <summary>The poses and shares of the fading configurations sampled last, oldest first.</summary>
    public IReadOnlyList<InterpolateData> Samples => interpolateData;

    /// <summary>Starts fading <paramref name="cameraConfig"/> out over <paramref name="interpolateDuration"/> seconds.</summary>
    public void AddInterpolate(CameraConfig cameraConfig, float interpolateDuration)
    {
        ArgumentNullException.ThrowIfNull(cameraConfig);
        interpolateContainers.Add(new InterpolateContainer(cameraConfig, interpolateDuration, interpolateDuration));
        ProcessingNewInterpolateTime(interpolateDuration);
    }

    /// <summary>Drops every fade.</summary>
    public void Clear()
    {
        if (Dropped is { } dropped)
        {
            for (var i = 0; i < interpolateContainers.Count; i++)
            {
                dropped(interpolateContainers[i].Config);
            }
        }

        interpolateContainers.Clear();
    }

    /// <summary>Ages and samples the fades, then blends them into <paramref name="mainPosture"/>.</summary>
    public void ProcessingInterpolate(CameraPosture currentPosture, CameraPosture mainPosture, ICameraInfo cameraInfo, out CameraPosture computedPosture)
    {
        CalculateInterpolateData(currentPosture, cameraInfo);
        CalculateInterpolateResult(currentPosture, mainPosture, out computedPosture);
    }

    /// <summary>
    /// Makes every fade end no later than one of <paramref name="newInterpolateTime"/> seconds;
    /// a shortened fade keeps the time it has already run, so its share drops at once. A fade of
    /// 0 or less ends them all.
    /// </summary>
    public void ProcessingNewInterpolateTime(float newInterpolateTime)
    {
        if (!(newInterpolateTime > 0f))
        {
            Clear();
            return;
        }

        for (var i = interpolateContainers.Count - 1; i >= 0; i--)
        {
            var c = interpolateContainers[i];
            if (c.InterpolateCounter > newInterpolateTime)
            {
                c.TotalTime -= c.InterpolateCounter - newInterpolateTime;
                c.InterpolateCounter = newInterpolateTime;
                interpolateContainers[i] = c;
            }
        }
    }

    /// <summary>
    /// Ages the fades by the frame's game time and evaluates them in order, each from the pose
    /// the one before it gave (the first from the camera's current pose); a fade that has run out
    /// or cannot be posed is dropped.
    /// </summary>
    public void CalculateInterpolateData(CameraPosture currentPosture, ICameraInfo cameraInfo)
    {
        ArgumentNullException.ThrowIfNull(cameraInfo);
        interpolateData.Clear();
        var dt = cameraInfo.DeltaTime;
        var posture = currentPosture;
        var i = 0;
        while (i < interpolateContainers.Count)
        {
            var c = interpolateContainers[i];
            var remaining = c.InterpolateCounter - dt;
            // A fade that cannot be posed (its target is gone) leaves the working pose as it was,
            // so the fades after it are not evaluated from the all-zero pose.
            if (remaining < 0f || !cameraBehaviourManager.TryProcessing(posture, c.Config, cameraInfo, out var sampled))
            {
                interpolateContainers.RemoveAt(i);
                Dropped?.Invoke(c.Config);
                continue;
            }

            posture = sampled;
            c.InterpolateCounter = remaining;
            interpolateContainers[i] = c;
            interpolateData.Add(new InterpolateData(posture, remaining / c.TotalTime));
            i++;
        }
    }

    /// <summary>
    /// Blends from the current pose through the fading poses to <paramref name="mainPosture"/>:
    /// each step moves by the progress of the fade that leads into it, so at the start of a fade
    /// the camera stays where it was and at its end it reaches the main pose. Roll is removed.
    /// </summary>
    public void CalculateInterpolateResult(CameraPosture currentPosture, CameraPosture mainPosture, out CameraPosture computedPosture)
    {
        var blended = currentPosture;
        var n = interpolateData.Count;
        var w = n > 0 ? 1f - interpolateData[0].Weight : 1f;
        for (var i = 0; i < n; i++)
        {
            blended = CameraPosture.Lerp(blended, interpolateData[i].Posture, w);
            w = 1f - interpolateData[i].Weight;
        }

        blended = CameraPosture.Lerp(blended, mainPosture, w);
        computedPosture = CameraPosture.RemoveTurnByZ(blended);
    }
}
