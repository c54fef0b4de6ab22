/*
 * Tests when the NPC detector shows its world arrow and its screen-edge chevron, and where it puts
 * them. PointerFixture supplies the scene: a player at the origin, a list of NPC positions and a
 * play state that tests change between frames. Most tests change these and step the host once,
 * since the detector re-evaluates them as the frame runs; the arrow's placement is tested by
 * calling DrawNpc directly. Visibility depends on the camera's view, whereas the chevron's
 * position depends on the input screen size.
 */
using System.Numerics;
using KickArena.Platform.Input;
using KickArena.Platform.Mathematics;

namespace KickArena.Tests.Effects.Pointer;

public class NpcDetectorTests
{
    /// <summary>
    /// The view spans 16 by 8 units, so (-7.9, 3.9) falls at about 0.006 across and 0.99 up, just
    /// inside. At x = 8 the fraction is exactly 1, which already counts as outside.
    /// </summary>
    public static TheoryData<Vector3, bool> Views => new()
    {
        // NPC position, arrow shown
        { new Vector3(3f, 0f, 5f), false },
        { new Vector3(-7.9f, 3.9f, 0f), false },
        // Exactly on an edge of the view counts as outside.
        { new Vector3(8f, 0f, 5f), true },
        { new Vector3(-8f, 0f, 5f), true },
        { new Vector3(0f, 4f, 5f), true },
        { new Vector3(0f, -4f, 5f), true },
        { new Vector3(20f, 0f, 5f), true },
        // Behind the camera, although straight ahead of it in x and y.
        { new Vector3(0f, 0f, -12f), true },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void TheArrowShowsExactlyWhenTheNearestNpcIsOutOfView(Vector3 npc, bool shown)
    {
        using var f = new PointerFixture();
        f.Npcs.Positions.Add(npc);
        f.Host.Step();

        Assert.Equal(shown, f.Arrow.ActiveSelf);
    }

    [Fact]
    public void WithoutAPlayerOrAnNpcInPlayTheArrowHides()
    {
        using var f = new PointerFixture();
        f.Npcs.Positions.Add(new Vector3(30f, 0f, 0f));
        f.Host.Step();
        Assert.True(f.Arrow.ActiveSelf);

        // A null position makes the fake locator report that there is no player. The NPC stays
        // listed, so the missing player alone must hide the arrow.
        f.Player.Position = null;
        f.Host.Step();
        Assert.False(f.Arrow.ActiveSelf);

        f.Player.Position = Vector3.Zero;
        f.Host.Step();
        Assert.True(f.Arrow.ActiveSelf);

        f.Npcs.Positions.Clear();
        f.Host.Step();
        Assert.False(f.Arrow.ActiveSelf);
    }

    /// <summary>
    /// The NPC is out of view throughout, so only the play state can change the result. The
    /// sequence off, on, off covers both directions of the switch.
    /// </summary>
    [Fact]
    public void TheArrowAndTheEdgeMarkShowOnlyWhileALevelIsPlayed()
    {
        using var f = new PointerFixture();
        f.Npcs.Positions.Add(new Vector3(30f, 0f, 0f));
        var mark = f.Detector.edgeMarker!.marker!;
        foreach (var inPlay in new[] { false, true, false })
        {
            f.Play.LevelInPlay = inPlay;
            f.Host.Step();
            Assert.Equal(inPlay, f.Arrow.ActiveSelf);
            Assert.Equal(inPlay, mark.ActiveSelf);
        }
    }

    [Fact]
    public void OnlyTheNearestNpcCounts()
    {
        using var f = new PointerFixture();
        f.Npcs.Positions.Add(new Vector3(40f, 0f, 0f));
        // About 3.6 units from the player and in view, so it hides the arrow although the other
        // NPC, 40 units away, is out of view. Removing it makes the far one the nearest.
        f.Npcs.Positions.Add(new Vector3(2f, 0f, 3f));
        f.Host.Step();
        Assert.False(f.Arrow.ActiveSelf);

        f.Npcs.Positions.RemoveAt(1);
        f.Host.Step();
        Assert.True(f.Arrow.ActiveSelf);
    }

    /// <summary>
    /// Expected positions are built from the authored offset and height, so they follow the content
    /// when it is retuned. For an NPC at (5, 0, 5) the unit direction is (0.707, 0, 0.707), scaled
    /// by the offset and raised by the height, with a yaw of 45 degrees.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Placements
    {
        get
        {
            var o = PointerFixture.Content.Offset;
            var h = PointerFixture.Content.Height;
            return new()
            {
                // NPC relative to the player at (1, 0, 2), arrow's offset from the player, arrow's yaw
                { new Vector3(0f, 0f, 9f), new Vector3(0f, h, o), 0f },
                { new Vector3(-3f, 0f, 0f), new Vector3(-o, h, 0f), -90f },
                { new Vector3(5f, 0f, 5f), new Vector3(o * 0.70710677f, h, o * 0.70710677f), 45f },
                { new Vector3(0f, 0f, -4f), new Vector3(0f, h, -o), 180f },
                // Straight above: lifted by the offset, turned by the angle up makes with the arrow's own direction.
                { new Vector3(0f, 6f, 0f), new Vector3(0f, o + h, 0f), 90f },
                // At the player's very position: no direction, only the height, unturned.
                { Vector3.Zero, new Vector3(0f, h, 0f), 0f },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void TheArrowSitsAtTheOffsetTowardTheNpcAndPointsAtIt(Vector3 npc, Vector3 arrow, float yaw)
    {
        using var f = new PointerFixture();
        // Away from the origin, so an arrow placed relative to the world instead of the player
        // would miss its expected position.
        var player = new Vector3(1f, 0f, 2f);
        // The direct call skips the check of the view: an NPC 9 units ahead is visible, yet the
        // arrow must still be drawn.
        f.Detector.DrawNpc(player, player + npc);

        Assert.True(f.Arrow.ActiveSelf);
        Assert.True(Vector3.Distance(player + arrow, f.Arrow.Position) < 1e-4f, $"{f.Arrow.Position}");
        // Rotations are compared by the angle between them, so a half turn matches whether it was
        // reached as 180 or -180 degrees.
        Assert.True(MathUtil.AngleBetween(MathUtil.Yaw(yaw), f.Arrow.Rotation) < 0.01f, $"{MathUtil.YawOf(f.Arrow.Rotation)}");
    }

    [Fact]
    public void TheEdgeChevronPointsOutAtTheSideTheNpcIsOnAndHidesWithTheArrow()
    {
        using var f = new PointerFixture();
        var marker = f.Detector.edgeMarker!;
        // This projects to (30 + 8) / 16 = 2.375 across and 0.5 up, so the line from the centre
        // leaves the screen through the middle of its right side.
        f.Npcs.Positions.Add(new Vector3(30f, 0f, 0f));
        f.Host.Step();

        Assert.True(marker.marker!.ActiveSelf);
        var tip = marker.dots[0].SceneObject.Position;
        var inset = PointerFixture.Content.EdgeMargin;
        // Measured on the 1280 by 720 input screen, not the camera's 1000 by 500 pixels. The first
        // dot is the tip, and the others must trail to its left for the chevron to point right.
        Assert.Equal(1280f - inset, tip.X, 1);
        Assert.Equal(360f, tip.Y, 1);
        Assert.All(marker.dots.Skip(1), d => Assert.True(d.SceneObject.Position.X < tip.X));

        f.Npcs.Positions[0] = new Vector3(0f, 0f, 5f);
        f.Host.Step();
        Assert.False(marker.marker.ActiveSelf);
        Assert.False(f.Arrow.ActiveSelf);
    }

    [Fact]
    public void AWindowWithNoAreaHidesTheChevronAndLeavesNoNaN()
    {
        using var f = new PointerFixture();
        var marker = f.Detector.edgeMarker!;
        f.Npcs.Positions.Add(new Vector3(30f, 0f, 0f));
        // With no area there is no edge to place a mark on, so the chevron hides. The dots must
        // still hold finite coordinates, as a NaN would stay in their transforms.
        f.Host.Engine.Input.SetScreen(0, 0);
        f.Host.Step();

        Assert.False(marker.marker!.ActiveSelf);
        Assert.All(marker.dots, d => Assert.True(float.IsFinite(d.SceneObject.Position.X) && float.IsFinite(d.SceneObject.Position.Y)));
        // The arrow lives in the world and depends on the camera's view, so the empty screen does
        // not hide it.
        Assert.True(f.Arrow.ActiveSelf);
    }
}
