/*
 * Walks a NavMeshAgent over meshes baked from simple boxes and checks its route, timing, stopping
 * and replanning. The floor and obstacles have to be in the NavWorld before Bake for the mesh to
 * know them. SetDestination then plans a path at once, and stepping the host moves the agent along
 * it until HasPath turns false. Durations are frame counts divided by 60.
 */
using System.Numerics;
using KickArena.Platform.Navigation;

namespace KickArena.Platform.Tests.Navigation;

public sealed class AgentTests
{
    /// <summary>
    /// With an acceleration of 20 the agent reaches its speed of 4 after 0.2 s and 0.4 units, which
    /// is why the time ranges in the tests leave a little room.
    /// </summary>
    private static NavMeshAgent MakeAgent(NavWorld w, Vector3 at)
    {
        var obj = w.Engine.CreateObject("Agent");
        obj.Position = at;
        var agent = obj.AddComponent<NavMeshAgent>();
        agent.Speed = 4f;
        agent.Acceleration = 20f;
        return agent;
    }

    [Fact]
    public void AnAgentWalksAroundAnObstacleToItsDestinationStayingOnTheMesh()
    {
        using var w = new NavWorld();
        w.Floor(20, 20);
        w.Box("Crate", new Vector3(8, 0, 8), new Vector3(12, 2, 12));
        w.Bake();
        var agent = MakeAgent(w, new Vector3(10, 0, 3));
        var target = new Vector3(10, 0, 17);

        Assert.True(agent.SetDestination(target));
        // The condition doubles as a check made while the agent walks, so a shortcut over the
        // crate fails even when the end point is right.
        var frames = w.Host.StepUntil(() =>
        {
            var p = agent.SceneObject.Position;
            Assert.True(w.OnMesh(p), $"the agent left the mesh at {p}");
            // The mesh keeps 0.5 away from obstacles; 0.13 of slack leaves a smallest allowed
            // distance of 0.37.
            Assert.True(Geometry.DistanceToRect(new Vector2(p.X, p.Z), new Vector2(8, 8), new Vector2(12, 12)) >= 0.5f - 0.13f);
            return !agent.HasPath;
        }, maxFrames: 60 * 20);

        Assert.True(Vector3.Distance(target, agent.SceneObject.Position) < 0.05f);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // Around the crate is about 16.5 units: at 4 units/s that takes a little over 4 s.
        Assert.InRange(frames / 60f, 4f, 5.5f);

        // It faces along the last stretch, from the corner at (7.5, 12) to the target.
        Assert.True(Vector3.Dot(agent.SceneObject.Forward, Vector3.Normalize(new Vector3(2.5f, 0, 5))) > 0.99f);
    }

    [Fact]
    public void ReissuingTheSameDestinationEveryFrameKeepsWalking()
    {
        using var w = new NavWorld();
        w.Floor(20, 20);
        w.Bake();
        var agent = MakeAgent(w, new Vector3(2, 0, 2));
        var target = new Vector3(15, 0, 2);

        var frames = w.Host.StepUntil(() =>
        {
            // Setting an unchanged target must not restart the walk: an agent that began from rest
            // in every frame would overrun the 4 s limit.
            agent.Destination = target;
            return Vector3.Distance(target, agent.SceneObject.Position) < 0.01f;
        }, maxFrames: 600);

        // 13 units at 4 units/s with a short speed-up and braking.
        Assert.InRange(frames / 60f, 3.2f, 4f);
    }

    [Fact]
    public void AnAgentStopsShortByItsStoppingDistanceAndHoldsWhenStopped()
    {
        using var w = new NavWorld();
        w.Floor(20, 20);
        w.Bake();
        var agent = MakeAgent(w, new Vector3(2, 0, 10));
        agent.StoppingDistance = 1.5f;
        agent.SetDestination(new Vector3(12, 0, 10));
        w.Host.Step(30);
        agent.IsStopped = true;
        // These frames are for slowing down. The position is sampled after them, so the comparison
        // tests standing still and not the braking.
        w.Host.Step(30);
        var held = agent.SceneObject.Position;
        w.Host.Step(30);
        Assert.Equal(held, agent.SceneObject.Position);

        agent.IsStopped = false;
        w.Host.StepUntil(() => !agent.HasPath, maxFrames: 600);

        // 12 - 1.5 = 10.5, compared to one decimal place.
        Assert.Equal(10.5f, agent.SceneObject.Position.X, 1);
    }

    [Fact]
    public void AnAgentReplansWhenTheMeshChanges()
    {
        using var w = new NavWorld();
        w.Floor(20, 20);
        w.Bake();
        var agent = MakeAgent(w, new Vector3(10, 0, 2));
        agent.SetDestination(new Vector3(10, 0, 18));
        Assert.Equal(2, agent.PathCorners.Length);

        // A wall appears across the way: the rebuilt mesh sends the agent round it.
        w.Box("Wall", new Vector3(4, 0, 9), new Vector3(16, 2, 10));
        w.Bake();
        // One step after the bake is enough for the agent to hold a new path.
        w.Host.Step();

        // The straight path had two corners, its start and its end; going round an end of the wall
        // adds at least two bends.
        Assert.True(agent.PathCorners.Length >= 4);
        w.Host.StepUntil(() => !agent.HasPath, maxFrames: 60 * 20);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 18), agent.SceneObject.Position) < 0.05f);
    }

    [Fact]
    public void OffTheMeshAnAgentHasNoPath()
    {
        using var w = new NavWorld();
        w.Floor(10, 10);
        w.Bake();
        var agent = MakeAgent(w, new Vector3(30, 0, 30));

        Assert.False(agent.IsOnNavMesh);
        // The goal is on the mesh but the start is not: (30, 30) lies far outside the 10 by 10
        // floor. Warp then places the agent without needing a path.
        Assert.False(agent.SetDestination(new Vector3(5, 0, 5)));
        Assert.False(agent.HasPath);
        Assert.True(agent.Warp(new Vector3(5, 0, 5.2f)));
        Assert.True(agent.IsOnNavMesh);
    }

    [Theory]
    [InlineData(float.NaN, 0f, 5f)]
    [InlineData(1e30f, 0f, 5f)]
    [InlineData(5f, 0f, -2e6f)]
    public void ADestinationThatIsNoUsablePointIsRefusedAndTheOldPathKept(float x, float y, float z)
    {
        using var w = new NavWorld();
        w.Floor(20, 20);
        w.Bake();
        var agent = MakeAgent(w, new Vector3(2, 0, 2));
        Assert.True(agent.SetDestination(new Vector3(15, 0, 2)));

        // Such points throw instead of returning false, and the path in use has to survive the
        // refusal.
        Assert.Throws<ArgumentException>(() => agent.SetDestination(new Vector3(x, y, z)));

        Assert.True(agent.HasPath);
        Assert.Equal(new Vector3(15, 0, 2), agent.PathCorners[^1]);
    }
}
