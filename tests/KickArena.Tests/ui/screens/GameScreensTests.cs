/*
 * Drives the game's screens through a ScreensRig, frame by frame, from loading through the menu
 * and play to the win and fail screens. Most tests wait with StepUntil for a screen, act through
 * its buttons, keys or the NPC manager, and then check the game state, the current screen and the
 * labels together. A button changes the game state at once, while the screen follows over later
 * frames, so the tests step between pressing and looking. NPCs spawn four at a time unless a test
 * sets another count.
 */
using KickArena.Game;
using KickArena.Platform.Input;
using KickArena.Platform.Settings;
using KickArena.Platform.UI;
using KickArena.UI;
using KickArena.UI.Screens;

namespace KickArena.Tests.UI.Screens;

public sealed class GameScreensTests
{
    [Theory]
    // first run, rewarded video ready at once: still no ad, the menu as soon as 1 s has passed
    [InlineData(true, 0f, 10, 0)]
    // later run, no video ever: the menu once more than 5 s have passed
    [InlineData(false, float.PositiveInfinity, 51, 0)]
    // later run, a video ready from 0.3 s: the menu at 1 s, with an interstitial
    [InlineData(false, 0.3f, 10, 1)]
    // later run, a video ready only from 2.5 s: the menu then, with an interstitial
    [InlineData(false, 2.5f, 25, 1)]
    public void TheLoadingScreenHandsOverToTheMenu(bool firstRun, float videoFrom, int expectedFrames, int expectedAds)
    {
        using var rig = new ScreensRig(firstRun);
        rig.Ads.ReadyFrom = videoFrom;
        Assert.Equal(PanelType.Loading, rig.Screen);

        // A frame of the rig is 0.1 s, so 1 s takes 10 frames. Without a video the wait must
        // exceed 5 s: frame 50 only reaches it, and frame 51 hands over.
        var frames = rig.StepUntil(PanelType.Menu);

        Assert.Equal(expectedFrames, frames);
        Assert.Equal(expectedAds, rig.Ads.Shows);
        // The default of -1 tells a missing key from a stored 0: both a first and a later run must
        // leave the key written as 0.
        Assert.Equal(0, rig.Engine.Settings.GetInt(LoadingPanel.FirstStartKey, -1));
    }

    [Fact]
    public void TheLoadingBarFillsOverTheLongestWaitAndTheTimerStandsWhilePaused()
    {
        using var rig = new ScreensRig(firstRun: false);
        rig.Step(25);
        // 25 frames make 2.5 s, half of the 5 s longest wait.
        Assert.Equal(0.5f, rig.Loading.filiingImage!.fillAmount, 3);

        rig.Shell.Pause();
        // 100 frames are 10 s, twice the longest wait. Had the timer run on during the pause, the
        // menu would be up by now.
        rig.Step(100);
        Assert.Equal(2.5f, rig.Loading.Timer, 3);
        Assert.Equal(PanelType.Loading, rig.Screen);

        rig.Shell.Resume();
        rig.Step(25);
        Assert.Equal(1f, rig.Loading.filiingImage.fillAmount, 3);
    }

    [Fact]
    public void AnAuthoredLongestWaitOfZeroFillsTheBarRatherThanDividingByIt()
    {
        using var rig = new ScreensRig(firstRun: false, before: _ => { });
        rig.Loading.maxTime = 0f;
        rig.Step(3);
        // A plain division of the elapsed time by zero would give infinity or NaN, neither of
        // which is a usable fill; a full bar is expected.
        Assert.Equal(1f, rig.Loading.filiingImage!.fillAmount);
    }

    [Fact]
    public void TheMenuLabelsTheLevelFromOneHoldsTimeAndPlayStartsItFrameByFrame()
    {
        // The saved level counts from zero, so a stored 2 is shown as "Level 3".
        using var rig = new ScreensRig(before: e => e.Settings.SetInt(LevelManager.SaveKey, 2));
        rig.StepUntil(PanelType.Menu);
        Assert.Equal("Level 3", rig.Menu.levelLabel!.text);
        // Sets time running by hand to show that the menu stops it again during its update, rather
        // than just once when it opens.
        rig.Engine.Time.TimeScale = 1f;
        rig.Step();
        Assert.Equal(0f, rig.Engine.Time.TimeScale);

        rig.Menu.startButton!.onClick.Invoke();
        // The state and the time scale change within the click itself, before any frame runs; the
        // panels follow in the steps below.
        Assert.Equal(GameEvent.StartLevel, rig.Game.CurrentState);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);

