/*
 * Checks that once the pointers are in use, further frames of UI dispatch allocate no managed
 * memory. The build callback makes a panel with twenty buttons and a recording pad, a warm-up
 * press and drag follow, and AllocationProbe then measures repeated frames.
 */
using System.Numerics;
using KickArena.Platform.Testing;
using KickArena.Platform.UI;

namespace KickArena.Platform.Tests.UI;

public sealed class UiAllocationTests
{
    [Fact]
    public void SteadyDispatchWithAPointerHeldStillOrDraggingAllocatesNothing()
    {
        PointerRecorder? dragTarget = null;
        using var ui = new UiFixture(build: f =>
        {
            var panel = f.Image("Panel", new Vector2(400, 300), new Vector2(800, 600));
            for (var i = 0; i < 20; i++)
            {
                f.Button($"Button {i}", new Vector2(50 + (i * 30), 500), new Vector2(25, 25), panel.SceneObject);
            }

            dragTarget = f.Image("Pad", new Vector2(200, 200), new Vector2(200, 200), panel.SceneObject).SceneObject.AddComponent<PointerRecorder>();
            f.Canvas.SceneObject.AddComponent<CanvasScaler>();
        });

        // Warm up: the first press and drag make the pointers' records.
        ui.Mouse(new Vector2(50, 500), held: true);
        // Pressed at 200 and moved to 230, the finger is already dragging when measuring starts.
        ui.Backend.SetTouch(0, new Vector2(200, 200));
        ui.Host.Step(3);
        ui.Backend.SetTouch(0, new Vector2(230, 200));
        ui.Host.Step(3);
        dragTarget!.Events.Clear();
        // Room for 1000 entries keeps the recorder's own list from growing, which would count as
        // an allocation.
        dragTarget.Events.Capacity = 1000;

        var frame = 0;
        var allocated = AllocationProbe.SteadyBytes(
            () =>
            {
                // The mouse rests on a button; the finger drags back and forth over the pad.
                ui.Backend.SetTouch(0, new Vector2(231 - (frame % 2), 200));
                ui.Host.Step();
                frame++;
            },
            repetitions: 120);
        Assert.True(allocated == 0, $"{allocated} bytes");
        // X alternates between 231 and 230, so each frame moves the finger and must give exactly
        // one event.
        Assert.Equal(frame, dragTarget.Events.Count);
    }
}
