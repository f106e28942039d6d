/*
 * Checks how pointer input becomes view angles, and how the camera, the held item and the fade
 * overlay move from frame to frame. The tests press, move and lift pointers at points taken from
 * the on-screen controls, step frames, and compare yaw and pitch with values read before. At the
 * default sensitivity a pixel of drag turns the view half a degree, and most expected angles
 * follow from that. A pointer change takes effect only when a frame is stepped, so the order of
 * pointer calls and steps is part of each test. Where a peak matters, it is sampled on every
 * frame, since the end state alone would hide a jump.
 */
using System.Numerics;
using Velmorra.Engine.Animation;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;
using Velmorra.Game.Input;
using Velmorra.Game.Player;
using Lock = Velmorra.Game.Level.Lock;
using static Velmorra.Game.Tests.Levels.HouseRouteTests;

namespace Velmorra.Game.Tests.Levels;

/// <summary>
/// The look and the hand in the first house, driven with fingers on the look field and the stick
/// and with the on-screen buttons: two thumbs, the frame the drag is seen in, the accumulators
/// after a death and in a bed, the hand clips, and the fade at the first respawn.
/// </summary>
public class LookAndHandTests
{
    private static Vector2 LookPoint(LevelRig rig) => rig.Player.touchField.GetComponent<RectTransform>()!.ScreenRect.Center;

    private static Vector2 StickPoint(LevelRig rig) => rig.Host.FindFirst<JoystickControll>()!.GetComponent<RectTransform>()!.ScreenRect.Center;

    private static float Yaw(LevelRig rig) => rig.Player.Transform.EulerAngles.Y;

    /// <summary>
    /// Euler angles come back as 0 to 360, so values above 180 are brought below zero: 350 becomes
    /// -10, just above the horizon. Positive pitch looks down.
    /// </summary>
    private static float Pitch(LevelRig rig)
    {
        var x = rig.Player.cameraTransform.EulerAngles.X;
        return x > 180 ? x - 360 : x;
    }

    /// <summary>A mouse drag on the look field: down, one move, up, a frame after each.</summary>
    private static void Drag(LevelRig rig, Vector2 by)
    {
        // Each change gets its own frame, so the field sees a press without movement first and the
        // whole distance in one frame after it.
        var at = LookPoint(rig);
        rig.Host.Pointers.Down(-1, at);
        rig.Step();
        rig.Host.Pointers.Move(-1, at + by);
        rig.Step();
        rig.Host.Pointers.Up(-1, at + by);
        rig.Step();
    }

    [Fact]
    public void Lifting_the_walking_thumb_while_the_other_thumb_looks_does_not_turn_the_view()
    {
        using var rig = FreePlayer();
        var stick = StickPoint(rig);
        var look = LookPoint(rig);
        rig.Host.Pointers.Down(0, stick);
        rig.Host.Pointers.Move(0, stick + new Vector2(0, 60));
        rig.Step();
        rig.Host.Pointers.Down(1, look);
        // Lets the second thumb rest for a few frames, so its landing cannot be mistaken for a
        // turn caused by lifting the first.
        rig.Step(3);
        var yaw = Yaw(rig);
        var pitch = Pitch(rig);

        rig.Host.Pointers.Up(0, stick + new Vector2(0, 60));
        // If the field followed a thumb by its place among the touches and not by its id, this
        // lift would read as a jump from one thumb to the other. Several frames are checked so
        // that a late jump shows too.
        for (var i = 0; i < 5; i++)
        {
            rig.Step();
            Assert.Equal(Vector2.Zero, rig.Player.touchField.TouchDist);
        }

        Assert.Equal(yaw, Yaw(rig), 3);
        Assert.Equal(pitch, Pitch(rig), 3);

        // The looking thumb still looks, now the only one on the glass.
        rig.Host.Pointers.Move(1, look + new Vector2(30, 0));
        rig.Step();
        // 30 pixels give 15 degrees. Wrapping keeps the difference right across north: from 350 to
        // 5 is -345, which wraps to 15.
        Assert.Equal(15f, Rotation.Wrap360(Yaw(rig) - yaw), 1);
        rig.Host.Pointers.Up(1, look + new Vector2(30, 0));
        rig.Step();
    }

