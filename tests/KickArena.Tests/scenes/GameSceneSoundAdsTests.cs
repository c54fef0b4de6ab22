/*
 * Checks how music, button sounds and ads are wired into the complete game scene. Each test builds
 * a GameSceneRig, steps it past its start and reads the result from the scene, the engine's ads
 * module and the log. The ad controller is reached through the static AdmobController.Instance.
 * Ads are turned off in two ways: by the AdsOff option, or by a stored setting that the settings
 * panel's switch also writes.
 */
using KickArena.Ads;
using KickArena.Game;
using KickArena.Platform.Ads;
using KickArena.Platform.Core;
using KickArena.Platform.Settings;
using KickArena.Scenes;
using KickArena.Sound;
using KickArena.UI;
using KickArena.UI.Screens;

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
        // Being disabled has to stop requests as well as display, so not one load may have been
        // asked for.
        Assert.Equal(0, rig.Host.Engine.Ads.LoadsRequested);
    }

    /// <summary>
    /// The menu is due after 1 second in both cases. With ads off it must come within 0.1 s of
    /// that; with ads on it may take up to 2 s, as the video has to load.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 1.1f)]
    [InlineData(false, 1f, 2f)]
    public void OnALaterRunTheLoadingScreenWaitsForTheRewardedVideoOnlyWhileAdsAreOn(bool adsOff, float earliest, float latest)
    {
        // Not the first run: the loading screen would wait up to 5 s for a rewarded video.
        using var rig = new GameSceneRig(
            new GameSceneOptions { AdsOff = adsOff, StartAtOnce = false },
            beforeLoad: h => h.Engine.Settings.SetInt(LoadingPanel.FirstStartKey, 0));
        var panels = rig.Scene.Ui.Panels;
        Assert.Equal(PanelType.Loading, panels.ActivateType);

        rig.Host.StepUntil(() => panels.ActivateType == PanelType.Menu, maxFrames: 10 * 60);

        var at = rig.Host.Engine.Time.UnscaledTime;
        // Unscaled time runs on whatever the time scale is, so a paused game would not hide part
        // of the wait.
        Assert.InRange(at, earliest, latest);
        // The log line must be there when ads are off and absent when they are on.
        Assert.Equal(adsOff, rig.Host.Engine.Log.Contains(LogLevel.Info, "ADS: Disabled."));
    }

    [Fact]
    public void TheSimulatedAdsSwitchTurnsAdsOffAtOnceAndForEveryLaterRunAsNoAdsDoes()
    {
        // The braces end the first run before the second is built, as both are read through the
        // same static Instance.
        using (var rig = new GameSceneRig(new GameSceneOptions { Level = 0 }))
        {
            var engine = rig.Host.Engine;
            // Gives the banner time to load and appear, or the check that it vanishes would prove
            // nothing.
            rig.Host.StepSeconds(3f);
            var ads = AdmobController.Instance!;
            Assert.True(engine.Ads.IsBannerShown);

            rig.Scene.Ui.Shell.OpenSettings();
            // Inactive objects are included, so the search does not depend on whether the panel is
            // active yet.
            var settings = rig.Scene.SceneObject.GetComponentInChildren<SettingsPanel>(includeInactive: true)!;
            Assert.Equal("On", UiKit.Caption(settings.adsSwitch!).text);
            settings.adsSwitch!.onClick.Invoke();

            Assert.Equal("Off", UiKit.Caption(settings.adsSwitch).text);
            // The default of -1 tells a stored 0 from a key that was never written.
            Assert.Equal(0, engine.Settings.GetInt(AdmobController.SimulatedAdsKey, -1));
            Assert.False(ads.isEnabled);
            Assert.False(engine.Ads.IsBannerShown);
            // A request made after the switch must end in the log line checked next.
            ads.Show(0f);
            Assert.True(engine.Log.Contains(LogLevel.Info, "ADS: Disabled."));
        }

        // The hook writes the same 0 that the switch stored, before the scene loads, so this run
        // begins as a later one would.
        using var later = new GameSceneRig(
            new GameSceneOptions { Level = 0 },
            beforeLoad: h => h.Engine.Settings.SetInt(AdmobController.SimulatedAdsKey, 0));
        later.Host.StepSeconds(3f);
        Assert.False(AdmobController.Instance!.isEnabled);
        // Unlike the first run, which had ads until the switch, this one must not request any from
        // its start on.
        Assert.Equal(0, later.Host.Engine.Ads.LoadsRequested);
        Assert.True(later.Host.Engine.Log.Contains(LogLevel.Info, "ADS: Banner NOT REQUIRED (ads disabled)."));
    }
}
