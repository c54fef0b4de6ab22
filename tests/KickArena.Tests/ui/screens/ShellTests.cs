/*
 * Exercises the pause, settings and quit pages over a running scene: which page is up, when the
 * engine is paused, where the focus goes, what is stored and how the cards fit the window. Apart
 * from the volume label check, each test builds its own ShellRig and opens pages by scripted
 * presses or by calling the shell or a button directly. A press runs two frames while a direct
 * call runs none, so a check right after a direct call shows that the effect is immediate. Steps
 * within a test build on each other, since the page one step leaves open is where the next begins.
 */
using KickArena.Platform.Ads;
using KickArena.Platform.Audio;
using KickArena.Platform.Input;
using KickArena.Platform.Scene;
using KickArena.Platform.Settings;
using KickArena.Platform.UI;
using KickArena.Sound;
using KickArena.UI;
using KickArena.UI.Screens;

namespace KickArena.Tests.UI.Screens;

public sealed class ShellTests
{
    /// <summary>Stands for everything in the game that waits on unscaled time (the defeat delay, the loading timer).</summary>
    internal sealed class UnscaledTimer : Component
    {
        public float Elapsed;

        /// <summary>
        /// Unscaled time ignores the time scale, so a scale of 0 does not hold this sum; it stands
        /// still only when the engine itself is paused.
        /// </summary>
        protected override void Update() => Elapsed += Engine.Time.UnscaledDeltaTime;
    }

    [Fact]
    public void EscPausesTheGameAtTheEngineAndEscAgainResumesIt()
    {
        UnscaledTimer? timer = null;
        using var rig = new ShellRig(build: e => timer = e.CreateObject("Timer").AddComponent<UnscaledTimer>());
        rig.Engine.Time.TimeScale = 0f; // as on the fail screen

        rig.Press(Key.Escape);
        Assert.Equal(ShellPage.Pause, rig.Shell.Page);
        Assert.True(rig.Engine.Paused);
        Assert.True(rig.PausePage.SceneObject.ActiveInHierarchy);
        // Read after the press has run its two frames, so the pause is already in force and the
        // 120 frames that follow must add nothing at all.
        var held = timer!.Elapsed;
        rig.Host.Step(120);
        Assert.Equal(held, timer.Elapsed);

        rig.Press(Key.Escape);
        Assert.Equal(ShellPage.None, rig.Shell.Page);
        Assert.False(rig.Engine.Paused);
        Assert.False(rig.PausePage.SceneObject.ActiveInHierarchy);
        // Pausing leaves the time scale alone: the 0 set at the start is still there after the
        // resume, while the unscaled timer moves again.
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
        Assert.True(timer.Elapsed > held);
    }

    [Fact]
    public void LosingTheFocusPausesAndGettingItBackLeavesThePauseMenuUp()
    {
        using var rig = new ShellRig();
        rig.Backend.SetFocus(false);
        rig.Host.Step();
        Assert.Equal(ShellPage.Pause, rig.Shell.Page);

        // Regaining the focus must not resume by itself, so the page is checked again after three
        // more frames.
        rig.Backend.SetFocus(true);
        rig.Host.Step(3);
        Assert.Equal(ShellPage.Pause, rig.Shell.Page);
        Assert.True(rig.Engine.Paused);
    }