    [Fact]
    public void A_drag_turns_the_view_in_the_frame_it_is_seen_not_the_next()
    {
        using var rig = FreePlayer();
        var at = LookPoint(rig);
        rig.Host.Pointers.Down(-1, at);
        rig.Step();
        var yaw = Yaw(rig);
        rig.Host.Pointers.Move(-1, at + new Vector2(40, 0));
        rig.Step();
        Assert.Equal(20f, Rotation.Wrap360(Yaw(rig) - yaw), 1);
        // A frame without movement, and then the lift, must add nothing: the 20 degrees arrive
        // once, in the frame of the move.
        rig.Step();
        Assert.Equal(20f, Rotation.Wrap360(Yaw(rig) - yaw), 1);
        rig.Host.Pointers.Up(-1, at + new Vector2(40, 0));
        rig.Step();
        Assert.Equal(20f, Rotation.Wrap360(Yaw(rig) - yaw), 1);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(35)]
    [InlineData(60)]
    public void The_same_drag_turns_the_same_angle_at_any_frame_rate(int fps)
    {
        using var rig = FreePlayer();
        var at = LookPoint(rig);
        var dt = 1f / fps;
        rig.Host.Pointers.Down(-1, at);
        // Steps the host directly, because the frame length here varies with the case.
        rig.Host.Step(dt);
        var yaw = Yaw(rig);

        // 100 pixels right over a quarter of a second, in as many moves as frames fit in it.
        var frames = (int)MathF.Round(0.25f * fps);
        for (var i = 1; i <= frames; i++)
        {
            // The moves number 5, 9 and 15 at 20, 35 and 60 frames a second. Each position is
            // worked out from the start point, so the last one lands on exactly 100 pixels
            // whatever the count.
            rig.Host.Pointers.Move(-1, at + new Vector2(100f * i / frames, 0));
            rig.Host.Step(dt);
        }

        rig.Host.Pointers.Up(-1, at + new Vector2(100, 0));
        rig.Host.Step(dt);
        // 100 pixels give 50 degrees. A turn that was also scaled by frame time would differ
        // between the three cases.
        Assert.Equal(50f, Rotation.Wrap360(Yaw(rig) - yaw), 1);
    }

    [Fact]
    public void After_dying_while_looking_down_the_first_small_look_moves_from_the_respawn_view()
    {
        // The ghost stays enabled here, since the catch has to be her own.
        using var rig = new LevelRig(beforeFirstFrame: r => r.Flow.cutsceneOpening = null);
        rig.RunUntil(() => !rig.Player.locked, 5, "the first respawn");

        // Stand in the open in front of her, looking down at the floor, and wait for her.
        var ghost = rig.Flow.enemy;
        rig.Player.Transform.Position = ghost.Transform.Position + (ghost.Transform.Forward * 2.2f) + new Vector3(0, 0.86f, 0);
        rig.Step();
        Drag(rig, new Vector2(0, -250));
        // 250 pixels ask for 125 degrees, so the sum stops at its limit of 90. It is negative for
        // looking down, the opposite sign to Pitch.
        Assert.Equal(-90f, rig.Player.clampX);
        rig.RunUntil(() => rig.Player.locked, 30, "her catch");
        rig.RunUntil(() => !rig.Player.locked, 15, "the respawn");
        Assert.Equal(0f, Pitch(rig), 1);

        Drag(rig, new Vector2(0, -4));
        // 4 pixels give 2 degrees from a level view. A sum left at -90 by the death would throw
        // the view back to the floor on this first small drag.
        Assert.Equal(2f, Pitch(rig), 1);
    }

