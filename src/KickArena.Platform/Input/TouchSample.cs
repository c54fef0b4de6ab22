using System.Numerics;

namespace KickArena.Platform.Input;

/// <summary>One finger as a back end reports it: its id and where it is (pixels, origin bottom left).</summary>
/// <param name="FingerId">The finger's id, stable while it stays down.</param>
/// <param name="Position">Where the finger is, in screen pixels.</param>
public readonly record struct TouchSample(int FingerId, Vector2 Position);
