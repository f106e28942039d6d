/*
 * Pointer gestures are played on the on-screen buttons one frame at a time, while the tests read
 * the named input button and the yaw of the view. A drag goes down on the button, moves in eight
 * equal steps to the left and lifts; it must turn the view and never register as a press. The tap
 * test is the counterpart: a small movement between down and up still drops the item. The same
 * drag is tried for the player and for the ghost.
 */
using System.Numerics;
using Velmorra.Engine.Scenes;
using Velmorra.Game.GhostMode;
using static Velmorra.Game.Tests.Levels.HouseRouteTests;

namespace Velmorra.Game.Tests.Levels;

/// <summary>
/// The on-screen buttons sit in the right thumb's look area: a thumb that lands on one and drags
/// away is looking, and presses nothing; a tap (with a thumb's wobble) still presses.
/// </summary>
public sealed class TouchButtonDragTests
{
    /// <summary>
    /// Down, Move and Up have to carry the same id to count as one gesture.
    /// </summary>
    private const int Thumb = 3;

    [Theory]
    [InlineData("DropButton", "Drop")]
    [InlineData("InteractButton", "Interact")]
    [InlineData("CrouchButton", "Crouch")]
    [InlineData("PauseButton", "Pause")]
    public void A_drag_that_starts_on_a_button_turns_the_view_and_presses_nothing(string button, string name)
    {
        using var rig = FreePlayer();
        Take(rig, "StudyKey");
        // The key in hand is a second witness: if the drag from the drop button acted as a press,
        // the item would be gone.
        var key = rig.Player.inventory.CurrentItem;
        Assert.NotNull(key);
        var at = rig.ScreenPoint(button);
        var yaw = rig.Player.Transform.EulerAngles.Y;
        var pressed = false;

        rig.Host.Pointers.Down(Thumb, at);
        rig.Step();
        // GetButtonDown tells of a press in the current frame, so it is asked after each step and
        // the answers are gathered; one look at the end would miss an earlier press.
        pressed |= rig.Host.Input.GetButtonDown(name);
        for (var i = 1; i <= 8; i++)
        {
            // The offsets run from (-20, 6) to (-160, 48). The last one is also the release point
            // below, so lifting adds no movement.
            rig.Host.Pointers.Move(Thumb, at + new Vector2(-20f * i, 6f * i));
            rig.Step();
            pressed |= rig.Host.Input.GetButtonDown(name);
        }

        rig.Host.Pointers.Up(Thumb, at + new Vector2(-160f, 48f));
        // A tap acts when the thumb lifts, so the frames after the release are watched as well.
        for (var i = 0; i < 3; i++)
        {
            rig.Step();
            pressed |= rig.Host.Input.GetButtonDown(name);
        }

        Assert.False(pressed, $"a drag from {button} pressed \"{name}\"");
        Assert.Same(key, rig.Player.inventory.CurrentItem);
        // Turning left lowers the yaw, and wrapping keeps the difference positive across zero:
        // from 10 to 340 is 10 - 340 = -330, which wraps to 30.
        Assert.True(Rotation.Wrap360(yaw - rig.Player.Transform.EulerAngles.Y) > 20f, $"the drag from {button} did not turn the view left");

        // The view holds once the thumb is up.
        var after = rig.Player.Transform.EulerAngles.Y;
        rig.Step(3);
        Assert.Equal(after, rig.Player.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void A_tap_on_the_drop_button_with_a_thumb_s_wobble_drops_the_item()
    {
        using var rig = FreePlayer();
        Take(rig, "StudyKey");
        var at = rig.ScreenPoint("DropButton");

        rig.Host.Pointers.Down(Thumb, at);
        rig.Step();
        rig.Host.Pointers.Move(Thumb, at + new Vector2(5, -4));
        rig.Step();
        // The wobble is about 6 pixels. The item is still held here, because the drop comes with
        // the release and not with the touch.
        Assert.NotNull(rig.Player.inventory.CurrentItem);
        rig.Host.Pointers.Up(Thumb, at + new Vector2(5, -4));
        rig.Step();

        Assert.Null(rig.Player.inventory.CurrentItem);
    }

    [Theory]
    [InlineData("InteractButton", "Interact")]
    [InlineData("CrouchButton", "Crouch")]
    public void As_the_ghost_a_drag_from_a_button_looks_too(string button, string name)
    {
        using var rig = new LevelRig("Act1Ghost", "0/GHOST_MODE/0");
        var ghost = GhostModeGameplayManager.Instance!.player.Transform;
        var at = rig.ScreenPoint(button);
        // The level gets 2 s to start before the yaw is read, so that only the drag lies between
        // the two readings.
        rig.Run(2);
        var yaw = ghost.EulerAngles.Y;
        var pressed = false;

        rig.Host.Pointers.Down(Thumb, at);
        rig.Step();
        for (var i = 1; i <= 8; i++)
        {
            rig.Host.Pointers.Move(Thumb, at + new Vector2(-20f * i, 0));
            rig.Step();
            pressed |= rig.Host.Input.GetButtonDown(name);
        }

        rig.Host.Pointers.Up(Thumb, at + new Vector2(-160f, 0));
        rig.Step();
        pressed |= rig.Host.Input.GetButtonDown(name);

        Assert.False(pressed, $"a drag from {button} pressed \"{name}\"");
        Assert.True(Rotation.Wrap360(yaw - ghost.EulerAngles.Y) > 20f, $"the drag from {button} did not turn the ghost's view left");
    }
}
