/*
 * Plays out what happens after the ghost sees the player get into a hiding place. SeenHiding
 * brings a test to the moment she arrives there, with searchState at 2 and her wait beginning; the
 * tests then let the wait run out or take the player out first. A bed ends in catchPlayerState 4,
 * a kill with no turning phase, while a chest goes through 1 and 2 like a catch in the open. When
 * the place turns out to be empty, she must get her agent back and forget the place.
 */
using System.Numerics;
using Velmorra.Game.Player;

namespace Velmorra.Game.Tests.Enemy;

/// <summary>Checking the hiding place she saw the player enter, and the kill there.</summary>
public class HidingTests
{
    /// <summary>She sees the player beside the place, who then gets in; she walks to its spot and waits there.</summary>
    private static void SeenHiding(GhostHouse house, HidePlace place, float ghostX, float ghostZ, float yaw)
    {
        house.PlaceGhost(ghostX, ghostZ, yaw);
        var outside = place.outPlace.Position;
        house.PlacePlayer(outside.X, outside.Z);
        house.Step(2);
        // Sight has to come before the player gets in, since she does not search for a player who
        // hid unseen.
        Assert.True(house.Ghost.seePlayer, "she should see the player get in");
        place.Interact();
        Assert.Same(place, house.Ghost.playerHidePlace);
        // The hiding place is now her target, so no last-seen point may remain beside it.
        Assert.True(Game.Enemy.Enemy.IsNoPoint(house.Ghost.lastSawPoint));
        house.RunUntil(() => house.Ghost.searchState == 2, 8, "arrival at the hiding place");
    }

    [Fact]
    public void At_a_bed_she_waits_at_its_spot_then_kills_without_turning_and_the_kill_wait_is_four_seconds()
    {
        using var house = new GhostHouse();
        var ghost = house.Ghost;
        var spot = house.Bed.enemyPosition!;
        SeenHiding(house, house.Bed, -8, 0, 270);
        Assert.False(house.Agent.Enabled);
        Assert.True(Engine.Scenes.Rotation.Angle(ghost.Transform.Rotation, spot.Rotation) < 0.01f);
        Assert.True(house.Distance(spot.Position) <= house.Agent.StoppingDistance + 0.1f);

        var waited = house.RunUntil(() => ghost.catchPlayerState == 4, 5, "the kill at the bed");
        var killedAt = house.Now;
        // SeenHiding returned on her arrival, so this time is the wait alone, with three frames of
        // slack.
        Assert.InRange(waited, ghost.wayPointWaitTime, ghost.wayPointWaitTime + (3 * GhostHouse.Dt));

        // Placed at the spot; the player and the camera face her level, in the same frame.
        Assert.Equal(spot.Position, ghost.Transform.Position);
        var toGhost = ghost.Transform.Position - house.Player.Transform.Position;
        // Flattened because the player and the camera are expected to face her level, not to look
        // up or down at her.
        toGhost.Y = 0;
        Assert.True(Vector3.Dot(house.Player.Transform.Forward, Vector3.Normalize(toGhost)) > 0.9999f);
        Assert.True(Vector3.Dot(house.Player.cameraTransform.Forward, Vector3.Normalize(toGhost)) > 0.999f);
        // The bed kill sets HitID to 1, where the open and chest kills leave it at 0.
        Assert.Equal(1, ghost.animator.GetInteger("HitID"));
        Assert.True(house.Player.locked);
        Assert.True(house.Player.cameraAnimation.IsPlaying("CameraHitBed"));
        house.Step();
        Assert.Contains("KillBed1", new[] { ghost.animator.CurrentStateName, ghost.animator.NextStateName });

        // A second longer than the 3-second wait after an open or chest kill.
        Assert.InRange(house.KillWaitSince(killedAt), 4 - 0.001, 4 + 0.001);
        house.UntilRespawn();
        Assert.Equal(4, house.Flow.lifeCount);
        Assert.Equal(0, ghost.catchPlayerState);
        Assert.True(house.Agent.Enabled);

        // The respawn ends the search at the bed: she is back on patrol, not stuck at its spot.
        Assert.Equal(0, ghost.searchState);
        Assert.Null(ghost.playerHidePlace);
        house.Run(1);
        Assert.NotEqual(-1, ghost.wpID);
        // A chosen waypoint alone would not show that she left, so her speed is checked too.
        Assert.True(house.Agent.Velocity.Length() > 0.5f);
    }

