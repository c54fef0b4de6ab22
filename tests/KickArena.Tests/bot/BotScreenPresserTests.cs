/*
 * Checks when BotScreenPresser clicks a screen's main button and when it closes an ad. Screen
 * builds a host with scripted devices, the presser as an engine module and three buttons whose
 * listeners add their names to Clicks. The tests step game time to just before and just after
 * PressDelay or RepressDelay and compare that list, so their margins of tenths of a second matter.
 */
using System.Numerics;
using KickArena.Bot;
using KickArena.Platform.Ads;
using KickArena.Platform.Input;
using KickArena.Platform.Testing;
using KickArena.Platform.UI;

namespace KickArena.Tests.Bot;

public class BotScreenPresserTests
{
    private sealed class Screen : IDisposable
    {
        public Screen()
        {
            Host = new TestHost();
            // The scripted devices go in before the presser is added, so they are already the
            // input backend when it joins the engine; the first test checks that their keys still
            // get through.
            Host.Engine.Input.SetBackend(Devices);
            Presser = new BotScreenPresser();
            Host.Engine.AddModule(Presser);
            Host.Build(e =>
            {
                var canvas = e.CreateObject("Canvas").AddComponent<Canvas>();
                Play = Button(canvas, "Play", new Vector2(400, 300), isDefault: true);
                Settings = Button(canvas, "Settings", new Vector2(400, 200), isDefault: false);
                Retry = Button(canvas, "Retry", new Vector2(200, 100), isDefault: true);
                // Play and Retry are both default buttons. Hiding Retry leaves one main button on
                // show until a test swaps them.
                Retry.SceneObject.SetActive(false);
            });
        }

        public TestHost Host { get; }

        public ScriptedInputBackend Devices { get; } = new(800, 600);

        public BotScreenPresser Presser { get; }

        public Button Play { get; private set; } = null!;

        public Button Settings { get; private set; } = null!;

        public Button Retry { get; private set; } = null!;

        public List<string> Clicks { get; } = new();

        public void Dispose() => Host.Dispose();

        /// <summary>
        /// Buttons are 160 by 60 around their centres, so none overlap: Play covers heights 270 to
        /// 330, Settings 170 to 230 and Retry 70 to 130. A click at one centre can't land on
        /// another button.
        /// </summary>
        private Button Button(Canvas canvas, string name, Vector2 centre, bool isDefault)
        {
            var rt = canvas.Engine.CreateObject(name, canvas.SceneObject).AddComponent<RectTransform>();
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.Zero;
            rt.sizeDelta = new Vector2(160, 60);
            rt.anchoredPosition = centre;
            rt.SceneObject.AddComponent<Image>();
            var button = rt.SceneObject.AddComponent<Button>();
            button.isDefault = isDefault;
            button.onClick.AddListener(() => Clicks.Add(name));
            return button;
        }
    }

    [Fact]
    public void TheMainButtonOnShowIsClickedOnceAfterAMomentAndTheNextScreensInTurn()
    {
        using var screen = new Screen();

        screen.Host.StepSeconds(BotScreenPresser.PressDelay - 0.1f);
        Assert.Empty(screen.Clicks);

        screen.Host.StepSeconds(0.3f);
        Assert.Equal(["Play"], screen.Clicks);
        Assert.Same(screen.Play, screen.Presser.LastPressed);

        // The next screen: its main button in place of the last one.
        screen.Play.SceneObject.SetActive(false);
        screen.Retry.SceneObject.SetActive(true);
        // The wait starts anew for Retry, although Play has already been pressed.
        screen.Host.StepSeconds(BotScreenPresser.PressDelay + 0.2f);
        Assert.Equal(["Play", "Retry"], screen.Clicks);

        // The devices under the bot's mouse are still read.
        screen.Devices.SetKey(Key.Space, true);
        screen.Host.Step();
        Assert.True(screen.Host.Engine.Input.GetKey(Key.Space));
    }

    [Fact]
    public void AButtonStillOnShowIsClickedAgainOnlyAfterAWhileAndNothingWhilePaused()
    {
        using var screen = new Screen();
        screen.Host.StepSeconds(BotScreenPresser.PressDelay + 0.2f);
        Assert.Single(screen.Clicks);

        // The click came about 0.2 s before the end of the first stretch. This step therefore ends
        // some 0.3 s short of RepressDelay, and the next 0.6 s passes it by about 0.3 s.
        screen.Host.StepSeconds(BotScreenPresser.RepressDelay - 0.5f);
        Assert.Single(screen.Clicks);
        screen.Host.StepSeconds(0.6f);
        Assert.Equal(2, screen.Clicks.Count);

        screen.Host.Engine.Paused = true;
        // Twice the delay would leave room for another click if paused time counted.
        screen.Host.StepSeconds(BotScreenPresser.RepressDelay * 2f);
        Assert.Equal(2, screen.Clicks.Count);
    }

    [Fact]
    public void ASimulatedInterstitialOverTheScreenIsClosedFirstAndNothingUnderItIsClicked()
    {
        using var screen = new Screen();
        var ads = screen.Host.Engine.Ads;
        // No load delay and a certain fill make the ad ready within two steps, so Show can be
        // required to succeed.
        ads.LoadDelay = 0f;
        ads.FillRate = 1f;
        var ad = ads.CreateInterstitial("bot-test");
        ad.LoadAd(new AdRequest());
        screen.Host.Step(2);
        Assert.True(ad.Show());

        screen.Host.StepSeconds(BotScreenPresser.PressDelay - 0.1f);
        Assert.Equal(SimulatedAdKind.Interstitial, ads.Showing);
        Assert.Empty(screen.Clicks);

        // This passes PressDelay by 0.1 s, enough to close the ad. Play has been there all along
        // yet stays unclicked, so time spent under the ad doesn't count towards its own delay.
        screen.Host.StepSeconds(0.2f);
        Assert.Equal(SimulatedAdKind.None, ads.Showing);
        Assert.Equal(1, screen.Presser.AdsClosed);
        Assert.Empty(screen.Clicks);

        // The screen under it is pressed in its turn, once it has been seen a moment.
        screen.Host.StepSeconds(BotScreenPresser.PressDelay + 0.2f);
        Assert.Equal(["Play"], screen.Clicks);
    }
}
