using KickArena.Platform.Core;
using KickArena.Platform.Scene;
using KickArena.Platform.UI;
using KickArena.Sound;

namespace KickArena.Scenes;

/// <summary>Gives the buttons of a composed UI their click sounds: the ones that start play the start sound, every other one the menu click.</summary>
public static class ButtonSoundSetup
{
    /// <summary>
    /// Puts a <see cref="ButtonClickSound"/> on every button under <paramref name="root"/> (those
    /// hidden now included), <see cref="SoundType.StartButton"/> for the ones in
    /// <paramref name="startButtons"/> and <see cref="SoundType.MenuButton"/> for the rest, and a
    /// <see cref="ButtonSoundManager"/> that plays them through <paramref name="sound"/>.
    /// </summary>
    public static ButtonSoundManager Attach(Engine engine, SoundManager sound, SceneObject root, params Button?[] startButtons)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(sound);
        ArgumentNullException.ThrowIfNull(root);
        var buttons = new List<Button>();
        root.GetComponentsInChildren(buttons, includeInactive: true);
        var entities = new List<ButtonClickSound>(buttons.Count);
        foreach (var button in buttons)
        {
            var click = button.SceneObject.AddComponent<ButtonClickSound>();
            click.button = button;
            click.type = Array.IndexOf(startButtons, button) >= 0 ? SoundType.StartButton : SoundType.MenuButton;
            entities.Add(click);
        }

        // Wired while inactive, so it finds its entries in place when it subscribes.
        var obj = engine.CreateObject("Button sounds", root);
        obj.SetActive(false);
        var manager = obj.AddComponent<ButtonSoundManager>();
        manager.soundManager = sound;
        manager.entities = [.. entities];
        obj.SetActive(true);
        return manager;
    }
}