    [Fact]
    public void ThePadsStartTogglesThePauseAndBStepsBack()
    {
        using var rig = new ShellRig();
        rig.Press(GamepadButton.Start);
        Assert.Equal(ShellPage.Pause, rig.Shell.Page);
        // Puts a second page over the pause menu, so that B has one step to go back and Start then
        // closes the menu itself.
        rig.Shell.OpenSettings();
        rig.Press(GamepadButton.East);
        Assert.Equal(ShellPage.Pause, rig.Shell.Page);
        rig.Press(GamepadButton.Start);
        Assert.Equal(ShellPage.None, rig.Shell.Page);
        Assert.False(rig.Engine.Paused);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BackGoesToTheTopPageTheAdCardFirstThenThePagesThenTheGame(bool pad)
    {
        using var rig = new ShellRig();
        var ads = rig.Engine.Ads;
        // No delay and a fill rate of 1 let both ads be ready after the two frames below;
        // otherwise Show could return false and the loop would fail before testing Back.
        ads.LoadDelay = 0f;
        ads.FillRate = 1f;
        var interstitial = ads.CreateInterstitial("test");
        interstitial.LoadAd(new AdRequest());
        ads.RewardedVideo.LoadAd(new AdRequest(), "test");
        rig.Host.Step(2);
        // One back press on the device under test, two frames long.
        void Back()
        {
            if (pad)
            {
                rig.Press(GamepadButton.East);
            }
            else
            {
                rig.Press(Key.Escape);
            }
        }

        // The game first: Back pauses it. Then the settings over the pause menu.
        Back();
        Assert.Equal(ShellPage.Pause, rig.Shell.Page);
        rig.Shell.OpenSettings();

        // A card over the pages takes the press, and the pages stay as they were.
        foreach (var show in new Func<bool>[] { interstitial.Show, ads.RewardedVideo.Show })
        {
            Assert.True(show());
            // If this press also reached the shell, the page would drop from Settings to Pause;
            // the two checks together prove that the card alone took it.
            Back();
            Assert.Equal(SimulatedAdKind.None, ads.Showing);
            Assert.Equal(ShellPage.Settings, rig.Shell.Page);
        }

        // Then one step back at a time, down to the game.
        Back();
        Assert.Equal(ShellPage.Pause, rig.Shell.Page);
        Back();
        Assert.Equal(ShellPage.None, rig.Shell.Page);
        Assert.False(rig.Engine.Paused);
    }

    [Fact]
    public void ThePagesArePanelsOfTheShellsManagerOneShownAtATime()
    {
        using var rig = new ShellRig();
        var pages = new Panel[] { rig.PausePage, rig.SettingsPage, rig.ConfirmPage };
        // Checks each page by its state and its active flag: the given page is shown and the
        // others hidden. Null means that none is shown.
        void Shows(Panel? page)
        {
            foreach (var p in pages)
            {
                Assert.Equal(ReferenceEquals(p, page) ? PanelState.Shown : PanelState.Hidden, p.State);
                Assert.Equal(ReferenceEquals(p, page), p.SceneObject.ActiveSelf);
            }
        }

        Shows(null);
        // The order matters, as each step starts from the page the last one left. Settings opened
        // over the pause menu go back to it, while settings opened with nothing up go back to
        // nothing, which is why they appear twice.
        foreach (var (step, shown) in new (Action Step, Panel? Shown)[]
        {
            (rig.Shell.Pause, rig.PausePage),
            (rig.Shell.AskQuit, rig.ConfirmPage),
            (rig.Shell.Back, rig.PausePage),
            (rig.Shell.OpenSettings, rig.SettingsPage),
            (rig.Shell.Back, rig.PausePage),
            (rig.Shell.Resume, null),
            (rig.Shell.OpenSettings, rig.SettingsPage),
            (rig.Shell.Back, null),
        })
        {
            step(); // at once, though the game is paused
            // Checked before a frame has run and again after one, so a change that comes late or
            // is undone by the next frame fails.
            Shows(shown);
            rig.Host.Step();
            Shows(shown);
        }
    }

    [Fact]
    public void SettingsGoBackToWhereTheyWereOpenedFrom()
    {
        using var rig = new ShellRig();

        // From the main menu: the game holds while they are up, and Back returns to it.
        rig.Shell.OpenSettings();
        Assert.True(rig.Engine.Paused);
        rig.Press(Key.Escape);
        Assert.Equal(ShellPage.None, rig.Shell.Page);
        Assert.False(rig.Engine.Paused);

        // From the pause menu: Back returns to the pause menu, still paused.
        rig.Shell.Pause();
        // Invoking the buttons' own click events tests their wiring to the shell without needing
        // focus or a pointer.
        rig.PausePage.settingsButton!.onClick.Invoke();
        Assert.Equal(ShellPage.Settings, rig.Shell.Page);
        rig.SettingsPage.backButton!.onClick.Invoke();
        Assert.Equal(ShellPage.Pause, rig.Shell.Page);
        Assert.True(rig.Engine.Paused);
    }

    [Fact]
    public void EnterOnThePauseMenuResumesAndQuitAsksOnceBeforeTheHostEnds()
    {
        using var rig = new ShellRig();
        rig.Press(Key.Escape);
        rig.Press(Key.Enter); // nothing focused: the main button, Resume
        Assert.False(rig.Engine.Paused);

        rig.Press(Key.Escape);
        rig.Press(Key.DownArrow); // Settings: the first press moves from Resume
        rig.Press(Key.DownArrow); // Main menu
        rig.Press(Key.DownArrow); // Quit
        Assert.Same(rig.PausePage.quitButton, rig.Engine.UI.Selected);
        rig.Press(Key.Enter);
        Assert.Equal(ShellPage.ConfirmQuit, rig.Shell.Page);
        // Asking is not quitting: the request is raised only by the confirm page's own Quit
        // button, at the end of this test.
        Assert.False(rig.Engine.QuitRequested);
        Assert.True(rig.Engine.Paused);

        // Enter there is Cancel, the main button: back to the pause menu, still on Quit.
        rig.Press(Key.Enter);
        Assert.Equal(ShellPage.Pause, rig.Shell.Page);
        Assert.Same(rig.PausePage.quitButton, rig.Engine.UI.Selected);
        Assert.False(rig.Engine.QuitRequested);

        // The focus came back to Quit, so a single Enter opens the question a second time.
        rig.Press(Key.Enter);
        rig.Press(Key.RightArrow); // from Cancel to Quit
        Assert.Same(rig.ConfirmPage.quitButton, rig.Engine.UI.Selected);
        rig.Press(Key.Enter);
        Assert.True(rig.Engine.QuitRequested);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)] // on the page's Back or Cancel, which the test focuses first
    public void BackFromASubPageGivesTheFocusBackToTheButtonThatOpenedIt(Key back)
    {
        using var rig = new ShellRig();
        rig.Press(Key.Escape);
        foreach (var (opener, page, leave) in new (Button, ShellPage, Button)[]
        {
            (rig.PausePage.settingsButton!, ShellPage.Settings, rig.SettingsPage.backButton!),
            (rig.PausePage.quitButton!, ShellPage.ConfirmQuit, rig.ConfirmPage.cancelButton!),
        })
        {
            rig.Engine.UI.Select(opener);
            rig.Press(Key.Enter);
            Assert.Equal(page, rig.Shell.Page);
            // A page opened by Enter starts with no focus, so the button that opened it cannot be
            // pressed again from underneath.
            Assert.Null(rig.Engine.UI.Selected);
            if (back == Key.Enter)
            {
                // Enter needs a focused button here because on the settings page it has to land on
                // Back; Escape leaves the page whatever is selected.
                rig.Engine.UI.Select(leave);
            }

            rig.Press(back);
            Assert.Equal(ShellPage.Pause, rig.Shell.Page);
            // The loop goes on from the pause menu, so both openers are tried in one rig without
            // pressing Escape again.
            Assert.Same(opener, rig.Engine.UI.Selected);
        }

        // Opened by a click, a page leaves no focus behind.
        rig.Engine.UI.Select(null);
        rig.PausePage.settingsButton!.onClick.Invoke();
        rig.Press(Key.Escape);
        Assert.Null(rig.Engine.UI.Selected);
    }

