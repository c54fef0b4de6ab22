using System.Numerics;
using KickArena.Camera;
using KickArena.Characters.Npc;
using KickArena.Characters.Player;

namespace KickArena.Game;

/// <summary>
/// Where the fight is for the camera's lean: the middle of the few live NPCs nearest the player
/// within reach; once none is left standing, the bodies still in the air, so the last kill stays
/// in view.
/// </summary>
public sealed class FightFocus : ICameraFocus
{
    /// <summary>How many of the nearest NPCs the middle is taken over.</summary>
    public const int Nearest = 3;

    private readonly NpcManager _npcs;
    private readonly PlayerManager _player;
    private readonly Vector3[] _points = new Vector3[Nearest];
    private readonly float[] _distances = new float[Nearest];

    public FightFocus(NpcManager npcs, PlayerManager player)
    {
        ArgumentNullException.ThrowIfNull(npcs);
        ArgumentNullException.ThrowIfNull(player);
        _npcs = npcs;
        _player = player;
    }

    public bool TryGetFocus(float radius, out Vector3 from, out Vector3 focus)
    {
        focus = Vector3.Zero;
        if (!_player.TryGetPlayerPosition(out from))
        {
            return false;
        }

        var count = Gather(from, radius, flying: false);
        if (count == 0)
        {
            count = Gather(from, radius, flying: true);
        }

        if (count == 0)
        {
            return false;
        }

        for (var i = 0; i < count; i++)
        {
            focus += _points[i];
        }

        focus /= count;
        return true;
    }

    /// <summary>Keeps the nearest <see cref="Nearest"/> within <paramref name="radius"/>: live NPCs, or bodies in flight.</summary>
    private int Gather(Vector3 from, float radius, bool flying)
    {
        var count = 0;
        var list = _npcs.NpcPresenters;
        for (var i = 0; i < list.Count; i++)
        {
            var npc = list[i];
            if (flying ? !npc.WasKicked : !npc.IsAlive || npc.WasKicked)
            {
                continue;
            }

            var position = npc.SceneObject.Position;
            var d = Vector3.Distance(position, from);
            if (d > radius)
            {
                continue;
            }

            // Insertion into the short list, nearest first.
            var slot = count < Nearest ? count++ : Nearest;
            while (slot > 0 && _distances[slot - 1] > d)
            {
                if (slot < Nearest)
                {
                    _distances[slot] = _distances[slot - 1];
                    _points[slot] = _points[slot - 1];
                }

                slot--;
            }

            if (slot < Nearest)
            {
                _distances[slot] = d;
                _points[slot] = position;
            }
        }

        return count;
    }
}
