/*
 * Drives hiding places through simulated input, mostly in an InteractionRoom that the test creates
 * and disposes itself. Enter stands the player in front of a place and presses Interact, Drag
 * moves the pointer over the look field, and the assertions compare the player's state with the
 * values held by the HidePlace. Entering has to come before "Unhide", since leaving depends on the
 * place stored in player.hidePlace. The last test builds a bare host instead, to check how a place
 * gets its player.
 */
using System.Numerics;
using Velmorra.Boot;
using Velmorra.CommandLine;
using Velmorra.Engine.Animation;
using Velmorra.Engine.Scenes;
using Velmorra.Game.Input;
using Velmorra.Game.Player;
using Velmorra.Game.Tests.Automation;

namespace Velmorra.Game.Tests.Player;

/// <summary>Hiding in the fixture room's bed and chest: in through the ray, looking within limits, out with "Unhide".</summary>
public class HidePlaceTests
{
    /// <summary>
    /// Columns: object name, floor x and z to stand on, clip and sound for entering, clip and sound
    /// for leaving. The bed uses one sound for both directions, the chest two different ones.
    /// </summary>
    public static TheoryData<string, float, float, string, string, string, string> Places => new()
    {
        { "MasterBed", 8.5f, 0f, "BedHide", "hide_bed", "BedUnhide", "hide_bed" },
        { "ToyChest", 14f, -1.4f, "ChestLidClose", "chest_close", "ChestLidOpen", "chest_open" },
    };

    private static void Enter(InteractionRoom room, string place, float x, float z)
    {
        room.LookFrom(x, z, room.Object(place).Transform.Position);
        // Checks the aim before the press, so that a ray hitting something else fails here and not
        // later as a hiding error.
        Assert.Same(room.Object(place), room.Interact.RayCastCheck());
        room.Press("Interact");
    }

    /// <summary>Drags the look field by this many pixels a frame for a number of frames.</summary>
    private static void Drag(InteractionRoom room, Vector2 perFrame, int frames)
    {
        var field = room.Get<FixedTouchField>("LookField");
        field.Pressed = true;
        // Starting from the current pointer position keeps movement made before the drag out of
        // its first frame.
        field.PointerOld = room.Host.Pointers.MousePosition;
        for (var i = 0; i < frames; i++)
        {
            room.Host.Pointers.MousePosition += perFrame;
            room.Step();
        }

        field.Pressed = false;
        // One more frame lets the released field take effect before the caller reads the view
        // angles.
        room.Step();
    }

    /// <summary>
    /// Smallest angle between two yaws, whichever side of 0 they lie on. For 350 and 10: 350 - 10 +
    /// 180 = 520 wraps to 160, minus 180 is -20, so the gap is 20 and not 340.
    /// </summary>
    private static float YawGap(float a, float b) => MathF.Abs(Rotation.Wrap360(a - b + 180f) - 180f);

    [Theory]
    [MemberData(nameof(Places))]
    public void Hiding_holds_the_player_inside_looking_within_the_place_limits_and_unhide_lets_them_out(
        string name, float x, float z, string hideClip, string hideSound, string unhideClip, string unhideSound)
    {
        using var room = new InteractionRoom();
        var place = room.Get<HidePlace>(name);
        var player = room.Player;
        Assert.Same(player, place.player);
        Enter(room, name, x, z);

        Assert.Same(place, player.hidePlace);
        Assert.True(Vector3.Distance(place.enterPlace.Position, player.Transform.Position) < 1e-3f);
        // Horizontal limits are offsets from the yaw of the enter place, so a yaw of 90 with
        // offsets of -30 and 30 would allow 60 to 120. The names cross over: clampCameraX feeds
        // clampYaxis, the rotation about Y, while clampCameraY is copied unchanged into
        // clampXaxis, the pitch.
        var yaw = place.enterPlace.EulerAngles.Y;
        Assert.True(player.clampByY);
        Assert.Equal(new Vector2(yaw + place.clampCameraX.X, yaw + place.clampCameraX.Y), player.clampYaxis);
        Assert.Equal(place.clampCameraY, player.clampXaxis);
        Assert.True(player.lockedMovement);
        Assert.True(player.crouch);
        Assert.Equal(player.crouchHeight, player.characterController.Height);
        Assert.Equal(new Vector3(0, player.cameraCrouchOffset, 0), player.cameraTransform.LocalPosition);
        Assert.True(player.imageExitHidePlace!.Enabled);
        Assert.True(player.imageStand!.Enabled, "hiding does not change the stand icon");
        Assert.True(place.hidePlaceAnimation!.IsPlaying(hideClip));
        var sound = Assert.Single(room.PlaysOf(hideSound));
        Assert.Equal(place.Transform.Position, sound.Position);

        // Inside, the stick moves nothing and the look stays within the limits.
        room.Host.Input.SetAxis("Vertical", 1);
        room.Run(0.5);
        room.Host.Input.SetAxis("Vertical", 0);
        Assert.True(Vector3.Distance(place.enterPlace.Position, player.Transform.Position) < 1e-3f);
        // 40 pixels over 50 frames is 2000 pixels, enough to run into the limit. clampY has to
        // equal the limit exactly, while the body's yaw goes through YawGap because Euler angles
        // may come back wrapped by 360.
        Drag(room, new Vector2(40, 0), 50);
        Assert.Equal(player.clampYaxis.Y, player.clampY);
        Assert.True(YawGap(player.Transform.EulerAngles.Y, player.clampYaxis.Y) < 0.5f);
        // The accumulated angle stopped at the upper limit, so no overshoot has to be undone and
        // the same 2000 pixels carry the view to the lower limit.
        Drag(room, new Vector2(-40, 0), 50);
        Assert.True(YawGap(player.Transform.EulerAngles.Y, player.clampYaxis.X) < 0.5f);
        Drag(room, new Vector2(0, 40), 50);
        Assert.InRange(player.clampX, place.clampCameraY.X, place.clampCameraY.Y);

        // Needed for the bed, whose leaving sound is also "hide_bed": the earlier play would make
        // Assert.Single find two.
        room.Audio.Clear();
        room.Press("Unhide");
        Assert.Null(player.hidePlace);
        Assert.True(Vector3.Distance(place.outPlace.Position, player.Transform.Position) < 0.05f);
        Assert.False(player.clampByY);
        // Leaving puts back the full pitch range of -90 to 90 in place of the limits of the hiding
        // place.
        Assert.Equal(new Vector2(-90, 90), player.clampXaxis);
        Assert.False(player.lockedMovement);
        Assert.False(player.crouch);
        Assert.Equal(player.walkSpeed, player.moveSpeed);
        Assert.Equal(player.normalHeight, player.characterController.Height);
        Assert.False(player.imageExitHidePlace.Enabled);
        Assert.True(player.imageStand.Enabled);
        Assert.False(player.imageCrouch!.Enabled);
        Assert.True(place.hidePlaceAnimation.IsPlaying(unhideClip));
        Assert.Equal(place.Transform.Position, Assert.Single(room.PlaysOf(unhideSound)).Position);

        var outside = player.Transform.Position;
        room.Host.Input.SetAxis("Vertical", 1);
        room.Run(0.5);
        Assert.True(Vector3.Distance(outside, player.Transform.Position) > 0.5f, "out of hiding, the player walks again");
    }

