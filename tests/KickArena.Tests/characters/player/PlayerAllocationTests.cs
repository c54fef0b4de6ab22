/*
 * Checks that two things done in every frame of play, steering past NPCs and leaving footprints,
 * stop allocating once warmed up. Each test defines a Frame function, runs it several hundred
 * times so that pools and buffers reach their full size, and then measures the same function.
 */
using System.Numerics;
using KickArena.Characters;
using KickArena.Input;
using KickArena.Platform.Testing;
using KickArena.Tests.Game;

namespace KickArena.Tests.Characters.Player;

public class PlayerAllocationTests
{
    [Theory]
    [InlineData(true)] // the game's own NPCs, far off
    [InlineData(false)] // one in reach now and then, behind a wall: the reach test runs and fails
    public void SteeringPastNpcsItCannotAttackAllocatesNothingPerFrame(bool realNpcs)
    {
        using var f = new PlayerBehaviourFixture(realNpcs: realNpcs);
        if (realNpcs)
        {
            f.Spawn(NpcType.Civil, new Vector3(-40f, 0f, -40f));
            f.Spawn(NpcType.Revolver, new Vector3(40f, 0f, -40f));
        }
        else
        {
            f.Wall(new Vector3(0f, 1f, 1.5f), new Vector3(40f, 2f, 0.3f));
            // The NPC stands 3 ahead and the reach is 4, so it is in reach only while x is within
            // about 2.6 of zero, with the wall always between.
            f.Npc(new Vector3(0f, 0f, 3f));
        }
        var right = true;
        void Frame()
        {
            // Back and forth along x, turning each way in turn.
            var x = f.Player.SceneObject.Position.X;
            // Keeps the direction until the far limit is passed: right up to x = 6, then left
            // until below -6.
            right = right ? x < 6f : x < -6f;
            f.Caller.RaiseInput(InputType.HorizontalMove, right ? 1f : -1f);
            f.Step();
        }

        for (var i = 0; i < 300; i++)
        {
            Frame();
        }

        Assert.Equal(0, AllocationProbe.SteadyBytes(Frame, repetitions: 60));
        // Shows that no attack took over, so the measured frames were really steering.
        Assert.Same(f.Behaviours.Steering, f.Current);
    }

    [Fact]
    public void AWalkingTrailOfRecycledPrintsAllocatesNothingPerFrame()
    {
        using var f = new GameFixture(1, [GameFixture.Level()]);
        f.Host.Step();
        f.Game.StartGame();
        // A short life makes prints expire during the run, so that they are reused rather than
        // newly made.
        f.Footprints.timeToLive = 0.5f;
        var player = f.Player.CurrentPlayer!.SceneObject;
        var start = player.Position;
        var frame = 0;
        void Frame()
        {
            frame++;
            player.Position = start + new Vector3(3f * MathF.Sin(frame * 0.05f), 0f, 3f * MathF.Cos(frame * 0.05f));
            f.Host.Step();
        }

        for (var i = 0; i < 600; i++)
        {
            Frame();
        }

        // Guards against an empty trail, which would allocate nothing and prove nothing.
        Assert.NotEmpty(f.Footprints.Containers);
        Assert.Equal(0, AllocationProbe.SteadyBytes(Frame, repetitions: 60));
    }
}
