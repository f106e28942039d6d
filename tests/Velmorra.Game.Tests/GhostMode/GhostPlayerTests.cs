/*
 * Checks how the ghost answers to input on the real level: look limits, walking speed, locks,
 * crouching and the interact ray. Open loads the level and waits until the ghost is unlocked,
 * since a locked ghost ignores input; the tests then act through LevelRig and GhostHands and read
 * the controller's fields. At the sensitivity in use, two pixels of drag make one degree, and the
 * expected angles rest on that. The last test uses a GhostRoom instead and asks the controller
 * directly.
 */
using System.Numerics;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;
using Velmorra.Game.GhostMode;
using Velmorra.Game.Tests.Levels;

namespace Velmorra.Game.Tests.GhostMode;

/// <summary>The ghost player on the shipped level, moved with the look field, the stick and the crouch button.</summary>
public sealed class GhostPlayerTests
{
    /// <summary>
    /// Looked up through the static Instance on each use, so it has a value only once a level is
    /// loaded.
    /// </summary>
    private static PlayerGhostController Ghost => GhostModeGameplayManager.Instance!.player;

    private static LevelRig Open()
    {
        var rig = new LevelRig("Act1Ghost", "0/GHOST_MODE/0");
        rig.RunUntil(() => !Ghost.locked, 5, "the ghost in control");
        return rig;
    }

    [Fact]
    public void Looking_up_past_the_limit_stops_the_camera_straight_up_and_a_drag_down_tilts_it_at_once()
    {
        using var rig = Open();

        // 200 pixels at sensitivity 50 is 100 degrees: past the 90 of the limit.
        rig.LookDrag(new Vector2(0, 200));
        Assert.Equal(90f, Ghost.clampX);
        Assert.True(GhostHands.Eye.Forward.Y > 0.999f, $"camera forward {GhostHands.Eye.Forward}");

        // 20 pixels are 10 degrees, so 90 becomes 80. Had the surplus of the first drag been kept,
        // 100 would only fall to 90 and the camera would not move.
        rig.LookDrag(new Vector2(0, -20));
        Assert.Equal(80f, Ghost.clampX, 1);
        Assert.True(GhostHands.Eye.Forward.Y < 0.99f);
    }

    [Fact]
    public void Without_a_yaw_limit_the_body_turns_on_and_the_accumulator_grows()
    {
        using var rig = Open();
        var start = Ghost.clampY;
        // Each drag of 300 pixels is 150 degrees; the sum of 450 shows that clampY is not wrapped
        // at 360.
        for (var i = 0; i < 3; i++)
        {
            rig.LookDrag(new Vector2(300, 0));
        }

        Assert.Equal(450f, Ghost.clampY - start, 1);
    }

    [Fact]
    public void The_stick_walks_the_ghost_along_its_facing_at_the_difficulty_speed()
    {
        using var rig = Open();
        // Turn from the spawn's facing (south, over the hall) to the west along the landing.
        rig.LookDrag(new Vector2(180, 0));
        var from = Ghost.Transform.Position;
        Assert.Equal(3.2f, Ghost.moveSpeed);

        rig.GhostStick(new Vector2(0, 1), 0.5);

        var moved = Ghost.Transform.Position - from;
        // West is negative X. Half a second at 3.2 is 1.6 units, and the range allows for a little
        // loss or gain at the ends of the push.
        Assert.InRange(-moved.X, 1.45f, 1.7f);
        Assert.InRange(MathF.Abs(moved.Z), 0f, 0.05f);
    }

    [Fact]
    public void Locked_the_ghost_ignores_stick_and_drags_and_look_only_still_turns()
    {
        using var rig = Open();
        var from = Ghost.Transform.Position;
        var yaw = Ghost.clampY;
        // The full lock must leave yaw and position exactly as they were, hence the comparisons
        // without tolerance.
        Ghost.locked = true;
        rig.LookDrag(new Vector2(60, 0));
        rig.GhostStick(new Vector2(1, 0), 0.5);
        Assert.Equal(yaw, Ghost.clampY);
        Assert.Equal(from, Ghost.Transform.Position);

        Ghost.locked = false;
        Ghost.lockedMovement = true;
        rig.LookDrag(new Vector2(60, 0));
        rig.GhostStick(new Vector2(1, 0), 0.5);
        // 60 pixels are 30 degrees, counted from the first yaw because the drag made under the
        // full lock added nothing.
        Assert.Equal(yaw + 30f, Ghost.clampY, 1);
        Assert.InRange(Vector3.Distance(from, Ghost.Transform.Position), 0f, 0.01f);
    }

