using System.Numerics;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Characters.Npc;

/// <summary>The visible part of an NPC: a character model with, for a gunman, its gun, and decorations shown only while alive.</summary>
public sealed class NpcModel : CharacterModel
{
    /// <summary>The gun of a gunman; none for the unarmed.</summary>
    [Authored]
    public NpcWeapon? npcWeapon;

    /// <summary>Where things the NPC emits start; the model's own position without one.</summary>
    [Authored]
    public SceneObject? shootSource;

    /// <summary>Decorations that show only on a living NPC.</summary>
    [Authored]
    public SceneObject[] aliveEffects = [];

    public NpcWeapon? NpcWeapon => npcWeapon;

    /// <summary>The world position of <see cref="shootSource"/>, or the model's own.</summary>
    public Vector3 ShootSource => (shootSource ?? SceneObject).Position;

    /// <summary>Shows or hides every alive decoration at once.</summary>
    public void SetAliveEffectsStatus(bool value)
    {
        for (var i = 0; i < aliveEffects.Length; i++)
        {
            aliveEffects[i]?.SetActive(value);
        }
    }
}