        // A consistent transition with the immediate screens: the menu begins hiding in the
        // first update; in the second its hide completes and the game overlay is current.
        rig.Step();
        Assert.Equal(PanelState.HidingProcess, rig.Menu.State);
        Assert.True(rig.PanelManager.HasNextPanel);
        Assert.Equal(PanelType.Menu, rig.Screen);
        rig.Step();
        Assert.Equal(PanelState.Hidden, rig.Menu.State);
        Assert.Equal(PanelType.Game, rig.Screen);
        Assert.Equal(PanelState.Shown, rig.Overlay.State);
        Assert.False(rig.PanelManager.HasNextPanel);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
    }

    [Fact]
    public void EnterOnTheMenuPressesPlay()
    {
        using var rig = new ScreensRig();
        rig.StepUntil(PanelType.Menu);
        rig.Backend.SetKey(Key.Enter, true);
        rig.Step();
        rig.Backend.SetKey(Key.Enter, false);

        Assert.Equal(GameEvent.StartLevel, rig.Game.CurrentState);
        // A negative result from StepUntil counts as not reached within 5 frames, and None then
        // fails the comparison.
        Assert.Equal(PanelType.Game, rig.StepUntil(PanelType.Game, 5) >= 0 ? rig.Screen : PanelType.None);
    }

    [Fact]
    public void SettingsOpenedFromTheMenuWithTheKeysGiveTheFocusBackToTheMenusButton()
    {
        using var rig = new ScreensRig();
        rig.StepUntil(PanelType.Menu);
        // The first press moves the focus from the play button to the settings button, the second
        // opens the page. Each key is down for one frame and up for the next, so that the presses
        // are separate.
        foreach (var key in new[] { Key.DownArrow, Key.Enter })
        {
            rig.Backend.SetKey(key, true);
            rig.Step();
            rig.Backend.SetKey(key, false);
            rig.Step();
        }

        Assert.Equal(ShellPage.Settings, rig.Shell.Page);
        rig.Backend.SetKey(Key.Escape, true);
        rig.Step();
        rig.Backend.SetKey(Key.Escape, false);
        rig.Step(2);

        Assert.Equal(ShellPage.None, rig.Shell.Page);
        // Closing the page must restore the focus to the button that opened it, or the next key
        // press would start from nowhere.
        Assert.Same(rig.Menu.settingsButton, rig.Engine.UI.Selected);
        Assert.Equal(GameEvent.Menu, rig.Game.CurrentState);
    }

    [Fact]
    public void ThePauseMenuOffersMainMenuOnlyWhileALevelIsPlayed()
    {
        using var rig = new ScreensRig();
        rig.StepUntil(PanelType.Menu);
        // The page is looked up before it is first opened, which works because the search includes
        // inactive objects.
        var pause = PauseOf(rig);
        rig.Shell.Pause();
        // On the menu there is no level to leave, so the button is disabled; the same button is
        // checked again after play has started.
        Assert.False(pause.mainMenuButton!.IsInteractable());
        rig.Shell.Resume();

        rig.Menu.startButton!.onClick.Invoke();
        rig.StepUntil(PanelType.Game);
        rig.Shell.Pause();
        Assert.True(pause.mainMenuButton.IsInteractable());
    }

    private static PausePanel PauseOf(ScreensRig rig)
    {
        var pages = new List<PausePanel>();
        foreach (var root in rig.Engine.Roots)
        {
            root.GetComponentsInChildren(pages, includeInactive: true);
        }

        // Single throws unless exactly one pause page was collected, so a missing or doubled page
        // fails here and not in a later check.
        return pages.Single();
    }

    [Fact]
    public void InPlayTheArrowsSteerAndPutNoFocusOnTheOverlaysPauseButton()
    {
        using var rig = new ScreensRig();
        rig.StepUntil(PanelType.Menu);
        rig.Menu.startButton!.onClick.Invoke();
        rig.StepUntil(PanelType.Game);
        // On the menu such keys move the focus and press buttons. If an arrow or Tab focused the
        // overlay's pause button, the Enter at the end would press it and open a shell page.
        foreach (var key in new[] { Key.UpArrow, Key.LeftArrow, Key.Tab, Key.Enter })
        {
            rig.Backend.SetKey(key, true);
            rig.Step();
            rig.Backend.SetKey(key, false);
            rig.Step();
        }

        Assert.Null(rig.Engine.UI.Selected);
        Assert.Equal(ShellPage.None, rig.Shell.Page);
        Assert.Equal(PanelType.Game, rig.Screen);
    }

    [Fact]
    public void TheProgressBarCountsKillsAndShowsTheLevelsAroundIt()
    {
        using var rig = new ScreensRig(before: e => e.Settings.SetInt(LevelManager.SaveKey, 0));
        rig.Npcs.Spawn();
        rig.StepUntil(PanelType.Menu);
        rig.Menu.startButton!.onClick.Invoke();
        rig.StepUntil(PanelType.Game);
        var bar = rig.ProgressBar;
        // The saved level 0 is shown as 1, with the level after it as 2.
        Assert.Equal(("1", "2"), (bar.currentLevelField!.text, bar.nextLevelField!.text));
        Assert.Equal(0f, bar.slider!.value);

        rig.Npcs.Kill();
        // One kill out of four is a quarter of the bar. The fourth kill fills it and wins the
        // level in the same call.
        Assert.Equal(0.25f, bar.slider.value, 4);
        rig.Npcs.Kill();
        rig.Npcs.Kill();
        rig.Npcs.Kill();
        Assert.Equal(1f, bar.slider.value);
        Assert.Equal(GameEvent.VictoryLevel, rig.Game.CurrentState);
    }

    [Fact]
    public void AfterARetryTheBarIsEmptyAgainOnceTheNpcsRespawnNotFullUntilTheFirstKill()
    {
        using var rig = new ScreensRig();
        rig.Npcs.Spawn();
        rig.StepUntil(PanelType.Menu);
        rig.Menu.startButton!.onClick.Invoke();
        rig.StepUntil(PanelType.Game);
        for (var i = 0; i < 4; i++)
        {
            rig.Npcs.Kill();
        }

        rig.StepUntil(PanelType.Win);
        rig.Win.retryButton!.onClick.Invoke();
        rig.StepUntil(PanelType.Game);
        rig.Step(4); // the respawn comes three late callbacks after the retry

        // Checked first, because an empty bar proves the point just when the new NPCs are there:
        // the share is then 0 of 4 killed.
        Assert.Equal(4, rig.Npcs.Live);
        Assert.Equal(0f, rig.ProgressBar.slider!.value);
    }

    /// <summary>
    /// The share is (all - live) / all: 4 with 1 alive gives 3 / 4 = 0.75. No NPCs at all give 0
    /// instead of a division by zero, and more alive than counted, as in 2 and 5, gives 0 instead
    /// of -1.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(0, 3, 0f)]
    [InlineData(4, 4, 0f)]
    [InlineData(4, 1, 0.75f)]
    [InlineData(4, 0, 1f)]
    [InlineData(2, 5, 0f)]
    public void ProgressIsTheKilledShareAndNeverDividesByZero(int all, int live, float expected) =>
        Assert.Equal(expected, NpcProgressBar.Progress(all, live), 4);

    [Fact]
    public void AVictoryDuringTheOverlaysTransitionStillGetsTheWinScreen()
    {
        using var rig = new ScreensRig();
        // Set before spawning, so that a single kill wins the level and the victory fits into the
        // one frame in which the menu is still hiding.
        rig.Npcs.Count = 1;
        rig.Npcs.Spawn();
        rig.StepUntil(PanelType.Menu);
        rig.Menu.startButton!.onClick.Invoke();

        // The last NPC dies while the menu is still handing over to the overlay: the game flow's
        // request for the win screen is refused by the busy panel manager.
        rig.Step();
        Assert.True(rig.PanelManager.HasNextPanel);
        rig.Npcs.Kill();
        Assert.Equal(GameEvent.VictoryLevel, rig.Game.CurrentState);

        // The transition that was under way completes, and the win screen is asked for again
        // in the same frame, now that the manager is idle; it is up two updates later.
        rig.Step();
        Assert.Equal(PanelType.Game, rig.Screen);
        Assert.True(rig.PanelManager.HasNextPanel);
        rig.Step();
        Assert.Equal(PanelState.HidingProcess, rig.Overlay.State);
        rig.Step();
        Assert.Equal(PanelType.Win, rig.Screen);
        Assert.False(rig.PanelManager.HasNextPanel);
    }

    [Fact]
    public void EveryStateEndsUpWithItsScreen()
    {
        using var rig = new ScreensRig();
        rig.Npcs.Spawn();
        rig.StepUntil(PanelType.Menu);
        rig.Menu.startButton!.onClick.Invoke();
        rig.StepUntil(PanelType.Game);
        for (var i = 0; i < 4; i++)
        {
            rig.Npcs.Kill();
        }

        // Retry from the win screen, and a kill of all the respawned NPCs in the very frames
        // of the hand-over: whatever the order, the state and the screen agree in the end.
        rig.StepUntil(PanelType.Win);
        rig.Win.retryButton!.onClick.Invoke();
        // Four frames are enough for the NPCs to respawn, so the kills below hit the new ones,
        // while the change from the win screen to the overlay has barely finished.
        rig.Step(4);
        for (var i = 0; i < 4; i++)
        {
            rig.Npcs.Kill();
        }

        rig.Step(4);
        Assert.Equal(GameEvent.VictoryLevel, rig.Game.CurrentState);
        // The expected screen is derived from the state by the game's own mapping, so this checks
        // that the two agree.
        Assert.Equal(ScreenForState.ScreenOf(rig.Game.CurrentState), rig.Screen);
    }

    [Fact]
    public void TheWinScreenLabelsTheLevelWonAsTheFailScreenDoes()
    {
        using var rig = new ScreensRig(before: e => e.Settings.SetInt(LevelManager.SaveKey, 6));
        rig.Npcs.Spawn();
        rig.StepUntil(PanelType.Menu);
        rig.Menu.startButton!.onClick.Invoke();
        rig.StepUntil(PanelType.Game);
        for (var i = 0; i < 4; i++)
        {
            rig.Npcs.Kill();
        }

        rig.StepUntil(PanelType.Win);
        // The saved 6 is shown as 7. A label taken from the level that follows the victory would
        // read 8.
        Assert.Equal("Level 7", rig.Win.levelLabel!.text);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    [InlineData(400, 700)]
    [InlineData(300, 900)]
    [InlineData(1920, 600)]
    public void TheProgressBarStaysClearOfThePauseButtonInAnyWindow(int width, int height)
    {
        using var rig = new ScreensRig();
        // The sizes run from wide to very narrow windows, since the space left beside the pause
        // button shrinks with the width.
        rig.Backend.SetScreen(width, height);
        rig.Npcs.Spawn();
        rig.StepUntil(PanelType.Menu);
        rig.Menu.startButton!.onClick.Invoke();
        rig.StepUntil(PanelType.Game);
        rig.Step();

        var bar = rig.ProgressBar;
        var next = bar.nextLevelField!.rectTransform.worldRect;
        var current = bar.currentLevelField!.rectTransform.worldRect;
        var pause = FindButton(rig.Overlay.SceneObject, "II button").rectTransform.worldRect;
        var holder = bar.SceneObject.GetComponent<Platform.UI.RectTransform>()!;
        Assert.True(next.xMax < pause.xMin, $"the next level's badge ends at {next.xMax}, the pause button starts at {pause.xMin}");
        // Mirrors the pause button's right margin to the left side: with a width of 1280 and a
        // button ending at 1260, the left badge must start beyond 20.
        Assert.True(current.xMin > width - pause.xMax, "the bar is not centred");
        Assert.Equal(width * 0.5f, holder.worldRect.center.X, 1);
        // Uses the holder's own rect, not the world rect used around it. The bar may be narrower
        // than the authored width, but not wider.
        Assert.True(holder.rect.width <= GameScreens.ProgressWidth);
        var track = bar.slider!.rectTransform.worldRect;
        // The track may reach up to one unit under either badge, which leaves room for touching
        // edges and rounding.
        Assert.True(track.xMin > current.xMax - 1f && track.xMax < next.xMin + 1f, "the bar runs under a badge");
    }

    /// <summary>
    /// Finds a button by the name of its scene object, inactive ones included, and throws if there
    /// is none or more than one. Renaming the object in the overlay therefore breaks the layout
    /// test.
    /// </summary>
    private static Platform.UI.Button FindButton(Platform.Scene.SceneObject root, string name)
    {
        var buttons = new List<Platform.UI.Button>();
        root.GetComponentsInChildren(buttons, includeInactive: true);
        return buttons.Single(b => b.SceneObject.Name == name);
    }

    [Fact]
    public void TheFailScreenLabelsTheLevelAndRetriesIt()
    {
        using var rig = new ScreensRig(before: e => e.Settings.SetInt(LevelManager.SaveKey, 4));
        rig.Npcs.Spawn();
        rig.StepUntil(PanelType.Menu);
        rig.Menu.startButton!.onClick.Invoke();
        rig.StepUntil(PanelType.Game);
        // Asks the panel manager for the fail screen directly, without playing out a defeat, so
        // the test covers the screen and its button alone.
        rig.PanelManager.TryShow(PanelType.Fail, PanelTransitionType.Consistent, false);
        rig.StepUntil(PanelType.Fail);
        Assert.Equal("Level 5", rig.Fail.levelLabel!.text);

        rig.Fail.retryButton!.onClick.Invoke();
        // Retrying removes the old NPCs within the click, before any frame; the new ones appear
        // only in later frames, which the last line waits for.
        Assert.Equal(0, rig.Npcs.Live);
        Assert.Equal(GameEvent.StartLevel, rig.Game.CurrentState);
        rig.StepUntil(PanelType.Game);
        // Waits up to 10 frames for all four NPCs. A timeout gives -1, so the assertion fails with
        // that value instead of a partial count.
        Assert.Equal(4, rig.Host.StepUntil(() => rig.Npcs.Live == 4, 10, ScreensRig.Delta) >= 0 ? rig.Npcs.Live : -1);
    }
}