    [Fact]
    public void Crouching_needs_the_ground_and_standing_up_needs_head_room()
    {
        using var rig = Open();
        var ghost = Ghost;

        rig.Tap("CrouchButton");
        Assert.True(ghost.crouch);
        Assert.Equal(ghost.crouchSpeed, ghost.moveSpeed);
        Assert.True(ghost.imageCrouch!.Enabled && !ghost.imageStand!.Enabled);
        // The crouch flag, speed and icons are checked right after the tap, but the body height
        // and camera offset only after a second.
        rig.Run(1);
        Assert.Equal(ghost.crouchHeight, ghost.characterController.Height, 2);
        Assert.Equal(ghost.cameraCrouchOffset, ghost.cameraTransform.LocalPosition.Y, 2);

        // A low ceiling just above the crouched head keeps it down.
        var feet = GhostHands.GhostFeet;
        var ceiling = rig.Host.CreateObject("LowCeiling");
        ceiling.Transform.Position = feet + new Vector3(0, 1.5f, 0);
        // The box is 0.2 thick around a centre 1.5 above the feet, so its underside is at 1.4.
        ceiling.AddComponent<BoxCollider>().Size = new Vector3(2, 0.2f, 2);
        // A frame passes after the ceiling is added, and again after it is destroyed, before the
        // button is tapped.
        rig.Step();
        rig.Tap("CrouchButton");
        Assert.True(ghost.crouch);

        rig.Host.Destroy(ceiling);
        rig.Step();
        rig.Tap("CrouchButton");
        Assert.False(ghost.crouch);
        Assert.Equal(3.2f, ghost.moveSpeed);

        // In the air (high over the hall) the button does nothing.
        rig.PlaceGhost(new Vector3(7.5f, 5.5f, 3f), 0);
        // PlaceGhost has already run two frames, so isGrounded is read for the new spot and not
        // for the landing.
        Assert.False(ghost.isGrounded);
        rig.Tap("CrouchButton");
        Assert.False(ghost.crouch);
    }

    [Fact]
    public void The_ray_lights_the_interact_button_on_tagged_things_and_an_untagged_one_in_front_hides_them()
    {
        using var rig = Open();
        var reach = Ghost.GetComponentInChildren<GhostModeInteract>()!;
        var chest = rig.Object("ToyChest");
        var lid = chest.GetComponentInChildren<ChestPreyHidePlace>()!;
        var at = chest.Transform.Position;
        rig.Run(1); // the lids shut themselves at the start
        rig.GhostLookFrom(new Vector3(at.X, 3.3f, at.Z + 1.1f), lid.Transform.Position + new Vector3(0, 0.05f, 0.25f));
        Assert.True(reach.interactButton!.Enabled);
        var hit = reach.RayCastCheck();
        // The ray may meet the lid itself or a direct child of it; both count as the lid.
        Assert.True(hit != null && (hit == lid.GameObject || hit.Transform.Parent == lid.Transform), $"the ray meets {hit?.Name}");

        // The thin box stands 0.7 in front of the chest with the ghost at 1.1, so the ray meets it
        // first. It has no tag, and the check must return null instead of looking through to the
        // lid.
        var screen = rig.Host.CreateObject("Screen");
        screen.Transform.Position = new Vector3(at.X, 4.1f, at.Z + 0.7f);
        screen.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0.05f);
        // RayCastCheck casts when it is called, while the button's state is left to the running
        // frames.
        rig.Step(2);
        Assert.Null(reach.RayCastCheck());
        Assert.False(reach.interactButton!.Enabled);
    }

    [Fact]
    public void With_nothing_overhead_the_head_room_reads_three_units()
    {
        using var room = new GhostRoom();
        Assert.Equal(3f, room.Ghost.CheckDistance());
    }
}
