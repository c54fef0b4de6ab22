/*
 * Checks the camera's lean toward a fight and its punch on a kick, first on a bare CameraLookAhead
 * and then through a whole CameraRig. The bare tests feed the lean a Focus whose centre they move
 * or clear between Advance calls, so the state carried in Offset is what they follow. The rig
 * tests set a config, step the host, and compare the manager's CurrentPosture with the camera
 * object's own position, because a lean moves both while a punch moves the object alone.
 */
using System.Numerics;
using KickArena.Camera;

namespace KickArena.Tests.Camera;

public sealed class LookAheadTests
{
    private static readonly Vector3 s_player = new(10f, 0f, 20f);

    /// <summary>
    /// With a share of 0.5 and a distance of 3, a fight at (12, 16) is 20 units away, half of that
    /// is 10, and cutting it to 3 along (0.6, 0.8) gives (1.8, 2.4).
    /// </summary>
    [Theory]
    [InlineData(4f, 0f, 2f, 0f)] // half the way
    [InlineData(0f, -3f, 0f, -1.5f)]
    [InlineData(20f, 0f, 3f, 0f)] // bounded
    [InlineData(12f, 16f, 1.8f, 2.4f)] // bounded along its own direction
    [InlineData(0f, 0f, 0f, 0f)] // on the spot
    public void TheLeanIsAShareOfTheWayToTheFightNeverLongerThanItsDistanceAndFlat(float dx, float dz, float x, float z)
    {
        // The centre sits 5 units above the player, so a lean that kept any height would fail the
        // exact zero on Y.
        var focus = new Focus { Centre = s_player + new Vector3(dx, 5f, dz) };
        var lean = Lean(focus);

        lean.Advance(0f, snap: true);

        Assert.Equal(x, lean.Offset.X, 4);
        Assert.Equal(0f, lean.Offset.Y);
        Assert.Equal(z, lean.Offset.Z, 4);
    }

    [Fact]
    public void ItEasesTowardTheFightHoldsWithoutOneAndAHardResetStartsFromTheNewOne()
    {
        var focus = new Focus { Centre = s_player + new Vector3(4f, 0f, 0f) };
        var lean = Lean(focus);

        // About two thirds of the way in its smoothing time, without a jump, and nothing with the game frozen.
        lean.Advance(0.5f, snap: false);
        // The step equals SmoothSeconds, so the exponent is -1 and the lean covers 1 - 1/e of its
        // goal of 2, about 1.264.
        Assert.Equal(2f * (1f - MathF.Exp(-1f)), lean.Offset.X, 4);
        var eased = lean.Offset;
        lean.Advance(0f, snap: false);
        Assert.Equal(eased, lean.Offset);

        // No fight in reach: the view stays where it leans.
        focus.Centre = null;
        lean.Advance(5f, snap: false);
        Assert.Equal(eased, lean.Offset);

        // A hard reset (a new level) drops the old lean: toward the new fight at once, or none.
        lean.Advance(0f, snap: true);
        Assert.Equal(Vector3.Zero, lean.Offset);
        focus.Centre = s_player + new Vector3(0f, 0f, 2f);
        lean.Advance(0f, snap: true);
        Assert.Equal(new Vector3(0f, 0f, 1f), lean.Offset);
    }

    [Fact]
    public void TheFollowViewMovesByTheLeanAndByNothingElse()
    {
        using var rig = new CameraRig();
        rig.Manager.SetConfig(rig.Follow(12f), 0f);
        rig.Host.Step();
        var plain = rig.Manager.CurrentPosture;

        using var leaning = new CameraRig();
        var focus = new Focus { Centre = leaning.Target.Position + new Vector3(-2f, 0f, 8f) };
        leaning.Manager.lookAhead = new CameraLookAhead { Distance = 3f, Radius = 30f, Share = 0.5f, SmoothSeconds = 0.5f, Focus = focus };
        // Focus measures from s_player unless told otherwise; the rig's target stands elsewhere,
        // so From has to be set before the first step.
        focus.From = leaning.Target.Position;
        leaning.Manager.SetConfig(leaning.Follow(12f), 0f);
        leaning.Host.Step();

        var lean = leaning.Manager.lookAhead.Offset;
        // Half of the 8.2 units to the fight exceeds the distance of 3, so the lean is near its
        // bound; without this check a zero lean would pass the comparisons below.
        Assert.True(lean.Length() > 2.9f, $"the lean is {lean}");
        Assert.True(Vector3.Distance(plain.Position + lean, leaning.Manager.CurrentPosture.Position) < 1e-5f);
        Assert.Equal(plain.Rotation, leaning.Manager.CurrentPosture.Rotation);
    }

    [Fact]
    public void APunchThrowsTheCameraAlongTheKickAndComesBackInUnscaledTimeWithoutTouchingTheView()
    {
        using var rig = new CameraRig();
        rig.Manager.SetConfig(rig.Follow(12f), 0f);
        rig.Host.Step();
        var rest = rig.CameraObject.Position;

        rig.Manager.Punch(new Vector3(0f, 3f, 4f), 0.5f, 0.2f);
        rig.Host.Step();
        // The height of (0, 3, 4) is dropped and the rest brought to unit length before scaling;
        // scaling the normalised 3D direction would give 0.4 on Z.
        Assert.Equal(rest + new Vector3(0f, 0f, 0.5f), rig.CameraObject.Position);
        Assert.Equal(rest, rig.Manager.CurrentPosture.Position);

        // Fastest at first, and gone after its time, game time frozen or not.
        rig.Host.Engine.Time.TimeScale = 0f;
        var thrown = new List<float>();
        // Twelve steps of 0.02 make 0.24 seconds, just past the punch's 0.2.
        for (var i = 0; i < 12; i++)
        {
            rig.Host.Step(1, 0.02f);
            thrown.Add(rig.CameraObject.Position.Z - rest.Z);
        }

        Assert.True(thrown[0] < 0.5f && thrown[0] - thrown[1] > thrown[5] - thrown[6], string.Join(", ", thrown));
        Assert.Equal(0f, thrown[^1], 5);

        // A hard reset of the view ends it at once.
        rig.Manager.Punch(Vector3.UnitX, 0.5f, 10f);
        // After one short step a ten-second punch is still under way, so the equality below can
        // only come from the reset.
        rig.Host.Step(1, 0.02f);
        rig.Manager.SetConfig(rig.Follow(12f), 0f);
        rig.Host.Step(1, 0.02f);
        Assert.Equal(rig.Manager.CurrentPosture.Position, rig.CameraObject.Position);
    }

    private static CameraLookAhead Lean(Focus focus) =>
        new() { Distance = 3f, Radius = 30f, Share = 0.5f, SmoothSeconds = 0.5f, Focus = focus };

    private sealed class Focus : ICameraFocus
    {
        public Vector3 From { get; set; } = s_player;

        public Vector3? Centre { get; set; }

        /// <summary>
        /// The radius is ignored, so reach is decided by Centre alone: null means no fight, and the
        /// zero handed out then must not be read as a place.
        /// </summary>
        public bool TryGetFocus(float radius, out Vector3 from, out Vector3 focus)
        {
            from = From;
            focus = Centre ?? Vector3.Zero;
            return Centre is not null;
        }
    }
}