    [Fact]
    public void TabCyclesThePauseMenu()
    {
        using var rig = new ShellRig();
        rig.Press(Key.Escape);
        var page = rig.PausePage;
        var seen = new List<Button?>();
        // Four presses go once round the four buttons. With nothing focused the first Tab counts
        // from Resume, so Settings comes first and Resume last.
        for (var i = 0; i < 4; i++)
        {
            rig.Press(Key.Tab);
            seen.Add(rig.Engine.UI.Selected as Button);
        }

        Assert.Equal([page.settingsButton, page.mainMenuButton, page.quitButton, page.resumeButton], seen);
    }

    [Fact]
    public void AVolumeMovedWithTheArrowsIsAppliedInDecibelsAndStoredAtOnce()
    {
        using var rig = new ShellRig();
        rig.Press(Key.Escape);
        rig.PausePage.settingsButton!.onClick.Invoke();
        var settings = rig.SettingsPage;
        // The default is 0.25, as the label shows: 20 * log10(0.25) is about -12.04, rounded to
        // -12.
        Assert.Equal(SoundManager.DefaultMusicVolume, settings.musicSlider!.value, 4);
        Assert.Equal("25 %  (-12 dB)", settings.musicValue!.text);

        rig.Engine.UI.Select(settings.musicSlider);
        // One arrow press moves the slider by 0.1, from 0.25 to 0.35.
        rig.Press(Key.RightArrow);

        Assert.Equal(0.35f, rig.Sound.GetMusicVolume(), 4);
        // The fallback of -1 is no possible volume, so a value that was never stored cannot pass.
        Assert.Equal(0.35f, rig.Engine.Settings.GetFloat(SoundManager.MusicVolumeKey, -1f), 4);
        Assert.True(rig.Engine.Audio.Mixer.GetFloat("MusicVolume", out var db));
        // The mixer gets the unrounded figure, about -9.12 dB, while the label rounds it to -9.
        Assert.Equal(20f * MathF.Log10(0.35f), db, 3);
        Assert.Equal("35 %  (-9 dB)", settings.musicValue.text);
    }

