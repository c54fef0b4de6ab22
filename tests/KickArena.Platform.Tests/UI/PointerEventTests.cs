/*
 * Pins down which pointer events a target receives, and in what order, for mouse and touch.
 * PointerRecorder components on the targets log each event by a short name; Joined gives the log
 * as one string, Events as a list, and Last the data of the latest event. The tests move a
 * simulated pointer, run the host and compare the log, clearing it when one test plays several
 * gestures. Together they cover clicks, dragging and its threshold, separate fingers, and which
 * object is hit when several overlap or are hidden.
 */
using System.Numerics;
using KickArena.Platform.UI;

namespace KickArena.Platform.Tests.UI;

public sealed class PointerEventTests
{
    /// <summary>
    /// Builds a target that covers 150 to 250 on both axes. With noThreshold its recorder turns the
    /// drag threshold off for the pointer that presses it. The caller owns the fixture.
    /// </summary>
    private static (UiFixture Ui, PointerRecorder Target) OneTarget(bool noThreshold = false)
    {
        PointerRecorder? target = null;
        var ui = new UiFixture(build: f =>
        {
            var image = f.Image("Target", new Vector2(200, 200), new Vector2(100, 100));
            target = image.SceneObject.AddComponent<PointerRecorder>();
            target.NoDragThreshold = noThreshold;
        });
        return (ui, target!);
    }

    [Fact]
    public void ClickIsADownAndAnUpOnTheSameTarget()
    {
        var (ui, target) = OneTarget();
        ui.Click(new Vector2(210, 190));
        // The potential event follows the down straight away, before it is known whether the
        // pointer will move.
        Assert.Equal("down potential up click", target.Joined);
        Assert.Equal(PointerEventData.MousePointerId, target.Last!.pointerId);
    }

    [Fact]
    public void ReleasingAwayFromThePressedTargetGivesAnUpButNoClick()
    {
        var (ui, target) = OneTarget();
        ui.Mouse(new Vector2(200, 200), held: true);
        // The up goes to the object that took the press, not to what is under the pointer at
        // release. A click needs both to be the same.
        ui.Mouse(new Vector2(600, 500), held: false);
        Assert.DoesNotContain("click", target.Events);
        Assert.Contains("up", target.Events);

        // Pressed elsewhere and released over it: the target never took the press.
        target.Events.Clear();
        ui.Mouse(new Vector2(600, 500), held: true);
        ui.Mouse(new Vector2(200, 200), held: false);
        Assert.Empty(target.Events);
    }

    [Fact]
    public void HandlerOnAParentTakesThePressOfAChildWithoutOne()
    {
        PointerRecorder? parent = null;
        using var ui = new UiFixture(build: f =>
        {
            var panel = f.Image("Panel", new Vector2(200, 200), new Vector2(200, 200));
            parent = panel.SceneObject.AddComponent<PointerRecorder>();
            // The icon covers the middle of the panel from 180 to 220, so the click below hits the
            // icon. It has no handler, and the search goes up to its parent.
            f.Image("Icon", new Vector2(100, 100), new Vector2(40, 40), panel.SceneObject);
        });

        ui.Click(new Vector2(200, 200));
        Assert.Equal("down potential up click", parent!.Joined);
    }

    [Fact]
    public void DragBeginsOnlyOnceThePointerMovedBeyondTheThreshold()
    {
        var (ui, target) = OneTarget();
        // The distance is measured from the press and not from the last position: (6, 7) is √85 ≈
        // 9.2 pixels and starts nothing, while (8, 7) is √113 ≈ 10.6 and starts the drag. A slow
        // drag in small moves therefore still begins.
        ui.Mouse(new Vector2(200, 200), held: true);
        ui.Mouse(new Vector2(206, 200), held: true);
        ui.Mouse(new Vector2(206, 207), held: true); // 9.2 px from the press
        Assert.Equal("down potential", target.Joined);

        ui.Mouse(new Vector2(208, 207), held: true); // 10.6 px
        // The motion that crosses the threshold gives both the begin and the first drag.
        Assert.Equal("down potential begin drag", target.Joined);
        Assert.Equal(new Vector2(200, 200), target.Last!.pressPosition);
        // The delta covers the last motion alone, from (206, 207) to (208, 207), not the whole way
        // from the press.
        Assert.Equal(new Vector2(2, 0), target.Last.delta);

        // A resting pointer sends no drag; the release ends the drag wherever it happens.
        ui.Mouse(new Vector2(208, 207), held: true);
        ui.Mouse(new Vector2(700, 500), held: true);
        ui.Mouse(new Vector2(700, 500), held: false);
        // Three more steps add a single drag, since the pointer moved in just one of them. The up
        // comes before the end, and the release far from the target gives no click.
        Assert.Equal("down potential begin drag drag up end", target.Joined);
    }

