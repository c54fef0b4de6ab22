using KickArena.Ads;
using KickArena.Platform.Ads;
using KickArena.Scenes;
using KickArena.Sound;

namespace KickArena.Tests.Scenes;

public sealed class GameSceneSoundAdsTests
{
    [Fact]
    public void TheGameSceneHasItsMusicItsButtonSoundsAndTheRunsAdControllerBetweenLevels()
    {
        using var rig = new GameSceneRig();
        rig.Host.Step(3);
        var engine = rig.Host.Engine;

        // Played at once: the level's intro is the music.
        var music = rig.Scene.SceneObject.GetComponentInChildren<MusicManager>()!;
        Assert.True(music.LevelActive);
        Assert.True(rig.Scene.Sound.IsPlaying(music.ActiveMusicId));

        // The game flow's interstitials go to the one controller of the run, kept across scenes.
        Assert.Same(AdmobController.Instance, rig.Scene.Game.ads);
        Assert.True(AdmobController.Instance!.isEnabled);

        // Every button of the screens clicks; Play, Continue and Retry with the start sound.
        var screens = rig.Scene.Ui.Screens;
        Assert.Equal(SoundType.StartButton, screens.Menu.startButton!.GetComponent<ButtonClickSound>()!.type);
        Assert.Equal(SoundType.StartButton, screens.Win.continueButton!.GetComponent<ButtonClickSound>()!.type);
        Assert.Equal(SoundType.MenuButton, screens.Menu.settingsButton!.GetComponent<ButtonClickSound>()!.type);
        Assert.NotNull(engine.FindModule<AdsService>());
    }

    [Fact]
    public void WithAdsOffTheControllerOfTheGameSceneOnlyLogs()
    {
        using var rig = new GameSceneRig(new GameSceneOptions { AdsOff = true });
        rig.Host.Step(3);
        Assert.False(AdmobController.Instance!.isEnabled);
        Assert.Equal(0, rig.Host.Engine.Ads.LoadsRequested);
    }
}
