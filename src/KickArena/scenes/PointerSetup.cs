using System.Numerics;
using KickArena.Ads;
using KickArena.Camera;
using KickArena.Content;
using KickArena.Effects.Pointer;
using KickArena.Game;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;
using KickArena.Platform.UI;

namespace KickArena.Scenes;

/// <summary>Puts the off-screen NPC pointer into a scene: the arrow built from the content, hidden, and the detector that moves it.</summary>
public static class PointerSetup
{
    /// <summary>The pointer's canvas draws under every panel.</summary>
    public const int SortingOrder = -100;

    /// <summary>
    /// The detector under <paramref name="parent"/> (or at the root). Create it after the camera
    /// manager: both run after the frame's updates, and the detector must see where the camera
    /// went this frame. With <paramref name="play"/> the pointer shows only while a level is played.
    /// </summary>
    public static NpcDetector Create(Engine engine, PointerContent content, IPlayerLocator player, INpcLocator npcs, CameraManager camera, SceneObject? parent = null, IPlayState? play = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(npcs);
        ArgumentNullException.ThrowIfNull(camera);
        var template = engine.CreateTemplate("Npc pointer");
        ModelParts.Build(engine, template, content.Arrow);
        var arrow = engine.Instantiate(template, parent);
        arrow.SetActive(false);

        var detector = engine.CreateObject("Npc detector", parent).AddComponent<NpcDetector>();
        detector.offset = content.Offset;
        detector.height = content.Height;
        detector.defaultArrowDirection = content.DefaultArrowDirection;
        detector.arrow = arrow;
        detector.playerManager = player;
        detector.npcManager = npcs;
        detector.cameraManager = camera;
        detector.playState = play;
        detector.edgeMarker = EdgeMarker(engine, content, parent);
        return detector;
    }

    /// <summary>The chevron at the screen's edge: a canvas of its own under the game's panels, hidden.</summary>
    private static NpcEdgeMarker EdgeMarker(Engine engine, PointerContent content, SceneObject? parent)
    {
        var canvasObject = engine.CreateObject("Npc pointer canvas", parent);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1280f, 720f);
        scaler.matchWidthOrHeight = 0.5f;

        var root = engine.CreateObject("Npc edge marker", canvasObject);
        RectTransform.Require(root);
        var dots = new RectTransform[NpcEdgeMarker.DotCount];
        for (var i = 0; i < dots.Length; i++)
        {
            var dot = engine.CreateObject("Dot " + i, root);
            dots[i] = RectTransform.Require(dot);
            dots[i].sizeDelta = new Vector2(content.EdgeDotSize);
            var image = dot.AddComponent<Image>();
            image.shape = ImageShape.Circle;
            image.color = content.EdgeColor;
            image.raycastTarget = false;
        }

        root.SetActive(false);
        var marker = canvasObject.AddComponent<NpcEdgeMarker>();
        marker.margin = content.EdgeMargin;
        marker.clearTop = content.EdgeClearTop;
        marker.spacing = content.EdgeSpacing;
        marker.marker = root;
        marker.dots = dots;
        marker.canvas = canvas;
        marker.bottomInset = AdBannerInset.Shared;
        return marker;
    }
}

/// <summary>The game flow's answer to whether a level is played: its state is <see cref="GameEvent.StartLevel"/>.</summary>
public sealed class LevelInPlaySource(GameManager game) : IPlayState
{
    public bool LevelInPlay => game.CurrentState == GameEvent.StartLevel;
}

/// <summary>The banner of the running engine's ad controller, while one is shown, as what covers the bottom of the picture.</summary>
public sealed class AdBannerInset : IBottomInset
{
    /// <summary>The one inset: it holds nothing but asks the running engine's controller.</summary>
    public static readonly AdBannerInset Shared = new();

    private AdBannerInset()
    {
    }

    public float Height => AdmobController.Instance?.AdBannerHeight ?? 0f;
}
