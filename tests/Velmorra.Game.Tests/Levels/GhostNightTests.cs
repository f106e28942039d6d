/*
 * Plays the first house through a LevelRig and checks how the ghost answers what the player does:
 * standing in the open, hiding, making a noise, slipping in and out of her view. Each test takes
 * its own rig from Night, puts the player or her in position, then steps frames and reads her
 * fields, such as seePlayer and catchPlayerState. The noise tests finish in AssertDrawnTo, which
 * has to run while the noise is fresh, since it first reads the point she was called to and then
 * follows her walk there.
 */
using System.Numerics;
using Velmorra.Engine.Audio;
using Velmorra.Engine.UI;
using Velmorra.Game.Player;
using Ghost = Velmorra.Game.Enemy.Enemy;

namespace Velmorra.Game.Tests.Levels;

/// <summary>
/// Velmorra in the first house as shipped (her look-at pass on), met by a player who only has
/// the stick, the look field and the buttons: nothing here calls an operation of hers.
/// </summary>
public class GhostNightTests
{
    /// <summary>
    /// Clearing cutsceneOpening before the first frame skips the opening. The player is still
    /// locked until the first respawn is over, so a test that moved him earlier would be working
    /// against that lock.
    /// </summary>
    private static LevelRig Night(int seed = 12345)
    {
        var rig = new LevelRig(seed: seed, beforeFirstFrame: r => r.Flow.cutsceneOpening = null);
        rig.RunUntil(() => !rig.Player.locked, 5, "the first respawn");
        return rig;
    }

