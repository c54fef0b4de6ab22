/*
 * Checks that a hit shows on the player's model without changing how the player moves. One test
 * follows the flinch and the colour flash from start to end on a single player, and the other runs
 * a hit and an unhurt player side by side and compares them.
 */
using System.Numerics;
using KickArena.Characters.Player;
using KickArena.Platform.Animation;
using KickArena.Platform.Rendering;

namespace KickArena.Tests.Characters.Player;

public class PlayerHitReactionTests
{
    [Fact]
    public void AHitFlinchesAndFlashesTheModelForTheirTimesAndPutsItsColoursBack()
    {
        using var f = new PlayerFixture();
        f.Presenter.Resurrect();
        var model = f.Presenter.Model!.SceneObject;
        var reaction = model.GetComponent<PlayerHitReaction>()!;
        var rig = model.GetComponent<HumanoidRig>()!;
        var shirt = model.Find("Body/Torso/TorsoMesh")!.GetComponent<MeshRenderer>()!;
        var own = shirt.Color;
        // The animator gets a few frames to show its standing pose, which is the baseline for the
        // recoil measured below.
        f.Host.Step(3);
        var standing = rig.CurrentPose;

        f.Presenter.Hit();
        f.Host.Step(3);

        Assert.Equal(PlayerFixture.Content.Hp - 1, f.Presenter.CurrentHp);
        Assert.True(reaction.Flashing);
        Assert.NotEqual(own, shirt.Color);
        Assert.Equal(1f, rig.OverlayWeight);

        // The recoil leans the upper body and head back over the pose the animator shows.
        Assert.True(rig.CurrentPose.TorsoPitch < standing.TorsoPitch - 5f, $"torso at {rig.CurrentPose.TorsoPitch}");
        Assert.True(rig.CurrentPose.HeadPitch < standing.HeadPitch - 5f);

        // Flinch and flash have separate times, so the wait is the longer of the two plus a small
        // margin.
        f.Host.StepSeconds(MathF.Max(reaction.flinchTime, reaction.flashTime) + 0.05f);

        Assert.False(reaction.Flashing);
        Assert.Equal(own, shirt.Color);
        Assert.Equal(0f, rig.OverlayWeight);
    }

    /// <summary>
    /// Both worlds get the same input and the same number of steps, so position and velocity have
    /// to match exactly; a push from the flinch would make them differ.
    /// </summary>
    [Fact]
    public void TheFlinchIsOnlyAPoseTheBodyMovesAsItWould()
    {
        using var hit = new PlayerFixture();
        using var calm = new PlayerFixture();
        var movements = new List<PlayerMovementController>();
        foreach (var f in new[] { hit, calm })
        {
            f.Presenter.Resurrect();
            var movement = new PlayerMovementController(f.Presenter, PlayerFixture.Content.Config);
            movement.Move(new KickArena.Characters.MovementInput(false, Vector3.UnitX, false));
            movements.Add(movement);
        }

        hit.Presenter.Hit();
        for (var i = 0; i < 20; i++)
        {
            movements[0].ProcessingFixedUpdate();
            movements[1].ProcessingFixedUpdate();
            hit.Host.Step();
            calm.Host.Step();
        }

        Assert.Equal(calm.Presenter.SceneObject.Position, hit.Presenter.SceneObject.Position);
        Assert.Equal(calm.Presenter.Rigidbody!.Velocity, hit.Presenter.Rigidbody!.Velocity);
    }
}
