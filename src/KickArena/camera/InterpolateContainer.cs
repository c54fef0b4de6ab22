namespace KickArena.Camera;

/// <summary>A configuration being left, fading out.</summary>
/// <param name="Config">The configuration (a private clone), still evaluated every frame while it fades.</param>
/// <param name="TotalTime">Seconds the fade lasts.</param>
/// <param name="InterpolateCounter">Seconds of the fade left.</param>
public record struct InterpolateContainer(CameraConfig Config, float TotalTime, float InterpolateCounter);