    [Fact]
    public void SwitchesStoreSoundScreenShakeAndFullScreen()
    {
        using var rig = new ShellRig();
        rig.Shell.OpenSettings();
        var settings = rig.SettingsPage;
        // With nothing stored yet, sound and shake start on and full screen starts off, so one
        // click on each switch flips all three.
        Assert.Equal("On", UiKit.Caption(settings.soundSwitch!).text);
        Assert.Equal("On", UiKit.Caption(settings.shakeSwitch!).text);
        Assert.Equal("Off", UiKit.Caption(settings.fullScreenSwitch!).text);

        settings.soundSwitch!.onClick.Invoke();
        settings.shakeSwitch!.onClick.Invoke();
        settings.fullScreenSwitch!.onClick.Invoke();

        var store = rig.Engine.Settings;
        // Switches are stored as 0 or 1, and the fallback of -1 tells a missing key from a stored
        // 0.
        Assert.Equal(0, store.GetInt(SoundManager.MasterVolumeKey, -1));
        Assert.Equal(0, store.GetInt(SettingsPanel.VibrationKey, -1));
        Assert.Equal(1, store.GetInt(GameShell.FullScreenKey, -1));
        Assert.True(rig.Shell.FullScreen);
        Assert.Equal("Off", UiKit.Caption(settings.soundSwitch).text);
        Assert.Equal("On", UiKit.Caption(settings.fullScreenSwitch).text);
    }

    [Fact]
    public void ARunStartedFullScreenReadsSoUntilThePlayerChoosesAndStoresNothingForIt()
    {
        using var rig = new ShellRig();
        rig.Shell.FullScreenForRun();
        rig.Shell.OpenSettings();
        var settings = rig.SettingsPage;
        Assert.Equal("On", UiKit.Caption(settings.fullScreenSwitch!).text);
        // Full screen for one run changes the shell's state but writes no key, so it cannot pass
        // for the player's own choice on a later start.
        Assert.False(rig.Engine.Settings.HasKey(GameShell.FullScreenKey));

        // The first press gives the window back, and that is the choice stored.
        settings.fullScreenSwitch!.onClick.Invoke();
        Assert.False(rig.Shell.FullScreen);
        Assert.Equal("Off", UiKit.Caption(settings.fullScreenSwitch).text);
        Assert.Equal(0, rig.Engine.Settings.GetInt(GameShell.FullScreenKey, -1));
    }

