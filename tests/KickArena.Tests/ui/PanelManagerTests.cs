/*
 * Pins down, frame by frame, how the panel manager moves from one panel to another and which
 * requests it takes. Each test builds a PanelRig, asks for a panel through TryShow or the panel's
 * own SetNext, then runs frames and compares the logged hooks in exact order. A request is only
 * recorded when made; the work happens in later updates, so the current panel stays the old one
 * until the "change to" entry. Unless a test sets ShowFrames or HideFrames, a gradual show or hide
 * completes at its first step.
 */
using KickArena.Platform.Testing;
using KickArena.UI;

namespace KickArena.Tests.UI;

public class PanelManagerTests
{
    [Fact]
    public void OnCreationTheStartPanelShowsAtOnceAndTheOthersHideWithoutTheirHook()
    {
        using var rig = new PanelRig();

        Assert.Equal(["Menu.BeginShow", "Menu.InstantlyShow", "change to Menu"], rig.Log);
        Assert.Equal(PanelType.Menu, rig.Manager.ActivateType);
        Assert.True(rig.Menu.SceneObject.ActiveSelf);
        // The other panels go from None straight to Hidden, and a panel that was never shown gets
        // no BeginHide, so the log above holds Menu entries only.
        foreach (var panel in new[] { rig.Game, rig.Fail, rig.Win })
        {
            Assert.Equal(PanelState.Hidden, panel.State);
            Assert.False(panel.SceneObject.ActiveSelf);
        }

        Assert.Equal(["Menu.Update"], rig.Frame());
    }

    [Fact]
    public void WithoutAPanelOfTheStartTypeTheUiStaysInert()
    {
        // The rig has no Loading panel, so no panel becomes current and none is even hidden: Menu
        // keeps state None. A request is still accepted, but the next update does nothing with it.
        using var rig = new PanelRig(PanelType.Loading);

        Assert.Empty(rig.Log);
        Assert.Equal(PanelState.None, rig.Menu.State);
        Assert.True(rig.Manager.TryShow(PanelType.Game, PanelTransitionType.Consistent, false));
        Assert.Empty(rig.Frame());
        Assert.Equal(PanelType.None, rig.Manager.ActivateType);
    }

    [Fact]
    public void AConsistentTransitionHidesInOneUpdateAndShowsTheNextPanelInTheSecond()
    {
        using var rig = new PanelRig();

        Assert.True(rig.Manager.TryShow(PanelType.Game, PanelTransitionType.Consistent, false));
        // Hiding begins after the current panel's own update, and its first HideStep waits for the
        // next frame. That is why even a one-step hide spreads a consistent transition over two
        // updates.
        Assert.Equal(["Menu.Update", "Menu.BeginHide"], rig.Frame());
        Assert.Equal(PanelType.Menu, rig.Manager.ActivateType);
        Assert.False(rig.Game.SceneObject.ActiveSelf);

        Assert.Equal(["Menu.HideStep", "Game.BeginShow", "Game.ShowStep", "change to Game"], rig.Frame());
        Assert.Equal(PanelType.Game, rig.Manager.ActivateType);
        Assert.False(rig.Menu.SceneObject.ActiveSelf);
        Assert.True(rig.Game.SceneObject.ActiveSelf);
        Assert.False(rig.Manager.HasNextPanel);

        Assert.Equal(["Game.Update"], rig.Frame());
    }

    [Fact]
    public void AnInstantTransitionCompletesInOneUpdate()
    {
        using var rig = new PanelRig();

        rig.Manager.TryShow(PanelType.Win, PanelTransitionType.Consistent, true);

        // The instant flag covers both sides: Menu is hidden without a HideStep and Win is shown
        // without a ShowStep. Win is already Shown when it is processed in this same update, hence
        // Win.Update before the change is announced.
        Assert.Equal(["Menu.Update", "Menu.BeginHide", "Win.BeginShow", "Win.InstantlyShow", "Win.Update", "change to Win"], rig.Frame());
        Assert.Equal(PanelState.Hidden, rig.Menu.State);
    }

