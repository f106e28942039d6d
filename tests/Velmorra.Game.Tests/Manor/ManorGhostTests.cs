/*
 * Runs the standard scene with her left enabled and checks both sides of the hunt: a player in the
 * open loses a life, a hidden one loses none. Both tests start from the same helper, which hands
 * over a rig whose player is already unlocked, and both note the life count before moving the
 * player, since the result is judged against it.
 */
using System.Numerics;
using Velmorra.Game.Player;
using Velmorra.Game.Tests.Levels;

namespace Velmorra.Game.Tests.Manor;

/// <summary>Velmorra hunting the manor as she ships (her patrol, sight, look-at and catch all on), on Restless.</summary>
public class ManorGhostTests
{
    /// <summary>
    /// The caller owns the returned rig and must dispose it.
    /// </summary>
    private static LevelRig Awake()
    {
        var rig = new LevelRig("Act2Standard", "1/STANDARD_MODE/0", beforeFirstFrame: r => r.Flow.cutsceneOpening = null);
        rig.RunUntil(() => !rig.Player.locked, 5, "the first respawn");
        return rig;
    }

    /// <summary>
    /// Each row gives a point on the floor; the body is set 0.87 above it, so the cellar row ends
    /// at y -2.13.
    /// </summary>
    [Theory]
    [InlineData(12f, 0f, 6f)] // the great hall
    [InlineData(10.5f, -3f, 13.5f)] // the wine cellar
    [InlineData(9f, 3.6f, 14.5f)] // the attic
    [InlineData(22f, 0f, 13f)] // the servants' kitchen
    public void She_finds_a_player_standing_in_the_open_within_ninety_seconds(float x, float y, float z)
    {
        using var rig = Awake();
        var lives = rig.Flow.lifeCount;
        rig.Player.Transform.Position = new Vector3(x, y + 0.87f, z);
        rig.RunUntil(() => rig.Flow.lifeCount < lives, 90, $"her to find the player standing at {x}, {y}, {z}");
    }

    [Fact]
    public void A_player_hidden_unseen_survives_two_minutes()
    {
        using var rig = Awake();
        var hand = new PlayerHand(rig, ManorRouteTests.FloorUnder);
        var lives = rig.Flow.lifeCount;
        var bed = hand.Get<HidePlace>("ServantsBed");
        var outAt = bed.outPlace.Position;
        hand.Use(new Vector3(outAt.X, 0, outAt.Z), bed.Transform.Position + new Vector3(0, 0.3f, 0), bed.GameObject);
        Assert.Same(bed, rig.Player.hidePlace);

        var sawHer = false;
        // 6000 steps, two minutes at 50 steps a second. Sight is checked after every step, so even
        // a single step of being seen fails.
        for (var t = 0; t < 120 * 50; t++)
        {
            rig.Step();
            // Despite its name the flag records distance only: it is set once she has been within
            // 4 units of the bed, whether or not anything was in view.
            sawHer |= Vector3.Distance(rig.Flow.enemy.Transform.Position, bed.Transform.Position) < 4f;
            Assert.False(rig.Flow.enemy.seePlayer, $"she saw the hidden player after {t * LevelRig.Dt:0.0} s");
        }

        Assert.Equal(lives, rig.Flow.lifeCount);
        Assert.Same(bed, rig.Player.hidePlace);
        Assert.True(sawHer, "she never came near the servants' hall in two minutes: the test proves nothing");
    }
}
