/*
 * Drives the player through the first house with look drags, input axes, button presses and direct
 * calls, then reads his state, his animations and the recorded sounds. Each test builds its own
 * rig through FreePlayer and disposes of it, so nothing carries over between tests. Drag and Press
 * step the rig after every change of input, giving the game a frame to see it. Timed effects are
 * checked shortly before and after they are due, or after a run long enough for them to finish.
 */
using System.Numerics;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;

namespace Velmorra.Game.Tests.Levels;

/// <summary>The human player in the real first house: look, walk, crouch, fall, footsteps and the catch.</summary>
public class PlayerTests
{
    /// <summary>A level past its opening: no cutscene, the first respawn done, the player free, the ghost still.</summary>
    private static LevelRig FreePlayer()
    {
        return LevelRig.Quiet();
    }

    /// <summary>
    /// The whole move falls between two steps, so the view gets it as one frame's delta and the
    /// expected angle is simply pixels times degrees per pixel.
    /// </summary>
    private static void Drag(LevelRig rig, Vector2 by)
    {
        var field = rig.Player.touchField.GetComponent<RectTransform>()!.ScreenRect.Center;
        rig.Host.Pointers.Down(-1, field);
        rig.Step();
        rig.Host.Pointers.Move(-1, field + by);
        rig.Step();
        rig.Host.Pointers.Up(-1, field + by);
        rig.Step();
    }

    /// <summary>
    /// Maps Euler X to a signed angle, negative when looking up: 310 becomes -50.
    /// </summary>
    private static float Pitch(LevelRig rig)
    {
        var x = rig.Player.cameraTransform.LocalEulerAngles.X;
        return x > 180 ? x - 360 : x;
    }

    /// <summary>
    /// Sensitivity 50 turns the view 50 / 100 = 0.5 degrees per pixel, so 100 pixels give 50
    /// degrees. Note the signs: clampX grows upwards while the camera's X angle falls.
    /// </summary>
    [Fact]
    public void A_100_pixel_drag_up_in_one_frame_at_sensitivity_50_looks_up_50_degrees()
    {
        using var rig = FreePlayer();
        Assert.Equal(50f, rig.Player.mouseSensetivity);
        Drag(rig, new Vector2(0, 100));
        Assert.Equal(50f, rig.Player.clampX, 3);
        Assert.Equal(-50f, Pitch(rig), 1);

        // The yaw is compared as a wrapped difference, since the start angle is not fixed: from
        // 350 to 10 is -340, which wraps to 20.
        var yaw = rig.Player.Transform.EulerAngles.Y;
        Drag(rig, new Vector2(40, 0));
        Assert.Equal(20f, Rotation.Wrap360(rig.Player.Transform.EulerAngles.Y - yaw), 1);
    }

    [Fact]
    public void Looking_past_the_pitch_limit_snaps_straight_up_and_a_downward_drag_turns_back_at_once()
    {
        using var rig = FreePlayer();
        Drag(rig, new Vector2(0, 200));
        Assert.Equal(90f, rig.Player.clampX);
        Assert.Equal(-90f, Pitch(rig), 1);

        // This drag asks for 20 degrees more at the limit and must not be stored. If it were, the
        // 10 degrees down that follow would be used up by the excess and clampX would stay at 90
        // instead of dropping to 80.
        Drag(rig, new Vector2(0, 40));
        Assert.Equal(90f, rig.Player.clampX);
        Assert.Equal(-90f, Pitch(rig), 1);

        Drag(rig, new Vector2(0, -20));
        Assert.Equal(80f, rig.Player.clampX, 3);
        Assert.Equal(-80f, Pitch(rig), 1);
    }

    [Fact]
    public void The_stick_axes_walk_the_player_along_its_own_axes_with_the_walking_clip()
    {
        using var rig = FreePlayer();
        var player = rig.Player;
        var start = player.Transform.Position;
        var forward = player.Transform.Forward;

        rig.Host.Input.SetAxis("Vertical", 1f);
        rig.Run(0.5);
        Assert.True(player.playerMoving);
        Assert.True(player.cameraAnimation.IsPlaying(player.cameraMoveAnimName));
        Assert.Equal(player.moveSpeed * 0.25f, player.cameraAnimation[player.cameraMoveAnimName]!.Speed, 3);
        rig.Host.Input.SetAxis("Vertical", 0f);
        rig.Run(0.3);

        var moved = player.Transform.Position - start;
        Assert.False(player.playerMoving);
        Assert.True(player.isGrounded);
        // Half a second at walkSpeed covers about 0.5 of it; the range leaves room for starting
        // and stopping.
        Assert.InRange(Vector3.Dot(moved, forward), player.walkSpeed * 0.4f, player.walkSpeed * 0.55f);
        Assert.True(MathF.Abs(moved.Y) < 0.05f);
    }

