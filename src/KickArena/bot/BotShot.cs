using System.Numerics;

namespace KickArena.Bot;

/// <summary>A projectile in flight as the bot sees it: where it is and its velocity (world units per second).</summary>
public readonly record struct BotShot(Vector3 Position, Vector3 Velocity);
