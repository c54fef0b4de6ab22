using System.Numerics;
using KickArena.Characters.Player;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;
using KickArena.Platform.Scene;
using KickArena.Platform.UI;

namespace KickArena.UI.Screens;

/// <summary>
/// The player's hit points as a row of hearts under the level bar: one a hit point (at most
/// <see cref="MaxHearts"/>, each then standing for a share), full while held, dark once lost.
/// </summary>
public sealed class PlayerHearts : Component
{
    /// <summary>The most hearts shown.</summary>
    public const int MaxHearts = 10;

    /// <summary>Where the player's hit points are read.</summary>
    [Authored]
    public PlayerManager? playerManager;

    /// <summary>The hearts, left to right.</summary>
    [Authored]
    public Image[] hearts = [];

    [Authored]
    public Color fullColor = Color.Red;

    [Authored]
    public Color emptyColor = Color.Black;

    private int _shownHp = -1;
    private int _shownMax = -1;

    /// <summary>The hearts shown full now.</summary>
    public int FullCount { get; private set; }

    /// <summary>The hearts shown at all now.</summary>
    public int ShownCount { get; private set; }

    /// <summary>A row of hearts of <paramref name="info"/>'s size, under the bottom edge of <paramref name="bar"/>.</summary>
    public static PlayerHearts Create(Engine engine, SceneObject bar, PlayerManager player, PlayerHitInfo info)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(bar);
        ArgumentNullException.ThrowIfNull(info);
        var size = info.HeartSize;
        var row = UiKit.Place(engine, "Hearts", bar, new Vector2(0.5f, 0f), new Vector2(0f, -size * 0.5f), new Vector2(MaxHearts * size * 1.2f, size));
        var hearts = new Image[MaxHearts];
        for (var i = 0; i < MaxHearts; i++)
        {
            var heart = UiKit.Place(engine, "Heart", row.SceneObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
            var image = heart.SceneObject.AddComponent<Image>();
            image.shape = ImageShape.Heart;
            image.raycastTarget = false;
            hearts[i] = image;
        }

        var component = row.SceneObject.AddComponent<PlayerHearts>();
        component.playerManager = player;
        component.hearts = hearts;
        component.fullColor = info.HeartFull;
        component.emptyColor = info.HeartEmpty;
        component.Refresh();
        return component;
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Brings the hearts up to the player's hit points (nothing changes when they did not).</summary>
    public void Refresh()
    {
        var player = playerManager?.CurrentPlayer;
        var max = player?.MaxHp ?? 0;
        var hp = Math.Clamp(player?.CurrentHp ?? 0, 0, Math.Max(max, 0));
        if (hp == _shownHp && max == _shownMax)
        {
            return;
        }

        _shownHp = hp;
        _shownMax = max;
        var shown = Math.Min(Math.Max(max, 0), Math.Min(MaxHearts, hearts.Length));
        var full = max <= 0 ? 0 : (int)MathF.Ceiling(hp * shown / (float)max);
        ShownCount = shown;
        FullCount = full;
        var spacing = hearts.Length > 0 && hearts[0].rectTransform is { } first ? first.sizeDelta.X * 1.2f : 0f;
        for (var i = 0; i < hearts.Length; i++)
        {
            var heart = hearts[i];
            var visible = i < shown;
            heart.SceneObject.SetActive(visible);
            if (visible)
            {
                heart.color = i < full ? fullColor : emptyColor;
                if (heart.rectTransform is { } rect)
                {
                    rect.anchoredPosition = new Vector2((i - ((shown - 1) * 0.5f)) * spacing, 0f);
                }
            }
        }
    }
}
