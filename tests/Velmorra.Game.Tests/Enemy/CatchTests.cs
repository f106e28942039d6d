/*
 * Drives the ghost and the player through catches outside hiding places and follows them by the
 * ghost's catchPlayerState. It leaves 0 for 1 while the two turn to each other, reaches 2 at the
 * kill and is back at 0 after the respawn. Each test builds its own GhostHouse, stands the two
 * where it needs them and steps the level until a state is reached. The later tests take away one
 * condition at a time, such as ground contact or her view, to show that it alone prevents the
 * catch.
 */
using System.Numerics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Tests.Enemy;

/// <summary>The catch in the open: its start, the turning to face each other, the kill and the respawn.</summary>
public class CatchTests
{
    [Fact]
    public void A_catch_in_the_open_locks_the_player_turns_both_to_face_each_other_and_kills_into_the_flows_wait()
    {
        using var house = new GhostHouse();
        var ghost = house.Ghost;
        var camera = house.Player.cameraTransform;
        house.PlaceGhost(0, 0, 0);

        // Seen from behind, walking nowhere: she comes for the player.
        house.PlacePlayer(0.4f, 3f, yaw: 0f);
        house.RunUntil(() => ghost.catchPlayerState == 1, 4, "the catch");
        Assert.True(house.Distance(house.Player.Transform.Position) <= ghost.catchDistance);
        var scream = Assert.Single(house.PlaysOf("ghost_scream"));
        Assert.True(Vector3.Distance(scream.Position, ghost.Transform.Position) < 0.01f);
        Assert.True(house.Player.locked);
        Assert.False(house.Agent.Enabled);

        // She turns at no more than the look speed; the camera turns as fast again, since the
        // player it belongs to turns too.
        var maxStep = (ghost.playerLookSpeed * GhostHouse.Dt) + 0.01f;
        var frames = 0;
        while (ghost.catchPlayerState == 1)
        {
            var before = camera.Rotation;
            var ghostBefore = ghost.Transform.Rotation;
            house.Step();
            // The step may have ended the turning, so the speed limit is checked only while state
            // 1 still holds.
            if (ghost.catchPlayerState == 1)
            {
                Assert.True(Rotation.Angle(ghostBefore, ghost.Transform.Rotation) <= maxStep, "she turned too fast");
                Assert.True(Rotation.Angle(before, camera.Rotation) <= 2 * maxStep, "the camera turned too fast");
            }

            Assert.Equal(0f, ghost.animator.GetFloat("Magnitude"));
            // The cap turns a turning that never finishes into a failure instead of an endless
            // loop.
            Assert.True(++frames < 100, "the turning never ended");
        }

        var killedAt = house.Now;
        // The player had their back to her, so about half a turn was due; more than 10 frames
        // shows it was not a snap.
        Assert.True(frames > 10, $"a half turn took only {frames} frames");
        Assert.Equal(2, ghost.catchPlayerState);
        var h = house.Player.Transform.Position - ghost.Transform.Position;
        // Height is dropped so the next two checks compare level facing only. A dot product above
        // 0.9999 means within about 0.8 degrees.
        h.Y = 0;
        h = Vector3.Normalize(h);
        Assert.True(Vector3.Dot(ghost.Transform.Forward, h) > 0.9999f);
        Assert.True(Vector3.Dot(house.Player.Transform.Forward, -h) > 0.9999f);
        Assert.True(Vector3.Dot(camera.Forward, Vector3.Normalize(ghost.head.Position - camera.Position)) > 0.999f);
        Assert.Equal(0, ghost.animator.GetInteger("HitID"));
        Assert.True(house.Player.cameraAnimation.IsPlaying("CameraHitOpen"));
        // The animator is read a frame after the kill, when the kill state may be current or still
        // being blended in, so either name passes.
        house.Step();
        Assert.Contains("KillOpen", new[] { ghost.animator.CurrentStateName, ghost.animator.NextStateName });

        // Measured from the kill, not from the catch, so the turning time does not count towards
        // the 3 seconds.
        Assert.InRange(house.KillWaitSince(killedAt), 3 - 0.001, 3 + 0.001);
        house.UntilRespawn();
        Assert.Equal(4, house.Flow.lifeCount);
        Assert.Equal(0, ghost.catchPlayerState);
        Assert.True(house.Agent.Enabled);
        Assert.True(house.Distance(house.Flow.enemySpawnPoint.Position) < 0.01f);
    }

