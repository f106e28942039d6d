using System.Numerics;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;
using Velmorra.Game.Level;

namespace Velmorra.Game.Tests.GhostMode;

public sealed class GhostPlayerTests
{
    /// <summary>A mouse drag over the look field, (dx, dy) screen pixels a frame, y up.</summary>
    private static void Drag(GhostRoom room, float dx, float dy, int frames = 1)
    {
        var field = room.Ghost.touchField;
        var pointers = room.Host.Pointers;
        field.PointerId = -1;
        field.PointerOld = pointers.MousePosition;
        field.Pressed = true;
        for (var i = 0; i < frames; i++)
        {
            pointers.MousePosition += new Vector2(dx, dy);
            room.Step();
        }

        field.Pressed = false;
        room.Step(2);
    }

    [Fact]
    public void Looking_up_past_the_limit_stops_the_camera_straight_up_and_a_drag_down_tilts_it_at_once()
    {
        using var room = new GhostRoom();
        var ghost = room.Ghost;

        Drag(room, 0, 40, frames: 10);
        Assert.Equal(90f, ghost.clampX);
        var up = Vector3.Transform(Rotation.Forward, ghost.cameraTransform.Rotation);
        Assert.True(up.Y > 0.999f, $"camera forward {up}");

        Drag(room, 0, -10);
        Assert.True(ghost.clampX < 90f);
        var after = Vector3.Transform(Rotation.Forward, ghost.cameraTransform.Rotation);
        Assert.True(after.Y < 0.999f);
    }

    [Fact]
    public void Without_a_yaw_limit_the_body_turns_on_and_the_accumulator_grows()
    {
        using var room = new GhostRoom();
        Drag(room, 60, 0, frames: 30);
        Assert.True(room.Ghost.clampY > 360f, $"clampY {room.Ghost.clampY}");
    }

    [Fact]
    public void The_stick_walks_the_ghost_along_its_facing_at_the_difficulty_speed()
    {
        using var room = new GhostRoom();
        // Backwards, away from the prey that stands in front.
        room.Host.Input.SetAxis("Vertical", -1f);
        room.Run(1);
        room.Host.Input.SetAxis("Vertical", 0f);
        var z = room.Ghost.Transform.Position.Z;
        Assert.InRange(z, -3.1f, -2.5f);
        Assert.InRange(MathF.Abs(room.Ghost.Transform.Position.X), 0f, 0.01f);
    }

    [Fact]
    public void Locked_the_ghost_ignores_stick_and_drags_and_look_only_still_turns()
    {
        using var room = new GhostRoom();
        var ghost = room.Ghost;
        ghost.locked = true;
        room.Host.Input.SetAxis("Horizontal", 1f);
        Drag(room, 30, 0, frames: 5);
        room.Run(0.5);
        Assert.Equal(0f, ghost.clampY);
        Assert.InRange(ghost.Transform.Position.X, -0.01f, 0.01f);

        ghost.locked = false;
        ghost.lockedMovement = true;
        Drag(room, 30, 0, frames: 5);
        Assert.True(ghost.clampY > 0f);
        Assert.InRange(ghost.Transform.Position.X, -0.01f, 0.01f);
    }

    [Fact]
    public void Crouching_needs_the_ground_and_standing_up_needs_head_room()
    {
        using var room = new GhostRoom();
        var ghost = room.Ghost;

        room.Press("Crouch");
        Assert.True(ghost.crouch);
        Assert.Equal(1.5f, ghost.moveSpeed);
        Assert.True(ghost.imageCrouch!.Enabled && !ghost.imageStand!.Enabled);
        room.Run(1);
        Assert.Equal(1f, ghost.characterController.Height, 2);
        Assert.Equal(0.2f, ghost.cameraTransform.LocalPosition.Y, 2);

        // A low ceiling just above the crouched head keeps it down.
        var ceiling = room.Host.CreateObject("Ceiling");
        ceiling.Transform.Position = new Vector3(0, 1.6f, 0);
        ceiling.AddComponent<BoxCollider>().Size = new Vector3(4, 0.2f, 4);
        room.Step();
        room.Press("Crouch");
        Assert.True(ghost.crouch);

        room.Host.Destroy(ceiling);
        room.Step();
        room.Press("Crouch");
        Assert.False(ghost.crouch);
        Assert.Equal(3f, ghost.moveSpeed);

        // In the air the button does nothing.
        ghost.Transform.Position = new Vector3(0, 6, 0);
        room.Step(2);
        Assert.False(ghost.isGrounded);
        room.Press("Crouch");
        Assert.False(ghost.crouch);
    }

    [Fact]
    public void With_nothing_overhead_the_head_room_reads_three_units()
    {
        using var room = new GhostRoom();
        Assert.Equal(3f, room.Ghost.CheckDistance());
    }

    [Fact]
    public void The_ray_lights_the_button_on_tagged_things_and_an_untagged_one_in_front_hides_them()
    {
        using var room = new GhostRoom();
        var lid = room.Object("Lid");
        room.LookFrom(10, -1.4f, lid.Transform.Position);
        Assert.True(room.Reach.interactButton!.Enabled);
        Assert.Same(lid, room.Reach.RayCastCheck());

        var screen = room.Host.CreateObject("Screen");
        screen.Transform.Position = new Vector3(10, 1.1f, -0.9f);
        screen.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0.05f);
        room.Step(2);
        Assert.Null(room.Reach.RayCastCheck());
        Assert.False(room.Reach.interactButton!.Enabled);
    }

    [Fact]
    public void Interact_opens_a_lid_through_its_event_and_a_door_through_its_face()
    {
        using var room = new GhostRoom();
        var chest = room.Get<Velmorra.Game.GhostMode.ChestPreyHidePlace>("Lid");
        room.LookFrom(10, -1.4f, chest.Transform.Position);
        room.Press("Interact");
        Assert.True(chest.isOpened);
        Assert.Equal(1, room.PlaysOf("chest_open"));

        var door = room.Get<Door>("WardrobeDoor");
        room.LookFrom(10, -8f, door.Transform.Position + new Vector3(0, 1.1f, 0));
        room.Press("Interact");
        Assert.Equal(1, door.state);
    }

    [Fact]
    public void A_caught_prey_locks_the_ghost_through_the_catch_timeline_and_its_end_counts_the_catch()
    {
        using var room = new GhostRoom();
        var ghost = room.Ghost;
        room.LookFrom(0, 0.4f, room.Prey.Transform.Position);
        room.Press("Interact");

        Assert.True(ghost.locked && ghost.lockedMovement);
        Assert.False(room.Prey.ActiveSelf);
        Assert.True(ghost.catchTimeline.IsPlaying);
        Assert.Contains(room.Host.Log.Lines, l => l.Text == "Play choked animation on human prey and ghost and camera anim, then win");
        Assert.Equal(1, room.PlaysOf("prey_choked"));

        room.Run(1.0);
        Assert.NotEqual(Vector3.Zero, ghost.cameraAnimation.Transform.LocalPosition);
        while (ghost.catchTimeline.IsPlaying)
        {
            room.Step();
        }

        Assert.InRange(room.Host.Time.Time, 2.6f, 3.2f);
        Assert.False(ghost.locked || ghost.lockedMovement);
        Assert.Equal(Vector3.Zero, ghost.cameraAnimation.Transform.LocalPosition);
        Assert.Equal(1, room.Flow.preyHuntedCount);
        Assert.True(room.Mover.isFindingAnotherPrey);
    }
}
