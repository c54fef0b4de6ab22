using System.Numerics;

namespace KickArena.Platform.Input;

/// <summary>A finger on the screen during one frame. Positions are in pixels, origin bottom left.</summary>
/// <param name="FingerId">The back end's id of the finger, stable while it stays down (0, 1, ...).</param>
/// <param name="Position">Where the finger is, in screen pixels.</param>
/// <param name="DeltaPosition">Motion since the last frame, in pixels.</param>
/// <param name="Phase">The touch's phase this frame.</param>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