    /// <summary>
    /// The volume is the speed divided by 6: 3 gives 0.5, 6 gives 1 and 1.5 gives 0.25.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.5f)]
    [InlineData(6f, 1f)]
    [InlineData(1.5f, 0.25f)]
    public void A_footstep_plays_a_clip_other_than_the_first_at_a_volume_from_the_speed(float speed, float volume)
    {
        using var rig = FreePlayer();
        var player = rig.Player;
        var backend = (RecordingAudioBackend)AudioSystem.For(rig.Host).Backend;
        player.moveSpeed = speed;
        // Repeated so that a choice of the first clip has many chances to show; a single call
        // could miss it.
        for (var i = 0; i < 20; i++)
        {
            player.FootStepPlay();
        }

        rig.Step();
        Assert.Equal(volume, player.AS.Volume, 4);
        var steps = backend.PlaysOn(player.AS).Where(v => player.footSteps.Contains(v.Clip)).ToList();
        Assert.Equal(20, steps.Count);
        Assert.DoesNotContain(steps, v => v.Clip == player.footSteps[0]);
    }

    [Fact]
    public void Catch_state_1_holds_the_player_standing_and_ends_a_leg_break_wait()
    {
        using var rig = FreePlayer();
        var player = rig.Player;
        // Breaking the legs first leaves the catch both a crouch and a running wait to undo.
        player.PlayerLegsBreak();
        Assert.True(player.crouch);
        player.CatchPlayer(1, string.Empty);

        Assert.True(player.locked);
        Assert.False(player.crouch);
        Assert.Equal(player.walkSpeed, player.moveSpeed);
        Assert.Equal(player.normalHeight, player.characterController.Height);
        Assert.Equal(new Vector3(0, player.cameraNormalOffset, 0), player.cameraTransform.LocalPosition);
        Assert.True(player.imageStand!.Enabled);
        Assert.False(player.imageCrouch!.Enabled);

        // A wait still running would clear lockedMovement after legsFixTime, so the player being
        // locked a second later shows that it was ended.
        rig.Run(player.legsFixTime + 1);
        Assert.True(player.lockedMovement, "the leg-break wait ended with the catch");
    }

    [Theory]
    [InlineData(2, 3f)]
    [InlineData(3, 4f)]
    public void Catch_states_2_and_3_play_the_camera_clip_and_start_the_kill_wait(int state, float killTime)
    {
        using var rig = FreePlayer();
        var player = rig.Player;
        var clip = state == 2 ? player.hitCameraAnimName : player.cameraIdleAnimName;
        player.CatchPlayer(1, string.Empty);
        player.CatchPlayer(state, clip);
        Assert.True(player.cameraAnimation.IsPlaying(clip));

        // The fade-in marks the end of the kill wait. For state 2 it must be absent at 2.9 seconds
        // and playing at 3.1.
        var fadeIn = rig.Flow.fadeInAnimName;
        rig.Run(killTime - 0.1);
        Assert.False(rig.Flow.fadeScreen.IsPlaying(fadeIn));
        rig.Run(0.2);
        Assert.True(rig.Flow.fadeScreen.IsPlaying(fadeIn));
    }