    [Fact]
    public void Hiding_ends_a_limp_and_leaving_frees_the_legs_at_once_while_the_blood_keeps_pulsing()
    {
        using var room = new InteractionRoom();
        var player = room.Player;
        player.PlayerLegsBreak();
        Assert.True(player.lockedMovement);
        var blood = room.Get<ClipPlayer>("Blood");
        Assert.True(blood.IsPlaying("BloodPulse"));

        Enter(room, "MasterBed", 8.5f, 0f);
        // Runs one second past the leg-fix time. If that wait were still active, it would have
        // unlocked the movement while the player is hidden.
        room.Run(player.legsFixTime + 1);
        Assert.True(player.lockedMovement, "the leg-fix wait ended when the player hid");
        Assert.True(blood.IsPlaying("BloodPulse"));

        room.Press("Unhide");
        // Unhide unlocks the movement in the same frame, with no remaining leg-fix time to sit
        // out.
        Assert.False(player.lockedMovement);
        Assert.False(player.crouch);
        Assert.Equal(player.walkSpeed, player.moveSpeed);
        room.Run(1);
        Assert.True(blood.IsPlaying("BloodPulse"), "nothing fades the blood");
    }

    [Fact]
    public void A_second_place_entered_from_inside_the_first_is_the_one_left()
    {
        using var room = new InteractionRoom();
        var chest = room.Get<HidePlace>("ToyChest");
        Enter(room, "MasterBed", 8.5f, 0f);
        // Fires the chest's event directly, without aiming the ray from inside the bed.
        room.Get<InteractCallEvent>("ToyChest").InteractCall();
        Assert.Same(chest, room.Player.hidePlace);
        Assert.True(Vector3.Distance(chest.enterPlace.Position, room.Player.Transform.Position) < 1e-3f);

        room.Audio.Clear();
        room.Press("Unhide");
        Assert.True(Vector3.Distance(chest.outPlace.Position, room.Player.Transform.Position) < 0.05f);
        Assert.Single(room.PlaysOf("chest_open"));
        // The player holds one hidePlace, which the chest replaced. Nothing returns to the bed, so
        // its leaving sound must not play.
        Assert.Empty(room.PlaysOf("hide_bed"));
    }

    [Fact]
    public void Unhide_does_nothing_once_the_hiding_place_is_forgotten()
    {
        using var room = new InteractionRoom();
        Enter(room, "ToyChest", 14f, -1.4f);
        room.Player.hidePlace = null; // what a respawn does
        var at = room.Player.Transform.Position;
        room.Audio.Clear();
        room.Press("Unhide");
        // Exact equality, without a tolerance: with hidePlace null the press must not move the
        // player at all.
        Assert.Equal(at, room.Player.Transform.Position);
        Assert.Empty(room.Audio.Plays);
        Assert.True(room.Player.imageExitHidePlace!.Enabled, "only leaving a place hides the button");
    }

    [Fact]
    public void A_hiding_place_written_before_the_player_finds_it_by_the_first_frame()
    {
        var dataDir = Directory.CreateTempSubdirectory("velmorra-bed-").FullName;
        try
        {
            var host = GameBoot.CreateHost(new LaunchOptions { Headless = true, DataDirectory = dataDir, ContentRoots = [Fixtures.Root("Interaction")] });
            host.Scenes.LoadNow("BedBeforePlayer");
            // A single frame has to be enough for the place to find its player, even with the
            // place ahead of the player in the scene.
            host.Step(0.02f);
            Assert.Same(host.FindFirst<PlayerController>(), host.FindFirst<HidePlace>()!.player);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