    [Fact]
    public void DragBeginsWithTheFirstMotionWhenTheThresholdIsSwitchedOffForThatPointer()
    {
        var (ui, target) = OneTarget(noThreshold: true);
        ui.Backend.SetTouch(3, new Vector2(200, 200));
        ui.Host.Step();
        // A second step with the finger at rest: even without a threshold, a drag needs some
        // motion.
        ui.Host.Step();
        Assert.Equal("down potential", target.Joined);

        // One pixel is enough here, far below the distance the mouse needs in the threshold test.
        ui.Backend.SetTouch(3, new Vector2(201, 200));
        ui.Host.Step();
        Assert.Equal("down potential begin drag", target.Joined);
        Assert.Equal(3, target.Last!.pointerId);
        Assert.False(target.Last.useDragThreshold);

        // The next press starts with the threshold on again until a handler says otherwise.
        ui.Backend.ReleaseTouch(3);
        ui.Host.Step();
        // The recorder now leaves the threshold alone. The same finger id with the same one-pixel
        // motion must not start a drag, so the setting did not carry over from the last press.
        target.NoDragThreshold = false;
        target.Events.Clear();
        ui.Backend.SetTouch(3, new Vector2(200, 200));
        ui.Host.Step();
        ui.Backend.SetTouch(3, new Vector2(201, 200));
        ui.Host.Step();
        Assert.Equal("down potential", target.Joined);
    }

    [Fact]
    public void TwoFingersAreTwoPointersWithTheirOwnRecords()
    {
        PointerRecorder? left = null;
        PointerRecorder? right = null;
        using var ui = new UiFixture(build: f =>
        {
            left = f.Image("Left", new Vector2(100, 100), new Vector2(100, 100)).SceneObject.AddComponent<PointerRecorder>();
            right = f.Image("Right", new Vector2(500, 100), new Vector2(100, 100)).SceneObject.AddComponent<PointerRecorder>();
        });

        // Both fingers go down in the same step and just one is lifted. The other target must stay
        // pressed, with no up or click of its own.
        ui.Backend.SetTouch(0, new Vector2(100, 100));
        ui.Backend.SetTouch(1, new Vector2(500, 100));
        ui.Host.Step();
        ui.Backend.ReleaseTouch(1);
        ui.Host.Step();

        Assert.Equal("down potential", left!.Joined);
        Assert.Equal("down potential up click", right!.Joined);
        Assert.Equal(0, left.Last!.pointerId);
        Assert.Equal(1, right.Last!.pointerId);
    }

    [Fact]
    public void RecordsOfLiftedFingersDoNotPileUpWhenFingerIdsKeepGrowing()
    {
        PointerRecorder? pad = null;
        using var ui = new UiFixture(build: f => pad = f.Image("Pad", new Vector2(100, 100), new Vector2(100, 100)).SceneObject.AddComponent<PointerRecorder>());
        ui.Backend.SetTouch(0, new Vector2(100, 100));
        ui.Host.Step();
        // Finger 0 stays down on the pad while a hundred others tap it one after another, each
        // with a new id. Each tap needs its own step for the press and for the release.
        for (var id = 1; id <= 100; id++)
        {
            ui.Backend.SetTouch(id, new Vector2(110, 100));
            ui.Host.Step();
            ui.Backend.ReleaseTouch(id);
            ui.Host.Step();
        }

        // The finger still down keeps its record; taps of the others were all delivered.
        Assert.NotNull(ui.Engine.UI.FindPointer(0));
        // The record of a lifted finger can no longer be found, which is what keeps the number of
        // records from growing with the ids.
        Assert.Null(ui.Engine.UI.FindPointer(1));
        // There is one more down than there are clicks, because finger 0 pressed but was never
        // lifted.
        Assert.Equal(101, pad!.Events.Count(e => e == "down"));
        Assert.Equal(100, pad.Events.Count(e => e == "click"));
    }

