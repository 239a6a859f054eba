/*
 * Checks how NavigationAgent components walk to a destination over the x/z plane: arrival, speed,
 * turning, acceleration, keeping clear of each other and of obstacles, stopping and warping. Tests
 * place agents with the Agent helper, set a Destination, advance the world and look at positions
 * and state. Where the way itself matters, as in passing another agent or rounding an obstacle,
 * the check runs after each step, since the end position would not show an overlap on the way.
 */
using System.Numerics;
using Brightmoor.Platform.Logging;
using Brightmoor.Platform.Navigation;

namespace Brightmoor.Platform.Tests;

public class NavigationTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly World _world = new();

    public NavigationTests() { Log.EchoToConsole = false; }
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Two agents with the default radius of 0.5 must stay 1 unit apart, which is where the limit
    /// of 1 in the distance checks comes from.
    /// </summary>
    NavigationAgent Agent(Vector3 at, float speed = 3f, float radius = 0.5f)
    {
        var o = _world.CreateObject("agent");
        o.Position = at;
        return o.AddComponent<NavigationAgent>(a => { a.Speed = speed; a.Radius = radius; });
    }

    /// <summary>
    /// Leaves height out, because an agent keeps its own y and may never match that of its
    /// destination.
    /// </summary>
    static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void Reaches_the_destination_and_stops_at_the_stopping_distance_on_its_own_height(float stopping)
    {
        var agent = Agent(new Vector3(0, 2, 0));
        agent.StoppingDistance = stopping;
        agent.Destination = new Vector3(3, 0, 9);

        // The way is about 9.49 units, a little over 3 s at speed 3, so 6 s leaves ample time to
        // settle.
        _world.RunSeconds(6f);
        var p = agent.Object.Position;
        Assert.Equal(2f, p.Y);
        Assert.Equal(stopping, FlatDistance(p, agent.Destination), 3);
        Assert.True(agent.HasArrived);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        _world.Run(30);
        // Compared exactly: an agent that has arrived must not drift or jitter.
        Assert.Equal(p, agent.Object.Position);
    }

    [Fact]
    public void Walks_at_its_speed_and_turns_no_faster_than_its_angular_speed()
    {
        var agent = Agent(Vector3.Zero, speed: 3f);
        agent.AngularSpeed = 90f;
        agent.Destination = new Vector3(100, 0, 0); // to the right: a quarter turn from facing +z
        var last = agent.Object.Position;
        for (int i = 0; i < 60; i++)
        {
            _world.Step(Dt);
            var now = agent.Object.Position;
            Assert.True(Vector3.Distance(last, now) <= 3f * Dt + 1e-4f);
            last = now;
            // After 30 steps, half a second at 90 degrees a second has turned it 45 degrees.
            if (i == 29) Assert.Equal(45f, Rot.YawOf(agent.Object.Rotation), 0.5f);
        }
        // A full 3 units in the first second, although the turn took that whole second: the agent
        // moves towards its destination at full speed while it is still turning.
        Assert.Equal(3f, agent.Object.Position.X, 2);
        Assert.Equal(3f, agent.Velocity.Length(), 2);
        Assert.Equal(90f, Rot.YawOf(agent.Object.Rotation), 0.5f);
    }

    [Fact]
    public void Acceleration_builds_the_speed_up()
    {
        var agent = Agent(Vector3.Zero, speed: 4f);
        agent.Acceleration = 8f;
        agent.Destination = new Vector3(0, 0, 100);
        // 8 units/s² for 0.25 s gives 2; the full speed of 4 is due at 0.5 s, before the second
        // check.
        _world.RunSeconds(0.25f);
        Assert.Equal(2f, agent.Velocity.Length(), 1);
        _world.RunSeconds(1f);
        Assert.Equal(4f, agent.Velocity.Length(), 2);
    }

    [Fact]
    public void Agents_walking_at_each_other_pass_and_never_come_closer_than_their_radii()
    {
        var a = Agent(new Vector3(0, 0, 0));
        var b = Agent(new Vector3(0, 0, 8));
        // Each heads for the other's starting point on the same line, so they meet head on and one
        // has to give way sideways.
        a.Destination = new Vector3(0, 0, 8);
        b.Destination = new Vector3(0, 0, 0);
        float closest = float.MaxValue;
        for (int i = 0; i < 600; i++)
        {
            _world.Step(Dt);
            closest = MathF.Min(closest, FlatDistance(a.Object.Position, b.Object.Position));
        }
        Assert.True(closest >= 1f - 1e-3f, $"came within {closest}");
        Assert.True(a.HasArrived && b.HasArrived);
    }

    [Fact]
    public void Agents_with_one_destination_crowd_round_it_without_overlapping()
    {
        // The three cannot all stand on the one point, so arrival is not checked, only the spacing
        // of each pair.
        var agents = new[] { Agent(new Vector3(-4, 0, 0)), Agent(new Vector3(4, 0, 0)), Agent(new Vector3(0, 0, -4)) };
        foreach (var a in agents) a.Destination = Vector3.Zero;
        _world.RunSeconds(5f);
        for (int i = 0; i < agents.Length; i++)
            for (int j = i + 1; j < agents.Length; j++)
                Assert.True(FlatDistance(agents[i].Object.Position, agents[j].Object.Position) >= 1f - 1e-3f);
    }

    /// <summary>
    /// Covers three ways of standing still while a destination is set: IsStopped, a speed of zero
    /// and a disabled component. The walker is sent right onto the stopped agent to show that it is
    /// not pushed aside.
    /// </summary>
    [Fact]
    public void A_stopped_a_still_or_a_disabled_agent_does_not_move_even_when_walked_into()
    {
        var stopped = Agent(new Vector3(0, 0, 5));
        stopped.Destination = new Vector3(10, 0, 5);
        stopped.IsStopped = true;
        var still = Agent(new Vector3(2, 0, 5));
        still.Destination = new Vector3(10, 0, 5);
        still.Speed = 0;
        var off = Agent(new Vector3(-2, 0, 5));
        off.Destination = new Vector3(10, 0, 5);
        off.Enabled = false;
        var walker = Agent(Vector3.Zero);
        walker.Destination = new Vector3(0, 0, 5); // onto the stopped agent

        _world.RunSeconds(3f);
        Assert.Equal(new Vector3(0, 0, 5), stopped.Object.Position);
        Assert.Equal(new Vector3(2, 0, 5), still.Object.Position);
        Assert.Equal(new Vector3(-2, 0, 5), off.Object.Position);
        Assert.Equal(Vector3.Zero, stopped.Velocity);
        Assert.True(FlatDistance(walker.Object.Position, stopped.Object.Position) >= 1f - 1e-3f);

        stopped.IsStopped = false;
        // 10 units at speed 3 take 3.33 s, which leaves about 0.67 s for getting round the still
        // agent at x 2.
        _world.RunSeconds(4f);
        Assert.True(stopped.HasArrived);
    }

    [Theory]
    [InlineData(ObstacleShape.Circle, 0f)]
    [InlineData(ObstacleShape.Box, 0f)]
    [InlineData(ObstacleShape.Box, 30f)]
    public void Walks_round_an_obstacle_in_its_way(ObstacleShape shape, float yaw)
    {
        var block = _world.CreateObject("block");
        block.Position = new Vector3(0, 0, 5);
        block.Rotation = Rot.Yaw(yaw);
        var obstacle = block.AddComponent<NavigationObstacle>(o => { o.Shape = shape; o.Radius = 1f; o.Size = new Vector2(2, 2); });
        var agent = Agent(Vector3.Zero, speed: 3f, radius: 0.4f);
        agent.Destination = new Vector3(0, 0, 10);

        for (int i = 0; i < 600; i++)
        {
            _world.Step(Dt);
            var p = agent.Object.Position;
            // A copy, because PushOut takes the point by reference. The radius is cut by 0.001 so
            // that an agent just touching the edge does not count as inside.
            var probe = p;
            Assert.False(obstacle.PushOut(ref probe, agent.Radius - 1e-3f, Vector3.UnitX), $"inside the obstacle at {p}");
        }
        Assert.True(agent.HasArrived);
    }

    [Fact]
    public void Warp_places_the_agent_at_once_and_it_walks_on_from_there()
    {
        var agent = Agent(Vector3.Zero);
        agent.Destination = new Vector3(0, 0, 10);
        _world.Run(10);
        agent.Warp(new Vector3(0, 0, 9));
        Assert.Equal(new Vector3(0, 0, 9), agent.Object.Position);
        Assert.Equal(1f, agent.RemainingDistance, 4);
        // The 1 unit left after the warp takes 0.33 s at speed 3.
        _world.RunSeconds(0.5f);
        Assert.True(agent.HasArrived);
    }
}