    [Fact]
    public void PointersDoNotReachTheGameUnderThePauseMenu()
    {
        Button? gameButton = null;
        var clicks = 0;
        using var rig = new ShellRig(build: e =>
        {
            // The button sits on a canvas of its own outside the shell, standing for the game's
            // interface beneath the pause menu.
            var canvas = UiKit.Canvas(e, "Game canvas", 0);
            gameButton = UiKit.Button(e, canvas.SceneObject, "Corner", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(60, 60), new System.Numerics.Vector2(100, 100));
            gameButton.onClick.AddListener(() => clicks++);
        });
        rig.Press(Key.Escape);
        // The pointer goes to the same 60, 60 that the button is built with. Keep the two
        // together, or a click that simply misses would also leave the count at zero.
        rig.Backend.MoveMouse(new System.Numerics.Vector2(60, 60));
        rig.Backend.SetMouseButton(0, true);
        rig.Host.Step();
        rig.Backend.SetMouseButton(0, false);
        rig.Host.Step();

        Assert.Equal(0, clicks);
        Assert.True(rig.Engine.Paused);
    }

    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(640, 360, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(480, 700, false)]
    [InlineData(1280, 300, false)]
    public void EveryPageKeepsItsCardWholeInTheWindowShrinkingOnlyWhereItMust(int width, int height, bool fullSize)
    {
        // The flag tells whether all three cards keep their full size in that window. 480 by 700
        // is too narrow for that and 1280 by 300 too low, so there at least one card has to
        // shrink.
        using var rig = new ShellRig();
        rig.Backend.SetScreen(width, height);
        rig.Press(Key.Escape);
        rig.Host.Step(); // resized while paused: the shell fits the page
        var pages = new (System.Action Open, Platform.Scene.Component Page)[]
        {
            (() => { }, rig.PausePage),
            (rig.Shell.OpenSettings, rig.SettingsPage),
            (() => { rig.Shell.Back(); rig.Shell.AskQuit(); }, rig.ConfirmPage),
        };
        var shrunk = 0;
        foreach (var (open, page) in pages)
        {
            // No frame runs between opening and measuring, so a page that was fitted only on the
            // next frame would fail here.
            open(); // fitted as it opens: a page is never drawn a frame too big
            var card = page.SceneObject.Children.Single(c => c.Name == "Card");
            var rect = card.GetComponent<RectTransform>()!.worldRect;
            Assert.True(rect.xMin >= 0f && rect.yMin >= 0f && rect.xMax <= width && rect.yMax <= height, $"{page.SceneObject.Name} at {width}x{height}: {rect}");
            // Cards may shrink but never grow, even in a window larger than the layout needs.
            Assert.True(card.LocalScale.X <= 1f);
            shrunk += card.LocalScale.X < 1f ? 1 : 0;
        }

        // Where the layout fits, nothing is drawn smaller than it was made.
        Assert.Equal(fullSize, shrunk == 0);
    }

    /// <summary>
    /// Decibels are 20 * log10(volume), rounded: 0.5 gives about -6.02 and reads -6. Zero has no
    /// finite logarithm and reads minus infinity, NaN reads as zero, and 7 is held to 1, which is 0
    /// dB.
    /// </summary>
    [Theory]
    [InlineData(0.25f, "25 %  (-12 dB)")]
    [InlineData(1f, "100 %  (0 dB)")]
    [InlineData(0.5f, "50 %  (-6 dB)")]
    [InlineData(0f, "0 %  (-\u221e dB)")]
    [InlineData(float.NaN, "0 %  (-\u221e dB)")]
    [InlineData(7f, "100 %  (0 dB)")]
    public void VolumeLabelsReadPercentAndDecibels(float volume, string expected) =>
        Assert.Equal(expected, SettingsPanel.VolumeText(volume));
}