    [Fact]
    public void Walking_off_the_balcony_breaks_the_legs_on_landing_and_the_limp_ends_after_its_wait()
    {
        using var rig = FreePlayer();
        var player = rig.Player;
        var backend = (RecordingAudioBackend)AudioSystem.For(rig.Host).Backend;

        // On the landing, facing the broken stretch of the balcony rail over the hall.
        player.Transform.SetPositionAndRotation(new Vector3(6.75f, 3.3f + (player.normalHeight / 2f) + 0.02f, 7.2f), Rotation.Euler(0, 180, 0));
        // The player is placed 0.02 above the floor, so he needs a few frames to settle and be
        // grounded before he walks off.
        rig.Step(5);
        Assert.True(player.isGrounded);
        rig.Host.Input.SetAxis("Vertical", 1f);

        var sawHardFallInAir = false;
        // legBreak is true only during the hard fall. The loop below follows it frame by frame
        // until landing clears it, when lockedMovement takes over.
        rig.RunUntil(() => player.legBreak, 3, "a hard fall");
        while (player.legBreak)
        {
            Assert.False(player.isGrounded);
            Assert.False(player.lockedMovement, "the legs break on landing, not in the air");
            sawHardFallInAir = true;
            rig.Step();
        }

        rig.Host.Input.SetAxis("Vertical", 0f);
        Assert.True(sawHardFallInAir);
        Assert.True(player.isGrounded);
        Assert.True(player.Transform.Position.Y < 1.5f, "landed in the hall");
        Assert.True(player.lockedMovement);
        Assert.True(player.crouch);
        Assert.Equal(player.crouchSpeed, player.moveSpeed);
        Assert.True(rig.Flow.bloodScreen.IsPlaying(rig.Flow.bloodPulsingAnimName));
        Assert.Single(backend.PlaysOn(player.AS), v => v.Clip == player.legBreakSound);

        // Limping: no walking until the legs mend.
        var limpAt = player.Transform.Position;
        rig.Host.Input.SetAxis("Vertical", 1f);
        // The stick stays pushed throughout, so standing still proves that walking is refused. The
        // checks fall 0.2 seconds before and after the wait ends.
        rig.Run(player.legsFixTime - 0.2);
        Assert.True(player.lockedMovement);
        Assert.True(Vector3.Distance(limpAt, player.Transform.Position) < 0.05f);
        rig.Run(0.4);
        Assert.False(player.lockedMovement);
        Assert.True(rig.Flow.bloodScreen.IsPlaying(rig.Flow.bloodFadeAnimName));
        Assert.True(player.crouch, "still crouched after the limp");
        rig.Host.Input.SetAxis("Vertical", 0f);
    }

    [Fact]
    public void Crouching_works_anywhere_but_standing_up_is_refused_under_the_nook_ceiling()
    {
        using var rig = FreePlayer();
        var player = rig.Player;
        Press(rig, "Crouch");
        Assert.True(player.crouch);
        Assert.False(player.imageStand!.Enabled);
        Assert.True(player.imageCrouch!.Enabled);
        rig.Run(1);

        // Into the storage nook under the stairs, crouched (the pivot stays at standing height).
        var crouchedY = (player.normalHeight / 2f) + 0.02f;
        player.Transform.Position = new Vector3(9.36f, crouchedY, 5.2f);
        rig.Step(10);
        // Confirms that the measured room is less than standing height, so the refusal below is
        // due to the ceiling.
        Assert.True(player.CheckDistance() < player.normalHeight);
        Press(rig, "Crouch");
        Assert.True(player.crouch, "no room to stand under the nook's ceiling");
        Assert.True(player.imageCrouch.Enabled);
        Assert.False(player.imageStand.Enabled);

        // Out in the hall there is room again.
        player.Transform.Position = new Vector3(7.5f, crouchedY, 2f);
        rig.Step(10);
        Press(rig, "Crouch");
        Assert.False(player.crouch);
        Assert.Equal(player.walkSpeed, player.moveSpeed);
        // Speed and the crouch flag change with the press, but the height is checked only after a
        // second, once the controller has had time to grow back.
        rig.Run(1);
        Assert.Equal(player.normalHeight, player.characterController.Height, 2);
    }

    /// <summary>
    /// The release gets its own frame, so a later call counts as a new press and toggles the crouch
    /// again.
    /// </summary>
    private static void Press(LevelRig rig, string button)
    {
        rig.Host.Input.PressButton(button);
        rig.Step();
        rig.Host.Input.ReleaseButton(button);
        rig.Step();
    }

    /// <summary>
    /// State 7 lies outside the states 1 to 3 tested above, and must leave the player unlocked.
    /// </summary>
    [Fact]
    public void Other_catch_states_do_nothing()
    {
        using var rig = FreePlayer();
        rig.Player.CatchPlayer(7, string.Empty);
        Assert.False(rig.Player.locked);
    }
}
