/*
 * Walks a NavMeshAgent over floors built from boxes and checks where it ends up, how it moves and
 * what disabling or resetting does. A test builds a NavScene, adds an agent, sets a destination
 * and then calls Run, which steps the host in fixed slices of simulated time. Nothing moves
 * between those steps, so a test can change the agent or its transform there and see the effect of
 * the next Run alone.
 */
using System.Numerics;
using Velmorra.Engine.Navigation;

namespace Velmorra.Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    private static NavScene Room()
    {
        var s = new NavScene();
        s.Floor(0, -8, 8, -8, 8);
        return s;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void Stops_within_its_stopping_distance_and_stands(float stopping)
    {
        var s = Room();
        var agent = s.Agent(new Vector3(-5, 0, 0), speed: 3f, stopping: stopping);
        var target = new Vector3(5, 0, 0);
        Assert.True(agent.SetDestination(target));

        // The way is 10 units, about 3.4 s at speed 3 with the start-up, so 6 s leaves time to
        // arrive and come to rest.
        s.Run(6f);

        var gap = Vector3.Distance(agent.Transform.Position, target);
        // A stopping distance of 1.5 allows a gap of 1.4 to 1.55; with 0 the lower bound is
        // negative and only the upper one matters.
        Assert.InRange(gap, stopping - 0.1f, stopping + 0.05f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.RemainingDistance <= stopping + 0.05f);
        // Arriving does not clear the path; the agent stands still and still has one.
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);
    }

    [Fact]
    public void Walks_at_its_speed_and_faces_the_way_it_walks()
    {
        var s = Room();
        var agent = s.Agent(new Vector3(0, 0, -5), speed: 2f);
        agent.SetDestination(new Vector3(6, 0, -5));

        s.Run(1f);

        // At acceleration 20 the speed of 2 is reached in 0.1 s, and at 720 degrees per second a
        // quarter turn takes 0.125 s. After 1 s both have settled, with most of the 6 units still
        // ahead.
        Assert.Equal(2f, agent.Velocity.Length(), 1);
        Assert.Equal(1f, agent.Transform.Forward.X, 2);
        Assert.Equal(0f, agent.Transform.Position.Y, 3);
    }

    [Fact]
    public void Its_own_position_as_destination_stops_it_at_once()
    {
        var s = Room();
        var agent = s.Agent(new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        s.Run(1f);
        var here = agent.Transform.Position;

        agent.SetDestination(here);
        s.Run(0.5f);

        Assert.True(Vector3.Distance(here, agent.Transform.Position) < 0.01f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void A_disabled_agent_neither_moves_nor_accepts_destinations_and_resumes_from_where_it_stands()
    {
        var s = Room();
        var agent = s.Agent(new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        s.Run(0.5f);

        agent.Enabled = false;
        Assert.False(agent.SetDestination(new Vector3(-5, 0, 5)));
        var placed = new Vector3(0, 0, 6);
        // Moving the transform from outside while the agent is disabled must hold: a second of
        // steps may not pull it back.
        agent.Transform.Position = placed;
        agent.Transform.EulerAngles = new Vector3(0, 180, 0);
        s.Run(1f);
        Assert.Equal(placed, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        agent.Enabled = true;
        s.Run(0.3f);
        // It heads for the old destination from the new spot: +x and towards z 0.
        var p = agent.Transform.Position;
        // The refused goal (-5, 0, 5) lies towards -x, so a growing x also shows that it did not
        // replace the old one.
        Assert.True(p.X > 0.2f && p.Z < 6f, $"resumed at {p}");
        s.Run(6f);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(5, 0, 0)) < 0.1f);
    }

    [Fact]
    public void Reset_right_after_enabling_forgets_the_old_destination()
    {
        var s = Room();
        var agent = s.Agent(new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        s.Run(0.5f);
        agent.Enabled = false;
        agent.Transform.Position = new Vector3(0, 0, 6);

        agent.Enabled = true;
        // Enabling alone would resume the walk to (5, 0, 0), so the reset has to come before the
        // next step; then the position stays exactly as placed.
        agent.ResetPath();
        s.Run(1f);

        Assert.Equal(new Vector3(0, 0, 6), agent.Transform.Position);
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void A_new_destination_replaces_the_old_one()
    {
        var s = Room();
        var agent = s.Agent(new Vector3(0, 0, 0));
        agent.SetDestination(new Vector3(6, 0, 0));
        s.Run(0.3f);

        agent.SetDestination(new Vector3(0, 0, -6));
        s.Run(4f);

        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(0, 0, -6)) < 0.1f);
    }

    [Fact]
    public void Climbs_a_ramp_to_the_floor_above_following_the_surface()
    {
        var s = new NavScene();
        s.Floor(0, -5, 5, -5, 10);
        s.Floor(2.5f, -5, 5, 5, 10);
        // The ramp's foot is worked back from the upper floor's edge at z 5: a rise of 2.5 at 25
        // degrees needs a run of 2.5 / 0.466 = 5.36, so it starts at z -0.36.
        s.Ramp(3.5f, 1.8f, 5f - (2.5f / MathF.Tan(25f * Velmorra.Engine.Scenes.Rotation.Deg2Rad)), 0f, 2.5f, 25f);
        var agent = s.Agent(new Vector3(-3, 0, -3), speed: 4f);
        Assert.True(agent.SetDestination(new Vector3(-3, 2.5f, 8)));
        var highest = 0f;
        var floating = 0f;

        // 600 steps are 10 s, while the route over the ramp is about 20 units, some 5 s at speed
        // 4.
        for (var i = 0; i < 600; i++)
        {
            s.Host.Step(NavScene.Dt);
            var p = agent.Transform.Position;
            highest = MathF.Max(highest, p.Y);
            // The two floors overlap for z 5 to 10, so x and z alone are ambiguous there; the
            // agent's own height is passed along with them. Steps where no height is found are
            // left out of the measure.
            if (s.Nav.Mesh.SampleHeight(p.X, p.Z, p.Y, out var floor))
            {
                floating = MathF.Max(floating, MathF.Abs(floor - p.Y));
            }
        }

        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(-3, 2.5f, 8)) < 0.15f, $"ended at {agent.Transform.Position}");
        Assert.True(floating < 0.05f, $"left the surface by {floating}");
    }
}