    [Fact]
    public void In_the_master_bed_the_view_holds_still_until_the_player_looks_and_stops_at_the_limits()
    {
        using var rig = FreePlayer();

        // Turned about and tilted first, so the sums are far from the bed's own angles.
        Drag(rig, new Vector2(300, -30));
        var bed = Get<HidePlace>(rig, "MasterBed");
        var outAt = bed.outPlace.Position;
        Use(rig, new Vector3(outAt.X, 3.3f, outAt.Z), bed.Transform.Position + new Vector3(0, 0.3f, 0), bed.GameObject);
        Assert.Same(bed, rig.Player.hidePlace);
        var yaw = bed.enterPlace.EulerAngles.Y;
        rig.Step(10);
        // Adding 180 before the wrap and taking it off after gives a signed difference: 355
        // becomes -5, so a view slightly left of the bed's direction reads as a small number.
        Assert.Equal(0f, Rotation.Wrap360(Yaw(rig) - yaw + 180f) - 180f, 2);
        Assert.InRange(Pitch(rig), -10.01f, 10.01f);

        // Right past the 45° edge: it stops there, stays there, and comes back at the first drag left.
        Drag(rig, new Vector2(200, 0));
        // 200 pixels ask for 100 degrees, of which 45 are allowed.
        Assert.Equal(45f, Rotation.Wrap360(Yaw(rig) - yaw + 180f) - 180f, 2);
        rig.Step(10);
        Assert.Equal(45f, Rotation.Wrap360(Yaw(rig) - yaw + 180f) - 180f, 2);
        Drag(rig, new Vector2(-20, 0));
        // 20 pixels back give 10 degrees, so 45 becomes 35. Had the sum kept the full 100, it
        // would now be 90 and the view would still be stuck at the edge.
        Assert.Equal(35f, Rotation.Wrap360(Yaw(rig) - yaw + 180f) - 180f, 2);
    }

    [Fact]
    public void The_bolt_cutter_s_cut_moves_it_about_its_hold_and_leaves_it_there()
    {
        using var rig = FreePlayer();
        var study = Get<Velmorra.Game.Level.Door>(rig, "StudyDoor");
        study.UnlockDoor();
        Take(rig, "boltCutter");
        var cutter = rig.Player.inventory.CurrentItem!;
        // Measured from the camera itself, which the idle clip sways below the head.
        var camera = Object(rig, "PlayerCamera").Transform;
        // Position and rotation are both taken relative to the camera, so movement of the player
        // or the view does not count as movement of the cutter.
        Vector3 Held() => camera.InverseTransformPoint(cutter.Transform.Position);
        Quaternion Turn() => Quaternion.Inverse(camera.Rotation) * cutter.Transform.Rotation;
        var rest = Held();
        var restTurn = Turn();

        var cut = Get<Lock>(rig, "FrontCutLock");
        var cutAt = cut.Transform.Position;
        Use(rig, new Vector3(cutAt.X, 0, 0.9f), cutAt + new Vector3(0, 0.02f, 0), cut.GameObject);
        Assert.True(cut.isOpen);
        var clip = Object(rig, "HandCutter").GetComponent<ClipPlayer>()!;
        var farthest = 0f;
        // The condition runs as a sampler too: it records the largest distance from the hold until
        // the clip stops.
        rig.RunUntil(() =>
        {
            farthest = MathF.Max(farthest, Vector3.Distance(rest, Held()));
            return !clip.IsPlaying();
        }, 3, "the cut clip's end");
        // The lower bound proves the cut visibly moves the cutter, the upper that it stays near
        // the hand.
        Assert.InRange(farthest, 0.02f, 0.25f);
        rig.Step(5);
        Assert.True(Vector3.Distance(rest, Held()) < 1e-3f, $"the cutter rests at {Held()}, not {rest}");
        // A quaternion and its negative are the same rotation, so only the size of the dot product
        // counts; 1 means no turn at all.
        Assert.True(MathF.Abs(Quaternion.Dot(restTurn, Turn())) > 0.9999f, "the cutter is turned away from its hold");
    }

    [Theory]
    [InlineData("Act1Standard", "0/STANDARD_MODE/0")]
    [InlineData("Act2Standard", "1/STANDARD_MODE/0")]
    public void Every_hand_anchor_with_clips_rests_at_its_pose_s_origin(string scene, string selection)
    {
        // The hand clips are keyed from zero: an anchor placed off zero would jump there at the first clip.
        using var rig = HeldItemViewTests.Free(scene, selection);
        foreach (var anchor in rig.Player.inventory.handsPos)
        {
            if (anchor.GameObject.GetComponent<ClipPlayer>() == null)
            {
                continue;
            }

            Assert.True(anchor.LocalPosition.Length() < 1e-4f, $"{anchor.GameObject.Name} sits at {anchor.LocalPosition}");
            // An unturned rotation has a W of 1 or -1, hence the absolute value.
            Assert.True(MathF.Abs(anchor.LocalRotation.W) > 0.99999f, $"{anchor.GameObject.Name} is turned {anchor.LocalEulerAngles}");
        }
    }

