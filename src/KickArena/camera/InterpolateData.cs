namespace KickArena.Camera;

/// <summary>The pose of one fading configuration in this frame.</summary>
/// <param name="Posture">The pose it asks for.</param>
/// <param name="Weight">Its remaining share: seconds left over the fade's total.</param>
public record struct InterpolateData(CameraPosture Posture, float Weight);