    [Fact]
    public void TopMostTargetWinsAmongSiblingsAndCanvases()
    {
        PointerRecorder? bottom = null;
        PointerRecorder? top = null;
        PointerRecorder? overlay = null;
        Canvas? overlayCanvas = null;
        using var ui = new UiFixture(build: f =>
        {
            // Bottom spans x 150 to 250 and Top 170 to 270. They overlap at 200, where the later
            // sibling wins, and at 160 there is only Bottom.
            bottom = f.Image("Bottom", new Vector2(200, 200), new Vector2(100, 100)).SceneObject.AddComponent<PointerRecorder>();
            top = f.Image("Top", new Vector2(220, 200), new Vector2(100, 100)).SceneObject.AddComponent<PointerRecorder>();

            // A canvas made first but sorted above the other one.
            overlayCanvas = f.Engine.CreateObject("Overlay").AddComponent<Canvas>();
            overlayCanvas.sortingOrder = 5;
            overlay = UiFixture.Element(f.Engine, "Blocker", overlayCanvas.SceneObject, new Vector2(100, 100), new Vector2(60, 60))
                .SceneObject.AddComponent<Image>().SceneObject.AddComponent<PointerRecorder>();
        });

        ui.Click(new Vector2(200, 200));
        Assert.Empty(bottom!.Events);
        Assert.Equal("down potential up click", top!.Joined);

        ui.Click(new Vector2(160, 200)); // only the bottom one is there
        Assert.Equal("down potential up click", bottom.Joined);

        ui.Click(new Vector2(100, 100));
        Assert.Equal("down potential up click", overlay!.Joined);

        // Raised below the main canvas, the overlay is hit only where nothing covers it.
        overlayCanvas!.sortingOrder = -1;
        // The canvases are ordered by sortingOrder with the top-most last, so after the change and
        // a Step the main canvas is at the end of the list.
        ui.Host.Step();
        Assert.Same(ui.Canvas, ui.Engine.UI.Canvases[^1]);
    }

    [Fact]
    public void DeactivatedPanelsControlsGetNothing()
    {
        PointerRecorder? under = null;
        PointerRecorder? onPanel = null;
        Image? panel = null;
        using var ui = new UiFixture(build: f =>
        {
            under = f.Image("Under", new Vector2(200, 200), new Vector2(100, 100)).SceneObject.AddComponent<PointerRecorder>();
            // The panel fills the screen and is made after Under, so it covers it as long as it is
            // active.
            panel = f.Image("Panel", new Vector2(400, 300), new Vector2(800, 600));
            onPanel = f.Image("Control", new Vector2(200, 200), new Vector2(100, 100), panel.SceneObject).SceneObject.AddComponent<PointerRecorder>();
        });

        ui.Click(new Vector2(200, 200));
        Assert.Equal("down potential up click", onPanel!.Joined);
        Assert.Empty(under!.Events);

        onPanel.Events.Clear();
        // Deactivating the panel must take its child out of hit testing too, although the child's
        // own object was not switched off.
        panel!.SceneObject.SetActive(false);
        ui.Click(new Vector2(200, 200));
        Assert.Empty(onPanel.Events);
        Assert.Equal("down potential up click", under.Joined);

        // Hidden while held: the release and the click do not reach it either.
        panel.SceneObject.SetActive(true);
        onPanel.Events.Clear();
        ui.Mouse(new Vector2(200, 200), held: true);
        panel.SceneObject.SetActive(false);
        ui.Mouse(new Vector2(200, 200), held: false);
        // The press was delivered before the panel was hidden, so the log stops after its two
        // events. A handler can thus see a down without a matching up, and should not rely on
        // getting one.
        Assert.Equal("down potential", onPanel.Joined);
    }

    [Fact]
    public void DisabledHandlerComponentGetsNothingButItsObjectStillBlocks()
    {
        var (ui, target) = OneTarget();
        // This switches off the component, not its object. The image is still active and still a
        // raycast target, so it is found by the raycast while the recorder hears nothing.
        target.Enabled = false;
        ui.Click(new Vector2(200, 200));
        Assert.Empty(target.Events);
        Assert.NotNull(ui.Engine.UI.Raycast(new Vector2(200, 200)));
    }

    [Fact]
    public void GraphicsThatAreNotRaycastTargetsLetPointersThrough()
    {
        PointerRecorder? under = null;
        using var ui = new UiFixture(build: f =>
        {
            under = f.Image("Under", new Vector2(200, 200), new Vector2(100, 100)).SceneObject.AddComponent<PointerRecorder>();
            // Glass and Label are both made after Under and cover it completely. The image has to
            // be told to let pointers through, while the text does so without any setting.
            f.Image("Glass", new Vector2(200, 200), new Vector2(100, 100)).raycastTarget = false;
            var label = UiFixture.Element(f.Engine, "Label", f.Canvas.SceneObject, new Vector2(200, 200), new Vector2(100, 100));
            label.SceneObject.AddComponent<Text>().text = "Caption";
        });

        ui.Click(new Vector2(200, 200));
        Assert.Equal("down potential up click", under!.Joined);
    }

    [Fact]
    public void CircleImagesAreHitInsideTheCircleOnly()
    {
        // The radius is 50. A point 40 to the right of the centre is inside; (45, 45) from the
        // centre is 45 × √2 ≈ 63.6 away and outside, although each offset alone is below 50.
        using var ui = new UiFixture(build: f => f.Image("Dot", new Vector2(200, 200), new Vector2(100, 100)).shape = ImageShape.Circle);
        Assert.NotNull(ui.Engine.UI.Raycast(new Vector2(240, 200)));
        Assert.Null(ui.Engine.UI.Raycast(new Vector2(245, 245))); // inside the square, outside the circle
    }
}