    /// <summary>
    /// Drops the height, so a noise and her own pivot compare by floor plan only: (7, 3.3, 8) and
    /// (7, 0, 8) count as the same place.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Runs until she has been called to (or is already going for) a point near the noise.</summary>
    private static void AssertDrawnTo(LevelRig rig, Vector3 noise, double timeout)
    {
        var ghost = rig.Flow.enemy;
        // Either sign ends the wait: a point is set, or she is already in searchState 1, when the
        // point may be unset.
        rig.RunUntil(() => !Ghost.IsNoPoint(ghost.lastSawPoint) || ghost.searchState == 1, timeout, "the noise to reach her");
        // With no point set there is nothing to compare, and while she sees the player the point
        // need not be the noise's. In both cases the walk below has to carry the test.
        if (!ghost.seePlayer && !Ghost.IsNoPoint(ghost.lastSawPoint))
        {
            Assert.True(Vector2.Distance(Flat(ghost.lastSawPoint), Flat(noise)) < 1.5f, $"she was called to {ghost.lastSawPoint}, the noise was at {noise}");
        }

        // Seeing the player on the way also ends the wait, because a chase may lead her away from
        // the noise.
        rig.RunUntil(() => ghost.seePlayer || Vector2.Distance(Flat(ghost.Transform.Position), Flat(noise)) < 2.5f, 40, "her walk to the noise");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void She_finds_chases_and_catches_a_player_standing_in_the_open_then_goes_back_on_patrol(int seed)
    {
        using var rig = Night(seed);
        var ghost = rig.Flow.enemy;
        rig.StandAt(new Vector3(7.0f, 0f, 3.5f), 180f);
        var chased = false;
        // The latch must stay on the left of the &&: it then runs at each check and remembers a
        // chase that is over by the time the state reaches 2. Swapped, it would be skipped until
        // the kill.
        rig.RunUntil(() => (chased |= ghost.chasePlayer) && ghost.catchPlayerState == 2, 60, "her kill in the open");

        rig.RunUntil(() => !rig.Player.locked, 12, "the respawn");
        // A night starts with 5 lives, as the hiding test below shows, so one kill leaves 4.
        Assert.Equal(4, rig.Flow.lifeCount);
        rig.Step(2);

        // Back on patrol: not after the respawned player, not standing where she killed.
        Assert.False(ghost.chasePlayer);
        Assert.False(ghost.seePlayer);
        // Minus one means no waypoint, so this check also guards the index on the next line.
        Assert.NotEqual(-1, ghost.wpID);
        Assert.True(Vector3.Distance(ghost.wayPoints[ghost.wpID].Position, ghost.agent.Destination) < 0.5f);
    }

    [Fact]
    public void A_player_who_hid_unseen_survives_two_minutes()
    {
        using var rig = Night();
        var ghost = rig.Flow.enemy;
        var bed = rig.Object("MasterBed");
        rig.UseFrom(new Vector3(1.5f, 3.3f, 8.55f), bed.Transform.Position + new Vector3(0, 0.3f, 0), bed);
        Assert.Same(bed.GetComponent<HidePlace>(), rig.Player.hidePlace);

        // walked keeps the farthest straight-line distance from the start, not the path length, so
        // a patrol that goes 5 out and comes back to 1 still counts as 5. caught is latched each
        // frame, because a catch that had ended would not show in the final state.
        var start = ghost.Transform.Position;
        var walked = 0f;
        var caught = false;
        for (var i = 0; i < 120 / LevelRig.Dt; i++)
        {
            rig.Step();
            caught |= ghost.catchPlayerState != 0;
            walked = MathF.Max(walked, Vector3.Distance(start, ghost.Transform.Position));
        }

        Assert.False(caught);
        Assert.Equal(5, rig.Flow.lifeCount);
        Assert.Same(bed.GetComponent<HidePlace>(), rig.Player.hidePlace);
        Assert.True(walked > 3f, "she patrolled meanwhile");
    }

    [Fact]
    public void After_a_kill_in_the_bed_she_saw_him_enter_she_patrols_again_and_the_unhide_button_is_gone()
    {
        using var rig = Night();
        var ghost = rig.Flow.enemy;
        var bed = rig.Object("MasterBed");
        var place = bed.GetComponent<HidePlace>()!;
        var unhide = rig.Object("UnhideButton").GetComponent<Image>()!;

        // He stands by the bed; she is in the doorway, looking in, when he dives under it.
        rig.StandAt(new Vector3(1.5f, 3.3f, 8.55f), 180f);
        rig.LookAt(bed.Transform.Position + new Vector3(0, 0.3f, 0));
        rig.PlaceGhost(new Vector3(4.3f, 3.3f, 9.45f), -90f);
        // She has to see him before the tap. Tapping first would turn this into the unseen hiding
        // of the test above, where she never catches him.
        rig.RunUntil(() => ghost.seePlayer, 1, "her seeing him");
        rig.Tap("InteractButton");
        Assert.Same(place, rig.Player.hidePlace);
        Assert.Same(place, ghost.playerHidePlace);
        Assert.True(unhide.Enabled);

        // A kill at a hiding place shows as state 4, where the one in the open shows as 2.
        rig.RunUntil(() => ghost.catchPlayerState == 4, 15, "her kill at the bed");
        rig.RunUntil(() => !rig.Player.locked, 15, "the respawn");
        Assert.Equal(4, rig.Flow.lifeCount);
        Assert.False(unhide.Enabled, "the unhide button outlived the kill");

        var spawn = rig.Flow.enemySpawnPoint.Position;
        rig.Run(2);
        Assert.Equal(0, ghost.searchState);
        Assert.Null(ghost.playerHidePlace);
        Assert.True(Vector3.Distance(spawn, ghost.Transform.Position) > 1f, "she stands at her spawn instead of patrolling");
    }

    [Theory]
    [InlineData("LivingVase", -0.9f, 0f)] // from the fireplace side of the coffee table
    [InlineData("Vase", 0.9f, 0f)] // from the hall, in front of the console table
    public void A_vase_knocked_off_its_table_draws_her_to_it(string name, float fromX, float fromZ)
    {
        using var rig = Night();
        var vase = rig.Object(name);
        var at = vase.Transform.Position;
        // The offset is added to the vase's own position, with the feet on the ground floor: -0.9
        // in X stands the player 0.9 to the lower-X side of it.
        rig.UseFrom(new Vector3(at.X + fromX, 0f, at.Z + fromZ), at, vase);
        rig.RunUntil(() => vase.Transform.Position.Y < 0.3f, 3, "the vase to fall");
        // Read again after the fall, since the noise is where the vase came down and not where it
        // stood.
        AssertDrawnTo(rig, vase.Transform.Position, 3);
    }

    [Fact]
    public void The_loose_board_on_the_landing_creaks_under_the_player_and_draws_her()
    {
        using var rig = Night();
        var board = rig.Object("CreakingBoard").Transform.Position;
        var audio = (RecordingAudioBackend)AudioSystem.For(rig.Host).Backend;
        rig.StandAt(new Vector3(board.X, 3.3f, board.Z - 1.2f), 0f);
        rig.StickDown(new Vector2(0, 1));
        // Either creak clip will do, but it must sound within 0.1 of the board, so the same clip
        // played elsewhere does not count.
        rig.RunUntil(() => audio.PlaysOf("creak_floor_1").Concat(audio.PlaysOf("creak_floor_2")).Any(c => Vector3.Distance(c.Position, board) < 0.1f), 2, "the board's creak");
        rig.StickUp();
        AssertDrawnTo(rig, board, 1);
    }

    [Fact]
    public void An_item_dropped_from_the_hand_lands_hard_and_draws_her()
    {
        using var rig = Night();
        var key = rig.Object("StudyKey");
        rig.TakeItem(key);
        rig.StandAt(new Vector3(12.5f, 0f, 8.5f), 0f);
        rig.Tap("DropButton");
        Assert.Equal(-1, rig.Player.inventory.CurrentItemID);
        rig.RunUntil(() => key.Transform.Position.Y < 0.2f, 3, "the key to land");
        AssertDrawnTo(rig, key.Transform.Position, 2);
    }

    [Fact]
    public void Her_sight_is_her_cone_though_her_head_turns_to_the_player()
    {
        using var rig = Night();
        var ghost = rig.Flow.enemy;

        // Beside her in the dining room, well outside her 60° either side, standing still.
        rig.PlaceGhost(new Vector3(13.5f, 0f, 3.0f), -90f);
        rig.StandAt(new Vector3(13.5f, 0f, 0.9f), 0f);
        for (var i = 0; i < 50; i++)
        {
            // Her facing as this frame's sight step judges it, before she walks on.
            var toPlayer = rig.Player.Transform.Position - ghost.Transform.Position;
            // The angle comes from the dot product of the two flat directions. At the start he is
            // straight along -Z while she faces -X, so the dot is 0 and the angle 90°. The clamp
            // keeps rounding from pushing the dot past 1, where Acos gives NaN.
            var off = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(Flat(toPlayer)), Vector2.Normalize(Flat(ghost.Transform.Forward))), -1f, 1f)) * 180f / MathF.PI;
            var before = ghost.seePlayer;
            rig.Step();
            // The 2° above her 60° is slack for frames near the edge of the cone. Frames where she
            // already saw him are left out, as only a new sighting is judged.
            if (off > 62f && !before)
            {
                Assert.False(ghost.seePlayer, $"seen {off:0}° off her facing");
            }
        }
    }

    [Fact]
    public void Sight_flickering_at_a_doorway_does_not_stop_her_chase()
    {
        using var rig = Night();
        var ghost = rig.Flow.enemy;

        // He sidesteps in the living room's doorway: in view, then behind its wall, every frame.
        var inView = new Vector3(4.6f, 0f, 3.3f);
        var behindWall = new Vector3(4.6f, 0f, 2.3f);
        rig.StandAt(inView, 90f);
        rig.PlaceGhost(new Vector3(7.6f, 0f, 3.1f), -90f);
        rig.StickDown(new Vector2(1, 0));
        var flips = 0;
        var wasSeen = false;
        for (var i = 0; i < 8 / LevelRig.Dt && ghost.catchPlayerState == 0; i++)
        {
            var at = (i % 2 == 0 ? inView : behindWall) + new Vector3(0, PlayerHands.EyeAboveFeet, 0);
            // Written again each frame, so the held stick cannot carry him out of the two spots.
            rig.Player.Transform.Position = at;
            rig.Step();
            flips += ghost.seePlayer != wasSeen ? 1 : 0;
            wasSeen = ghost.seePlayer;
        }

        rig.StickUp();
        // Without this a steady view of him would pass too. Seen, unseen, seen counts as three
        // flips, because wasSeen starts false.
        Assert.True(flips > 10, $"her sight flipped only {flips} times");
        // The loop also ends when its 8 seconds run out; the state is then still 0 and the test
        // fails.
        Assert.NotEqual(0, ghost.catchPlayerState);
    }
}
