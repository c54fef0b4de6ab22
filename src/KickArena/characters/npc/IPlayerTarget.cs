using System.Numerics;
using KickArena.Platform.Scene;

namespace KickArena.Characters.Npc;

/// <summary>What the NPC behaviours need to know of the player: where it stands, its character, and whether an object is it.</summary>
public interface IPlayerTarget
{
    /// <summary>The player's position; false with the zero vector while there is no player character.</summary>
    bool TryGetPlayerPosition(out Vector3 position);

    /// <summary>The player character; false with none while there is none.</summary>
    bool TryGetPlayer(out CharacterPresenter? presenter);

    /// <summary>Whether <paramref name="gObject"/> is the current player character's object.</summary>
    bool IsPlayer(SceneObject? gObject);
}
