/*
 * Takes the consent screen from a fresh or stored state to the loading of the game, by button and
 * by key. ConsentRig builds the screen on a headless host and registers a scene 1 that does
 * nothing but count its builds. A click invoked in code changes the views at once, but the active
 * scene is checked only after a Step; Press steps two frames itself. Views sums up the screen as
 * three flags: note, whole text, loading caption.
 */
using KickArena.Ads;
using KickArena.Platform.Core;
using KickArena.Platform.Input;
using KickArena.Platform.Settings;
using KickArena.Platform.Testing;
using KickArena.Platform.UI;
using KickArena.Scenes;
using KickArena.Tests.Ads;
using KickArena.UI;

namespace KickArena.Tests.Scenes;

public sealed class ConsentSceneTests
{
    [Fact]
    public void AFreshStartShowsTheNoteAndLoadsNothingUntilTheMainButtonIsPressed()
    {
        using var rig = new ConsentRig();
        // Ten frames without input show that the screen does not move on by itself.
        rig.Host.Step(10);

        Assert.True(rig.Ui.Controller.NeedAccept);
        Assert.Equal((true, false, false), rig.Views);
        Assert.Equal(0, rig.Engine.Scenes.ActiveSceneIndex);
        // The key must be missing altogether, not stored with some default.
        Assert.False(rig.Engine.Settings.HasKey(PrivacyPolicyPanelController.PrivacyPolicyKey));

        // Enter presses the screen's main button, Accept.
        rig.Press(Key.Enter);

        Assert.Equal(1, rig.Engine.Settings.GetInt(PrivacyPolicyPanelController.PrivacyPolicyKey));
        Assert.Equal(1, rig.Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(1, rig.GameScenesBuilt);
    }

    [Fact]
    public void ReadMoreShowsTheWholeTextAndBackOrEscapeComesBack()
    {
        using var rig = new ConsentRig();
        rig.Ui.Read.onClick.Invoke();
        Assert.Equal((false, true, false), rig.Views);
        rig.Ui.Back.onClick.Invoke();
        Assert.Equal((true, false, false), rig.Views);

        // The text is opened again so that Escape is tried on the same way back as the Back
        // button.
        rig.Ui.Read.onClick.Invoke();
        rig.Press(Key.Escape);
        Assert.Equal((true, false, false), rig.Views);

        // Escape on the note itself declines nothing and accepts nothing.
        rig.Press(Key.Escape);
        Assert.Equal((true, false, false), rig.Views);
        Assert.Equal(0, rig.Engine.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void WithTheKeysReadMoreAndBackLeaveTheFocusOnReadMore()
    {
        using var rig = new ConsentRig();
        rig.Press(Key.LeftArrow); // from Accept, the main button, to Read more
        Assert.Same(rig.Ui.Read, rig.Engine.UI.Selected);
        rig.Press(Key.Enter);
        Assert.Equal((false, true, false), rig.Views);

        rig.Press(Key.Escape);
        Assert.Equal((true, false, false), rig.Views);
        // One more frame is run so that a selection which falls back to Accept after the view
        // returns would be caught.
        rig.Host.Step();
        Assert.Same(rig.Ui.Read, rig.Engine.UI.Selected);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EitherAcceptButtonStoresTheAcceptanceShowsLoadingAndLoadsTheGame(bool fromText)
    {
        using var rig = new ConsentRig();
        if (fromText)
        {
            // AcceptFromText belongs to the whole text, so that view is opened first.
            rig.Ui.Read.onClick.Invoke();
        }

        (fromText ? rig.Ui.AcceptFromText : rig.Ui.Accept).onClick.Invoke();

        // Checked before any frame runs: the caption is up and the acceptance registered while the
        // game scene is still to come.
        Assert.Equal((false, false, true), rig.Views);
        Assert.False(rig.Ui.Controller.NeedAccept);
        rig.Host.Step();
        Assert.Equal(1, rig.Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(1, rig.Engine.Settings.GetInt(PrivacyPolicyPanelController.PrivacyPolicyKey));
    }

    /// <summary>
    /// Acceptance is the exact value 1. A stored 0 or 2 shows the note just as a missing key does.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void OnlyAStoredOneCountsAsAcceptedAndThenTheGameLoadsAtOnce(int stored, bool accepted)
    {
        using var rig = new ConsentRig(e => e.Settings.SetInt(PrivacyPolicyPanelController.PrivacyPolicyKey, stored));
        // No button is pressed here, so the outcome comes from the stored value alone, read while
        // the screen is built.
        Assert.Equal(!accepted, rig.Ui.Controller.NeedAccept);
        Assert.Equal(accepted ? (false, false, true) : (true, false, false), rig.Views);

        rig.Host.Step();
        Assert.Equal(accepted ? 1 : 0, rig.Engine.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void TheAdControllerMadeHereLivesOnInTheGameScene()
    {
        using var rig = new ConsentRig();
        rig.Ui.Accept.onClick.Invoke();
        // Steps past the scene change, so that an object destroyed along with the consent scene
        // would be gone by now.
        rig.Host.Step(3);

        Assert.Equal(1, rig.Engine.Scenes.ActiveSceneIndex);
        Assert.False(rig.Ui.Ads.IsDestroyed);
        Assert.Same(rig.Ui.Ads, AdmobController.Instance);
    }

    private sealed class ConsentRig : IDisposable
    {
        /// <summary>
        /// The order matters: input, stored settings and scene 1 must be ready before Build,
        /// because a stored acceptance starts the load of scene 1 with no further input.
        /// </summary>
        public ConsentRig(Action<Engine>? stored = null)
        {
            Backend = new ScriptedInputBackend(1280, 720);
            Host = new TestHost();
            Host.Engine.Input.SetBackend(Backend);
            stored?.Invoke(Host.Engine);
            // Stands in for the game, so the tests can count its loads without building it.
            Host.Engine.Scenes.Register(1, _ => GameScenesBuilt++);
            Host.Build(engine => Ui = ConsentScene.Build(engine, AdsFixture.Content(), adsOff: true));
        }

        public TestHost Host { get; }

        public Engine Engine => Host.Engine;

        public ScriptedInputBackend Backend { get; }

        /// <summary>
        /// Set by the callback given to Build, so it is filled in by the time the constructor
        /// returns.
        /// </summary>
        public ConsentUi Ui { get; private set; } = null!;

        public int GameScenesBuilt { get; private set; }

        /// <summary>Whether the note, the whole text and the loading caption are shown.</summary>
        public (bool Info, bool Text, bool Loading) Views =>
            (Ui.Controller.infoPanel!.ActiveSelf, Ui.Controller.readPanel!.ActiveSelf, Ui.Controller.loadingPanel!.ActiveSelf);

        /// <summary>
        /// Holds the key for one frame and lets go for the next, so that the same key pressed twice
        /// in a row counts as two presses.
        /// </summary>
        public void Press(Key key)
        {
            Backend.SetKey(key, true);
            Host.Step();
            Backend.SetKey(key, false);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }
}
