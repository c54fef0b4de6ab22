using System.Numerics;

namespace KickArena.Bot;

/// <summary>
/// One NPC as the bot sees it on screen: where it stands, where it faces and, for a gunman,
/// the cone it fires into. Only NPCs still to be dealt with (alive, not flying from a kick) are shown.
/// </summary>
/// <param name="Id">Stays the same for the same NPC while the level lasts (its place in spawn order).</param>
/// <param name="Position">World position.</param>
/// <param name="Forward">The way it faces, on the ground plane.</param>
/// <param name="IsGunman">Whether it shoots.</param>
/// <param name="FireRange">How far its shots are fired from (0 for a civilian).</param>
/// <param name="FireHalfAngle">Half the width of its firing cone, degrees (0 for a civilian).</param>
public readonly record struct BotNpc(int Id, Vector3 Position, Vector3 Forward, bool IsGunman, float FireRange, float FireHalfAngle);
