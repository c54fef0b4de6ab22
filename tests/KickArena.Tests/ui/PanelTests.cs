/*
 * Checks the state machine of a single panel: each table row forces a starting state, fires one
 * trigger and gives the expected end state and hooks. The panel comes from a PanelRig, but no
 * frame is run, so the manager does not act on it and the trigger's effect stands alone.
 */
using KickArena.UI;

namespace KickArena.Tests.UI;

public class PanelTests
{
    /// <summary>
    /// BeginShow runs only when a show starts, not when one under way is cut short: ShowProcess
    /// with Show(true) logs InstantlyShow alone. Likewise BeginHide needs a panel that is Shown or
    /// showing, so hiding from None or HidingProcess calls no hook.
    /// </summary>
    public static TheoryData<PanelState, string, PanelState, string> Transitions => new()
    {
        // from, trigger, to, hooks called
        { PanelState.None, "Show(false)", PanelState.ShowProcess, "BeginShow" },
        { PanelState.Hidden, "Show(false)", PanelState.ShowProcess, "BeginShow" },
        { PanelState.HidingProcess, "Show(false)", PanelState.ShowProcess, "BeginShow" },
        { PanelState.None, "Show(true)", PanelState.Shown, "BeginShow InstantlyShow" },
        { PanelState.HidingProcess, "Show(true)", PanelState.Shown, "BeginShow InstantlyShow" },
        { PanelState.ShowProcess, "Show(true)", PanelState.Shown, "InstantlyShow" },
        { PanelState.ShowProcess, "Show(false)", PanelState.ShowProcess, "" },
        { PanelState.Shown, "Show(true)", PanelState.Shown, "" },
        { PanelState.ShowProcess, "Processing", PanelState.Shown, "ShowStep" },
        { PanelState.Shown, "Processing", PanelState.Shown, "Update" },
        { PanelState.Shown, "Hide(false)", PanelState.HidingProcess, "BeginHide" },
        { PanelState.ShowProcess, "Hide(false)", PanelState.HidingProcess, "BeginHide" },
        { PanelState.None, "Hide(false)", PanelState.HidingProcess, "" },
        { PanelState.Shown, "Hide(true)", PanelState.Hidden, "BeginHide" },
        { PanelState.None, "Hide(true)", PanelState.Hidden, "" },
        { PanelState.HidingProcess, "Hide(true)", PanelState.Hidden, "" },
        { PanelState.HidingProcess, "Hide(false)", PanelState.HidingProcess, "" },
        { PanelState.Hidden, "Hide(false)", PanelState.Hidden, "" },
        { PanelState.HidingProcess, "Processing", PanelState.Hidden, "HideStep" },
        { PanelState.Hidden, "Processing", PanelState.Hidden, "" },
        { PanelState.None, "Processing", PanelState.None, "" },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void EachTriggerMovesThePanelAsTheStateTableSays(PanelState from, string trigger, PanelState to, string hooks)
    {
        using var rig = new PanelRig();
        var panel = rig.Game;
        // Setting the state directly skips the Begin hooks, so the recording panel's countdowns
        // are still 0 and a single Processing completes a show or hide: 0 goes to -1, which is not
        // above 0.
        panel.State = from;
        // Gives the panel a request to lose, so the check for Empty at the end means something.
        panel.SetNext(PanelType.Win, PanelTransitionType.Parallel, false);
        rig.Log.Clear();

        switch (trigger)
        {
            case "Show(false)": panel.Show(false); break;
            case "Show(true)": panel.Show(true); break;
            case "Hide(false)": panel.Hide(false); break;
            case "Hide(true)": panel.Hide(true); break;
            // Stands for "Processing"; a new trigger name in the table needs its own case above.
            default: panel.Processing(); break;
        }

        Assert.Equal(to, panel.State);
        Assert.Equal(hooks, string.Join(' ', rig.Log).Replace("Game.", string.Empty, StringComparison.Ordinal));

        // Every show activates the object; reaching Hidden deactivates it and drops the panel's own request.
        var entered = from != to;
        // Rows that keep their state are left out: the object was deactivated at creation, and
        // forcing the state did not activate it.
        if (trigger.StartsWith("Show", StringComparison.Ordinal) && entered)
        {
            Assert.True(panel.SceneObject.ActiveSelf);
        }

        if (entered && to == PanelState.Hidden)
        {
            Assert.False(panel.SceneObject.ActiveSelf);
            Assert.Equal(PanelTransitionInfo.Empty, panel.NextPanelInfo);
        }
    }
}