    [Fact]
    public void After_the_opening_the_screen_does_not_flash_black_at_the_first_respawn()
    {
        // Keeps the opening, which this test is about, and stops only the ghost.
        using var rig = new LevelRig(beforeFirstFrame: r => r.Flow.enemy.Enabled = false);
        var fade = rig.Flow.fadeScreen.GetComponent<Image>()!;
        var cutscene = rig.Flow.cutsceneOpening!;
        rig.RunUntil(() => cutscene.ActiveSelf, 5, "the opening");
        rig.RunUntil(() => !cutscene.ActiveSelf, 20, "the opening's end");
        var clearest = fade.Color.A;
        var darkest = 0f;
        double? respawned = null;
        rig.RunUntil(() =>
        {
            clearest = MathF.Min(clearest, fade.Color.A);
            // Darkness counts only once the overlay has been clear. Alphas of 1, 0.5, 0.02 and 0.8
            // leave clearest at 0.02 and darkest at 0.8; the first two add nothing. The minimum
            // must be updated first.
            darkest = MathF.Max(darkest, clearest < 0.05f ? fade.Color.A : 0f);
            // Stays null until the player is free, and a comparison with null is false, so the run
            // cannot end before the respawn.
            respawned ??= rig.Player.locked ? null : rig.Time;
            return rig.Time > respawned + 1.5;
        }, 6, "1.5 s past the first respawn");
        // Without this check an overlay that stayed black would pass the next one, because darkest
        // would still be 0.
        Assert.True(clearest < 0.05f, "the opening never cleared the overlay");
        Assert.True(darkest < 0.05f, $"the cleared overlay came back to alpha {darkest}");
        Assert.True(fade.Color.A < 0.05f, $"the overlay is at alpha {fade.Color.A} after the respawn");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Walking_rolls_the_horizon_at_most_a_degree_and_the_bob_setting_stills_the_camera(bool bob)
    {
        using var rig = FreePlayer();
        HeadBob.Set(rig.Host.Prefs, bob);
        var camera = Object(rig, "PlayerCamera").Transform;
        var backend = (RecordingAudioBackend)AudioSystem.For(rig.Host).Backend;
        // Counted before walking, so that only footsteps from the walk itself are compared at the
        // end.
        var steps = backend.PlaysOn(rig.Player.AS).Count();

        // Looking a little down, as one walks a dark corridor, the stick pushed forward.
        Drag(rig, new Vector2(0, -40));
        var stick = StickPoint(rig);
        rig.Host.Pointers.Down(0, stick);
        rig.Host.Pointers.Move(0, stick + new Vector2(0, 200));
        var roll = 0f;
        var sway = 0f;
        // 150 frames of 0.02 s make three seconds of walking.
        for (var i = 0; i < 150; i++)
        {
            rig.Step();
            var right = camera.Right;
            // The height of the camera's right vector is the sine of its roll: 0.0175 is about one
            // degree. The clamp keeps a rounding error beyond 1 from turning the arcsine into NaN.
            roll = MathF.Max(roll, MathF.Abs(MathF.Asin(Math.Clamp(right.Y, -1f, 1f))) * 180f / MathF.PI);
            // Sway is the distance between the camera and the head transform it belongs to, so
            // walking forward does not add to it.
            sway = MathF.Max(sway, Vector3.Distance(camera.Position, rig.Player.cameraTransform.Position));
        }

        rig.Host.Pointers.Up(0, stick + new Vector2(0, 200));
        rig.Step();
        Assert.InRange(roll, 0f, 1f);
        if (bob)
        {
            Assert.True(sway > 0.005f, $"the camera did not sway ({sway})");
        }
        else
        {
            Assert.True(sway < 1e-4f, $"the camera swayed {sway} with the bob off");
        }

        // The footsteps ride on the walking clip either way.
        Assert.True(backend.PlaysOn(rig.Player.AS).Count() - steps >= 4, "no footsteps while walking");
    }
}
