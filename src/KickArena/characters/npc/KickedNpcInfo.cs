using System.Numerics;

namespace KickArena.Characters.Npc;

/// <summary>
/// The start parameter of the kicked behaviour, handed over by value (see
/// <see cref="KickedNpcBehaviour.HandOvers"/>).
/// </summary>
/// <param name="Direction">The kick vector; its length is the flight's initial speed, units per second.</param>
public readonly record struct KickedNpcInfo(Vector3 Direction);
