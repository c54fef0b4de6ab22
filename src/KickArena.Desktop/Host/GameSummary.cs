using System.Globalization;
using KickArena.Scenes;
using KickArena.Platform.Core;

namespace KickArena.Desktop.Host;

/// <summary>
/// The game's part of a run's summary line: the state, the level, and the player's position,
/// hit points and alive flag, as <c>; state=StartLevel level=3 player=(x,y,z) hp=3/3 alive=1</c>.
/// Nothing when no game scene runs (the gallery, a preview).
/// </summary>
public static class GameSummary
{
    public static string Describe(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (GameScene.Find(engine) is not { } scene)
        {
            return string.Empty;
        }

        var inv = CultureInfo.InvariantCulture;
        var text = string.Create(inv, $"; state={scene.Game.CurrentState} level={scene.Levels.CurrentLevel}");
        if (scene.Player.CurrentPlayer is not { } player)
        {
            return text + " player=none";
        }

        var p = player.SceneObject.Position;
        return text + string.Create(inv, $" player=({p.X:0.###},{p.Y:0.###},{p.Z:0.###}) hp={player.CurrentHp}/{player.MaxHp} alive={(player.IsAlive ? 1 : 0)}");
    }
}