    [Fact]
    public void At_a_chest_the_lid_opens_and_the_catch_goes_on_as_in_the_open()
    {
        using var house = new GhostHouse();
        var ghost = house.Ghost;
        SeenHiding(house, house.Chest, -14, -12, 0);
        // Earlier sounds are cleared so that the single scream found below belongs to this catch.
        house.Audio.Clear();

        // Unlike the bed, the chest leads to state 1, so both still have to turn before the kill
        // at state 2.
        house.RunUntil(() => ghost.catchPlayerState == 1, 5, "the catch at the chest");
        Assert.True(house.Get<Engine.Animation.ClipPlayer>("Lid").IsPlaying("ChestLidOpen"));
        var scream = Assert.Single(house.PlaysOf("ghost_scream"));
        Assert.True(Vector3.Distance(scream.Position, ghost.Transform.Position) < 0.01f);
        Assert.True(house.Player.locked);
        Assert.False(house.Agent.Enabled);

        house.RunUntil(() => ghost.catchPlayerState == 2, 3, "the kill after turning");
        var killedAt = house.Now;
        Assert.Equal(0, ghost.animator.GetInteger("HitID"));
        Assert.True(house.Player.cameraAnimation.IsPlaying("CameraHitOpen"));
        Assert.InRange(house.KillWaitSince(killedAt), 3 - 0.001, 3 + 0.001);
    }

    [Fact]
    public void A_player_who_slips_out_unseen_during_the_wait_lets_her_go_on_with_her_agent()
    {
        using var house = new GhostHouse();
        var ghost = house.Ghost;
        SeenHiding(house, house.Bed, -8, 0, 270);
        house.Bed.ExitHidePlace();
        // No step runs between leaving the bed and going to the booth, so she gets no frame in
        // which to see the player outside.
        house.ShutPlayerAway();

        // Her agent was switched off while she waited, so its return marks the end of the wait.
        house.RunUntil(() => house.Agent.Enabled, 4, "the end of the wait");
        Assert.Null(ghost.playerHidePlace);
        Assert.Equal(0, ghost.catchPlayerState);
    }

    [Fact]
    public void A_player_seen_leaving_during_the_wait_stops_it_and_she_stands_until_within_reach()
    {
        using var house = new GhostHouse();
        var ghost = house.Ghost;
        SeenHiding(house, house.Bed, -8, 0, 270);
        house.Bed.ExitHidePlace();

        // In front of her (past the bed's foot), beyond her reach.
        house.PlacePlayer(-15.4f, 2.2f);
        house.Step(2);
        Assert.True(ghost.seePlayer);
        // Runs a second past the full wait, so a kill or a return of her agent that was merely due
        // later would show up below.
        house.Run(ghost.wayPointWaitTime + 1);
        Assert.False(house.Agent.Enabled);
        Assert.Null(ghost.playerHidePlace);
        Assert.Equal(0, ghost.catchPlayerState);

        var standing = ghost.Transform.Position;
        // About 0.68 from her across the floor, the root of 0.65² + 0.2². She has no agent to walk
        // with, so the player has to be brought to her.
        house.PlacePlayer(standing.X - 0.65f, standing.Z + 0.2f);
        house.RunUntil(() => ghost.catchPlayerState == 1, 1, "the catch within reach");
    }

    [Fact]
    public void A_resolution_that_finds_the_place_empty_falls_back_with_the_agent_enabled()
    {
        using var house = new GhostHouse();
        var ghost = house.Ghost;
        SeenHiding(house, house.Bed, -8, 0, 270);
        house.Bed.ExitHidePlace();
        house.ShutPlayerAway();
        // The state is set by hand so that the next step resolves the hiding place while nobody is
        // in it.
        ghost.catchPlayerState = 3;
        house.Step();

        Assert.Equal(0, ghost.catchPlayerState);
        Assert.True(house.Agent.Enabled);
        Assert.Null(ghost.playerHidePlace);
        // The player must stay free, because a lock without a kill would have no respawn to end
        // it.
        Assert.False(house.Player.locked);
    }

    [Fact]
    public void A_player_who_hides_unseen_is_not_searched_for()
    {
        using var house = new GhostHouse();
        // The player gets in straight from the booth, where no ray reaches, so she never saw it
        // happen.
        house.Bed.Interact();
        house.Run(1);
        Assert.Null(house.Ghost.playerHidePlace);
        Assert.NotEqual(2, house.Ghost.searchState);
    }
}
