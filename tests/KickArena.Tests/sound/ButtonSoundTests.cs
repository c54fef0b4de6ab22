/*
 * Exercises click sounds along two routes: a ButtonSoundManager given its list of ButtonClickSound
 * components by hand, and ButtonSoundSetup, which equips the buttons under a whole UI tree. A
 * click travels from the button's onClick through ButtonClickSound.OnActivated to the sound
 * manager, which plays it on uiSoundEmitter. Objects are assembled while inactive and switched on
 * last, because the components check and use their fields on activation. SoundFixture frames last
 * 0.25 s, so one step outlives the 0.1 s click.
 */
using KickArena.Platform.UI;
using KickArena.Sound;

namespace KickArena.Tests.Sound;

public class ButtonSoundTests
{
    [Fact]
    public void AListedButtonsClickPlaysItsSoundOnTheUiSourceAndAnUnlistedOneStaysSilent()
    {
        using var f = new SoundFixture();
        var listed = Button(f, "Play", SoundType.MenuButton);
        var unlisted = Button(f, "Quiet", SoundType.MenuButton);
        var sounds = f.Engine.CreateObject("Buttons");
        // Kept inactive until both fields are set: activation with soundManager still null throws,
        // as the last test of this class shows.
        sounds.SetActive(false);
        var manager = sounds.AddComponent<ButtonSoundManager>();
        manager.entities = [listed.GetComponent<ButtonClickSound>()!];
        manager.soundManager = f.Manager;
        sounds.SetActive(true);
        var emitter = f.Manager.uiSoundEmitter!;

        unlisted.onClick.Invoke();
        Assert.False(emitter.IsPlaying);

        listed.onClick.Invoke();
        Assert.True(emitter.IsPlaying);
        // The click is a one-shot on the UI source, so the manager tracks no playback for it.
        Assert.Equal(0, f.Manager.ActivePlaybackCount);

        // Once the manager is gone, its subscription is too.
        f.Step();
        // The step before this lets the first click run out (0.25 s against 0.1 s); otherwise the
        // emitter could still be playing it and the last assertion would fail.
        f.Engine.DestroyImmediate(sounds);
        listed.onClick.Invoke();
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void AClickAnnouncesTheButtonsKindAndAGoneAnnouncerLetsGoOfItsButton()
    {
        using var f = new SoundFixture();
        var button = Button(f, "Start", SoundType.StartButton);
        var announcer = button.GetComponent<ButtonClickSound>()!;
        var heard = new List<SoundType>();
        announcer.OnActivated += heard.Add;

        button.onClick.Invoke();
        Assert.Equal([SoundType.StartButton], heard);

        f.Engine.DestroyImmediate(button.SceneObject);
        Assert.Equal(0, button.onClick.ListenerCount);
    }

    [Fact]
    public void AButtonSoundManagerWithoutASoundManagerIsRefusedWhenTheSceneIsPutTogether()
    {
        using var f = new SoundFixture();
        var obj = f.Engine.CreateObject("Buttons");
        obj.SetActive(false);
        obj.AddComponent<ButtonSoundManager>();

        Assert.Throws<InvalidOperationException>(() => obj.SetActive(true));
    }

    /// <summary>
    /// Sets the kind while the object is inactive, so that ButtonClickSound already has its type
    /// when it is activated.
    /// </summary>
    private static Button Button(SoundFixture f, string name, SoundType type)
    {
        var obj = f.Engine.CreateObject(name);
        obj.SetActive(false);
        var button = obj.AddComponent<Button>();
        obj.AddComponent<ButtonClickSound>().type = type;
        obj.SetActive(true);
        return button;
    }
}

public sealed class ButtonSoundSetupTests
{
    [Fact]
    public void EveryButtonOfAComposedUiClicksTheStartButtonsWithTheStartSoundHiddenOnesToo()
    {
        using var f = new SoundFixture();
        var root = f.Engine.CreateObject("UI");
        root.SetActive(false);
        var play = root.AddComponent<Button>();
        var menu = f.Engine.CreateObject("Menu", root).AddComponent<Button>();
        var hidden = f.Engine.CreateObject("Hidden", root);
        hidden.SetActive(false);
        var back = f.Engine.CreateObject("Back", hidden).AddComponent<Button>();
        // Attach runs before activation and has to reach "Back" beneath an inactive parent; a
        // search limited to active objects would leave that button without a component.
        KickArena.Scenes.ButtonSoundSetup.Attach(f.Engine, f.Manager, root, play);
        root.SetActive(true);

        Assert.Equal(SoundType.StartButton, play.GetComponent<ButtonClickSound>()!.type);
        Assert.Equal(SoundType.MenuButton, menu.GetComponent<ButtonClickSound>()!.type);
        Assert.Equal(SoundType.MenuButton, back.GetComponent<ButtonClickSound>()!.type);

        var emitter = f.Manager.uiSoundEmitter!;
        menu.onClick.Invoke();
        Assert.True(emitter.IsPlaying);

        // Half a second of frames silences the menu click, so the next IsPlaying can only come
        // from the hidden button.
        f.Step(2);
        Assert.False(emitter.IsPlaying);
        hidden.SetActive(true);
        back.onClick.Invoke();
        Assert.True(emitter.IsPlaying);
    }
}