    [Fact]
    public void A_camera_already_on_her_head_snaps_and_the_kill_starts_in_the_frame_of_the_catch()
    {
        using var house = new GhostHouse();
        var ghost = house.Ghost;
        house.PlaceGhost(0, 0, 0);
        house.Step();
        house.PlacePlayer(0, 0.7f, yaw: 180f);
        for (var i = 0; i < 10 && ghost.catchPlayerState == 0; i++)
        {
            var eye = house.Player.cameraTransform.Position;
            // Aimed afresh before each step, from where the camera is now, so no turning is left
            // to do when the catch comes.
            house.Player.cameraTransform.Rotation = Rotation.LookRotation(ghost.head.Position - eye);
            house.Step();
        }

        // The loop stops at the first state other than 0, so finding 2 here proves that state 1
        // never lasted to the end of a frame.
        Assert.Equal(2, ghost.catchPlayerState);
        Assert.Single(house.PlaysOf("ghost_scream"));
    }

    [Fact]
    public void A_player_in_the_air_cannot_be_caught_until_they_land()
    {
        using var house = new GhostHouse();
        var ghost = house.Ghost;
        // The reach is widened so that distance cannot be what prevents the catch: the spot in the
        // air is 2.5 from her, the root of 2² + 1.5², which is within 3.
        ghost.catchDistance = 3f;
        var inTheAir = new Vector3(0, 2f, 1.5f);

        // One frame in the air out of her sight, so the player knows it is off the ground.
        house.PlaceGhost(0, 0, 180);
        house.Player.Transform.Position = inTheAir;
        house.Step();
        ghost.Transform.Rotation = Quaternion.Identity;
        for (var i = 0; i < 10; i++)
        {
            // Put back before every step, otherwise the player would fall and land during the
            // loop.
            house.Player.Transform.Position = inTheAir;
            house.Step();
            Assert.Equal(0, ghost.catchPlayerState);
        }

        // She did see the player, so sight was not what held the catch back. From here nothing
        // holds the player up.
        Assert.True(ghost.seePlayer);
        house.RunUntil(() => ghost.catchPlayerState == 1, 2, "the catch after landing");
        Assert.True(house.Player.canBeCatchen);
    }

    [Fact]
    public void A_player_within_reach_but_out_of_her_view_is_not_caught()
    {
        using var house = new GhostHouse();
        var ghost = house.Ghost;
        house.PlaceGhost(0, 0, 0);
        // She faces +z and the player stands 0.65 behind her; the next check confirms that this is
        // within reach, leaving only her view to prevent the catch.
        house.PlacePlayer(0, -0.65f);
        Assert.True(house.Distance(house.Player.Transform.Position) <= ghost.catchDistance);
        house.Run(0.5);
        Assert.False(ghost.seePlayer);
        Assert.Equal(0, ghost.catchPlayerState);
    }

    [Fact]
    public void A_respawn_after_an_open_kill_sends_her_back_on_patrol_not_after_the_respawned_player()
    {
        using var house = new GhostHouse();
        var ghost = house.Ghost;
        house.PlaceGhost(0, 0, 0);
        house.PlacePlayer(0, 2.5f, yaw: 0f);
        house.RunUntil(() => ghost.catchPlayerState == 2, 4, "the kill");
        // Sight is still held at the kill, so the checks after the respawn prove that it was
        // cleared.
        Assert.True(ghost.seePlayer);

        house.UntilRespawn();
        house.Step(2);
        Assert.False(ghost.seePlayer);
        Assert.False(ghost.searchPlayer);
        Assert.False(ghost.chasePlayer);
        // A wpID of -1 means no waypoint is chosen, so this also guards the index below.
        Assert.NotEqual(-1, ghost.wpID);
        Assert.True(Vector3.Distance(ghost.wayPoints[ghost.wpID].Position, house.Agent.Destination) < 0.5f, "she heads for a waypoint");
    }
}
