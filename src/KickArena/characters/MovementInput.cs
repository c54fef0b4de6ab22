using System.Numerics;

namespace KickArena.Characters;

/// <summary>A movement command from a behaviour to a character's movement controller.</summary>
/// <param name="OnlyRotation">Turn toward <paramref name="MoveDirection"/> without moving.</param>
/// <param name="MoveDirection">Desired direction of travel; only x and z count, and its length does not scale the speed.</param>
/// <param name="Attack">Move at attack speed.</param>
public readonly record struct MovementInput(bool OnlyRotation, Vector3 MoveDirection, bool Attack);
