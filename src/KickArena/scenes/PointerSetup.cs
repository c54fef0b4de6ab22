using KickArena.Camera;
using KickArena.Content;
using KickArena.Effects.Pointer;
using KickArena.Platform.Core;
using KickArena.Platform.Scene;

namespace KickArena.Scenes;

/// <summary>Puts the off-screen NPC pointer into a scene: the arrow built from the content, hidden, and the detector that moves it.</summary>
public static class PointerSetup
{
    /// <summary>
    /// The detector under <paramref name="parent"/> (or at the root). Create it after the camera
    /// manager: both run after the frame's updates, and the detector must see where the camera
    /// went this frame.
    /// </summary>
    public static NpcDetector Create(Engine engine, PointerContent content, IPlayerLocator player, INpcLocator npcs, CameraManager camera, SceneObject? parent = null)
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
        return detector;
    }
}
