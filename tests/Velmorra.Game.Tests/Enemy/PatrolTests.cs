using System.Numerics;
using Velmorra.Engine.Diagnostics;

namespace Velmorra.Game.Tests.Enemy;

/// <summary>Patrol between waypoints while the player is shut away.</summary>
public class PatrolTests
{
    [Theory]
    [InlineData(7)]
    [InlineData(31)]
    public void Patrol_draws_only_later_waypoints_walks_to_each_and_pauses_there(int seed)
    {
        using var house = new GhostHouse(seed);
        var ghost = house.Ghost;
        ghost.patrolTime = 0.6f;
        var draws = new List<int>();
        var pauses = new List<double>();
        double? arrivedAt = null;
        var last = ghost.wpID;
        if (last != -1)
        {
            draws.Add(last);
        }

        for (var frame = 0; frame < 2500 && draws.Count < 10; frame++)
        {
            house.Step();
            // A pause ends by clearing the point; the next frame draws the next one.
            if (last == -1 && ghost.wpID != -1)
            {
                draws.Add(ghost.wpID);
                if (arrivedAt is { } t)
                {
                    pauses.Add(house.Host.Time.TimeAsDouble - t);
                }

                arrivedAt = null;
            }
            else if (ghost.wpID != -1 && arrivedAt == null && house.Distance(ghost.wayPoints[ghost.wpID].Position) <= house.Agent.StoppingDistance + 0.1f)
            {
                arrivedAt = house.Host.Time.TimeAsDouble;
            }

            last = ghost.wpID;
        }

        Assert.Equal(10, draws.Count);
        Assert.DoesNotContain(0, draws);
        Assert.Contains(1, draws);
        Assert.Contains(2, draws);

        // Each pause lasts the patrol time from the frame of arrival (one frame of slack for the draw).
        Assert.NotEmpty(pauses);
        Assert.All(pauses, p => Assert.InRange(p, 0.6 - 0.001, 0.6 + (2 * GhostHouse.Dt) + 0.001));
        Assert.False(ghost.seePlayer);
        Assert.Empty(house.Complaints);
    }

    [Fact]
    public void The_same_waypoint_may_come_twice_in_a_row()
    {
        // Over many draws a repeat is all but certain; every seed here is fixed, so this never flickers.
        using var house = new GhostHouse(3);
        var ghost = house.Ghost;
        ghost.patrolTime = 0.1f;
        var draws = new List<int> { ghost.wpID };
        var repeated = false;
        for (var frame = 0; frame < 6000 && !repeated; frame++)
        {
            var before = ghost.wpID;
            house.Step();
            if (before == -1 && ghost.wpID != -1)
            {
                repeated = ghost.wpID == draws[^1];
                draws.Add(ghost.wpID);
            }
        }

        Assert.True(repeated, $"no repeat in {string.Join(",", draws)}");
    }

    [Fact]
    public void With_fewer_than_two_waypoints_the_ghost_stands_and_says_so_once()
    {
        using var house = new GhostHouse();
        var ghost = house.Ghost;
        ghost.wayPoints = [ghost.wayPoints[0]];
        house.PlaceGhost(0, -10, 0);
        ghost.ResetSearchStates();
        house.Run(2);

        Assert.Equal(-1, ghost.wpID);
        Assert.True(house.Distance(new Vector3(0, 0, -10)) < 0.01f);
        Assert.Single(house.Complaints, l => l.Level == LogLevel.Warning && l.Text.Contains("way point", StringComparison.Ordinal));
    }
}
