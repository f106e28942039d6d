using System.Numerics;
using Velmorra.Engine.Hosting;
using Velmorra.Game.Enemy;

namespace Velmorra.Game.Tests.Enemy;

/// <summary>Chase, the lost-time follow, the last-seen point with its look-around, and noise calls.</summary>
public class PursuitTests
{
    [Fact]
    public void Losing_sight_follows_the_player_for_the_lost_time_then_searches_where_they_were_then_patrols()
    {
        using var house = new GhostHouse();
        var ghost = house.Ghost;
        ghost.lostTime = 1f;
        ghost.patrolTime = 1f;
        house.PlaceGhost(-6, 0, 0);
        house.PlacePlayer(-6, 6);
        house.Step(2);
        Assert.True(ghost.seePlayer);
        Assert.True(ghost.chasePlayer);
        Assert.Equal(-1, ghost.wpID);

        // Out of every ray: sight is lost, but for the lost time she still heads for where the player really is.
        house.ShutPlayerAway();
        house.Step(2);
        Assert.False(ghost.seePlayer);
        Assert.True(ghost.searchPlayer);
        Assert.True(ghost.chasePlayer);
        var gap = house.Distance(house.Player.Transform.Position);
        house.Run(0.5);
        Assert.True(house.Distance(house.Player.Transform.Position) < gap - 0.8f, "she did not follow the player");

        // When the time runs out the player stands behind the low wall: that is where she goes.
        house.PlacePlayer(0, 17);
        house.RunUntil(() => !ghost.chasePlayer, 1f, "the end of the lost time");
        var point = ghost.lastSawPoint;
        Assert.True(new Vector2(point.X, point.Z - 17).Length() < 0.1f, $"last seen at {point}");
        house.ShutPlayerAway();

        house.RunUntil(() => ghost.searchState == 1, 15, "the look-around");
        Assert.InRange(house.Distance(point), 1.8f, 2.0f);
        Assert.True(Game.Enemy.Enemy.IsNoPoint(ghost.lastSawPoint));
        Assert.True(ghost.animator.GetBool("Patrol"));
        var standing = ghost.Transform.Position;

        var lookedFor = house.RunUntil(() => ghost.wpID != -1, 3, "patrol again");
        Assert.InRange(lookedFor, 1f - 0.001, 1f + (2 * GhostHouse.Dt));
        Assert.True(Vector3.Distance(standing, ghost.Transform.Position) < 0.05f, "she stood while looking around");
        Assert.False(ghost.searchPlayer);
        Assert.Equal(0, ghost.searchState);
        Assert.False(ghost.animator.GetBool("Patrol"));
    }

    [Fact]
    public void A_call_is_ignored_while_she_sees_the_player_and_otherwise_sends_her_to_the_point_on_the_mesh()
    {
        using var house = new GhostHouse();
        var ghost = house.Ghost;
        house.PlaceGhost(-6, 0, 0);
        house.PlacePlayer(-6, 6);
        house.Step(2);
        house.Get<EnemyCall>("Vase").CallEnemy();
        Assert.True(Game.Enemy.Enemy.IsNoPoint(ghost.lastSawPoint));
        Assert.True(ghost.seePlayer);

        // Unseen, and long after any lost time, a call wins even over a look-around.
        using var quiet = new GhostHouse();
        ghost = quiet.Ghost;
        quiet.PlaceGhost(-6, 0, 0);
        ghost.searchState = 1;
        quiet.Get<EnemyCall>("Vase").CallEnemy();
        Assert.Equal(0, ghost.searchState);
        Assert.Equal(new Vector3(6, 0, 6), ghost.lastSawPoint);
        quiet.RunUntil(() => ghost.searchState == 1, 12, "arrival at the call");
        Assert.True(quiet.Distance(new Vector3(6, 0, 6)) <= 2f);
    }

    [Fact]
    public void A_call_during_a_look_around_sends_her_on_at_once_but_the_look_around_still_ends_the_search()
    {
        using var house = new GhostHouse();
        var ghost = house.Ghost;
        ghost.patrolTime = 3f;
        house.PlaceGhost(0, 0, 0);
        ghost.CallEnemy(new Vector3(0, 0, 1));
        house.Step();
        Assert.Equal(1, ghost.searchState);

        // Called to a far point a second into the look-around: she leaves at once...
        house.Run(1);
        ghost.CallEnemy(new Vector3(-8, 0, 8));
        house.Run(0.5);
        Assert.Equal(0, ghost.searchState);
        Assert.True(house.Agent.Velocity.Length() > 0.5f);

        // ...but when the look-around's time is up the called point is dropped, unreached.
        house.Run(1.6);
        Assert.True(Game.Enemy.Enemy.IsNoPoint(ghost.lastSawPoint));
        Assert.True(house.Distance(new Vector3(-8, 0, 8)) > 2f);
        Assert.NotEqual(-1, ghost.wpID);
    }

    [Fact]
    public void A_noise_with_no_ghost_to_call_is_only_written_down()
    {
        var host = new EngineHost();
        var vase = host.CreateObject("Vase").AddComponent<EnemyCall>();
        vase.CallEnemy();
        Assert.Null(vase.enemy);
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("no ghost to call", StringComparison.Ordinal));
    }
}