    [Fact]
    public void AConsistentTransitionWaitsForAGradualHideBeforeShowing()
    {
        using var rig = new PanelRig();
        rig.Menu.HideFrames = 3;
        rig.Fail.ShowFrames = 2;
        rig.Manager.TryShow(PanelType.Fail, PanelTransitionType.Consistent, false);

        // BeginHide sets the countdown to 3 in the first frame, and the HideSteps of the next
        // three frames take it to 2, 1 and 0. Only the step that reaches 0 lets Fail begin, in
        // that same frame.
        Assert.Equal(["Menu.Update", "Menu.BeginHide"], rig.Frame());
        Assert.Equal(["Menu.HideStep"], rig.Frame());
        Assert.Equal(["Menu.HideStep"], rig.Frame());
        Assert.Equal(["Menu.HideStep", "Fail.BeginShow", "Fail.ShowStep", "change to Fail"], rig.Frame());

        // The new panel finishes its own show as the current panel.
        Assert.Equal(PanelState.ShowProcess, rig.Fail.State);
        Assert.Equal(["Fail.ShowStep"], rig.Frame());
        Assert.Equal(PanelState.Shown, rig.Fail.State);
        Assert.Equal(["Fail.Update"], rig.Frame());
    }

    [Fact]
    public void AParallelTransitionShowsTheNextPanelWhileTheOldOneIsStillHiding()
    {
        using var rig = new PanelRig();
        rig.Menu.HideFrames = 2;
        rig.Game.ShowFrames = 2;
        rig.Manager.TryShow(PanelType.Game, PanelTransitionType.Parallel, false);

        // Both countdowns start at 2, but Game takes its first ShowStep in the frame it begins,
        // while Menu's first HideStep comes a frame later. So Game is Shown after frame two and
        // Menu is hidden in frame three, which is when the current panel changes.
        Assert.Equal(["Menu.Update", "Menu.BeginHide", "Game.BeginShow", "Game.ShowStep"], rig.Frame());
        Assert.Equal(["Menu.HideStep", "Game.ShowStep"], rig.Frame());
        Assert.Equal(PanelState.Shown, rig.Game.State);
        Assert.Equal(PanelType.Menu, rig.Manager.CurrentPanel!.PanelType);

        // The incoming panel is updated through the transition until the old one is hidden.
        Assert.Equal(["Menu.HideStep", "Game.Update", "change to Game"], rig.Frame());
        Assert.Equal(PanelType.Game, rig.Manager.ActivateType);
        Assert.False(rig.Menu.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ARequestWhileATransitionIsPendingIsRefusedAndForgotten()
    {
        using var rig = new PanelRig();
        Assert.True(rig.Manager.TryShow(PanelType.Game, PanelTransitionType.Consistent, false));

        Assert.False(rig.Manager.TryShow(PanelType.Fail, PanelTransitionType.Consistent, true));
        rig.Host.Step(2);

        Assert.Equal(PanelType.Game, rig.Manager.ActivateType);
        // Two more frames would be enough for the refused Fail request to show if it had been
        // queued, so staying on Game proves it was dropped.
        rig.Host.Step(2);
        Assert.Equal(PanelType.Game, rig.Manager.ActivateType);
    }

    [Fact]
    public void ARequestMadeWhileTheCurrentPanelChangesIsRefused()
    {
        // Null means the handler never made its request; Assert.False fails on null as well as on
        // true, so the test cannot pass without the attempt.
        bool? accepted = null;
        using var rig = new PanelRig(beforeCreation: m => m.OnChangePanel += () =>
        {
            // The event is also raised for Menu at creation, so the handler waits for the change
            // to Game before making its request.
            if (m.CurrentPanel?.PanelType == PanelType.Game)
            {
                accepted = m.TryShow(PanelType.Win, PanelTransitionType.Consistent, true);
            }
        });

        rig.Manager.TryShow(PanelType.Game, PanelTransitionType.Consistent, true);
        rig.Host.Step(3);

        Assert.False(accepted);
        Assert.Equal(PanelType.Game, rig.Manager.ActivateType);
    }

    [Fact]
    public void APanelsOwnRequestIsPickedUpAndThenHoldsOffGameRequestsUntilItCompletes()
    {
        using var rig = new PanelRig();
        rig.Menu.SetNext(PanelType.Game, PanelTransitionType.Consistent, false);

        Assert.Equal(["Menu.Update", "Menu.BeginHide"], rig.Frame());
        // The frame above turned the panel's request into the manager's pending transition, so
        // from here TryShow is refused just as it is after an accepted game request.
        Assert.False(rig.Manager.TryShow(PanelType.Fail, PanelTransitionType.Consistent, true));

        rig.Frame();
        Assert.Equal(PanelType.Game, rig.Manager.ActivateType);
        Assert.Equal(PanelTransitionInfo.Empty, rig.Menu.NextPanelInfo);
    }

    [Fact]
    public void AGameRequestAcceptedBeforeThePanelsOwnIsPickedUpWinsAndTheHiddenPanelForgetsItsRequest()
    {
        using var rig = new PanelRig();
        rig.Menu.SetNext(PanelType.Win, PanelTransitionType.Consistent, false);
        // No frame has run since SetNext, so the manager has not yet seen the panel's request and
        // is free to accept this one.
        Assert.True(rig.Manager.TryShow(PanelType.Fail, PanelTransitionType.Consistent, false));

        rig.Host.Step(2);

        Assert.Equal(PanelType.Fail, rig.Manager.ActivateType);
        Assert.Equal(PanelTransitionInfo.Empty, rig.Menu.NextPanelInfo);
        rig.Host.Step(2);
        Assert.Equal(PanelType.Fail, rig.Manager.ActivateType);
    }

    [Fact]
    public void ARefusedTypeStaysTheTargetAndKeepsThePanelsOwnRequestsWaitingUntilARequestIsAccepted()
    {
        using var rig = new PanelRig();

        // None is refused too, but recorded as None it is "no request": only the last refusal counts.
        Assert.False(rig.Manager.TryShow(PanelType.None, PanelTransitionType.Consistent, false));
        Assert.False(rig.Manager.TryShow(PanelType.Loading, PanelTransitionType.Consistent, false));
        rig.Menu.SetNext(PanelType.Game, PanelTransitionType.Consistent, true);
        // Three frames would be ample for the panel's instant request; Menu stays because the
        // refused Loading type is still recorded as the target.
        rig.Host.Step(3);
        Assert.Equal(PanelType.Menu, rig.Manager.ActivateType);

        Assert.True(rig.Manager.TryShow(PanelType.Win, PanelTransitionType.Consistent, true));
        // One frame is enough because the accepted request is instant, and it replaces the
        // recorded Loading target.
        rig.Host.Step();
        Assert.Equal(PanelType.Win, rig.Manager.ActivateType);
    }

    [Fact]
    public void AfterTheCurrentPanelIsHiddenNothingIsProcessedAndTheNextRequestShowsAtTheNextUpdate()
    {
        using var rig = new PanelRig();

        // BeginHide is logged during this call, outside any frame, and Frame clears the log before
        // stepping, so only HideStep appears below.
        rig.Manager.HideCurrentPanel(false);
        Assert.Equal(["Menu.HideStep"], rig.Frame());
        Assert.Equal(PanelType.None, rig.Manager.ActivateType);
        Assert.Empty(rig.Frame());

        rig.Manager.TryShow(PanelType.Game, PanelTransitionType.Consistent, false);
        // With no current panel there is nothing to hide first, so the show takes one update
        // instead of the two of a consistent transition.
        Assert.Equal(["Game.BeginShow", "Game.ShowStep", "change to Game"], rig.Frame());
    }

    [Fact]
    public void TwoPanelsOfOneTypeAreAnAuthoringErrorNamingBoth()
    {
        using var host = new TestHost();
        var e = Assert.Throws<InvalidOperationException>(() => host.Build(engine =>
        {
            var ui = engine.CreateObject("UI");
            // The root stays inactive until the types and the panel list are set, so the duplicate
            // check runs on complete data when SetActive(true) starts the manager, and its
            // exception leaves through Build.
            ui.SetActive(false);
            var a = engine.CreateObject("First", ui).AddComponent<PlainPanel>();
            var b = engine.CreateObject("Second", ui).AddComponent<PlainPanel>();
            a.type = b.type = PanelType.Fail;
            var manager = ui.AddComponent<PanelManager>();
            manager.startPanelType = PanelType.Fail;
            manager.allPanels = [a, b];
            ui.SetActive(true);
        }));

        Assert.Contains("'First' and 'Second'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AShownPanelAndATransitionAllocateNothingPerFrame()
    {
        // Recording is off because building the log strings would itself allocate and hide the
        // result.
        using var rig = new PanelRig(record: false);
        rig.Host.Step();
        var toGame = true;

        var bytes = AllocationProbe.SteadyBytes(() =>
        {
            rig.Manager.TryShow(toGame ? PanelType.Game : PanelType.Menu, PanelTransitionType.Parallel, false);
            toGame = !toGame;
            // With one-step panels the first two frames carry the parallel transition and the
            // third is a plain update, so each repetition measures both and leaves the manager
            // idle for the next request, which goes the other way.
            rig.Host.Step(3);
        }, repetitions: 10);

        Assert.Equal(0, bytes);
    }
}
