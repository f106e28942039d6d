using System.Numerics;
using Velmorra.Engine.Input;
using Velmorra.Engine.Scenes;
using Velmorra.Game.Input;

namespace Velmorra.Game.Player;

/// <summary>
/// The look step both first-person controllers share (the human and the ghost player): the
/// look finger's movement turns the body about its up axis and tilts the camera, with the
/// accumulators and their limits as the controllers keep them.
/// </summary>
public static class FirstPersonLook
{
    /// <summary>
    /// The frame time the sensitivity was tuned at: a drag turns by its pixels times
    /// sensitivity × 0.5 × this, whatever the frame rate (100 px at 50 → 50°).
    /// </summary>
    public const float ReferenceFrameTime = 0.02f;

    /// <summary>A right stick held fully over turns this many degrees a second at sensitivity 50.</summary>
    public const float StickDegreesPerSecond = 150f;

    /// <summary>Accumulators this close to a limit count as on it (float sums land a hair past).</summary>
    public const float LimitTolerance = 1e-3f;

    /// <summary>Virtual axes of a right stick (a gamepad's): right and up, −1..1.</summary>
    public const string LookHorizontalAxis = "LookHorizontal";
    public const string LookVerticalAxis = "LookVertical";

    public static float DegreesPerPixel(float sensitivity) => sensitivity * 0.5f * ReferenceFrameTime;

    /// <summary>
    /// This frame's look in degrees (right, up): the look field's drag, which is movement and so
    /// needs no frame time, plus the right stick, which is a rate.
    /// </summary>
    public static Vector2 FrameDegrees(FixedTouchField? field, InputRegistry input, float sensitivity, float dt)
    {
        // Stopped time (a pause) turns nothing, as it did when the drag was scaled by the frame time.
        if (!(dt > 0f))
        {
            return Vector2.Zero;
        }

        var drag = field != null ? field.CurrentTouchDist : Vector2.Zero;
        var stick = new Vector2(input.GetAxis(LookHorizontalAxis), input.GetAxis(LookVerticalAxis));
        return (drag * DegreesPerPixel(sensitivity)) + (stick * (StickDegreesPerSecond * (sensitivity / 50f) * dt));
    }

    /// <summary>One frame's look: the accumulators count upward (x) and rightward (y) steps.</summary>
    public static void Step(
        ref float clampX,
        ref float clampY,
        Vector2 degrees,
        Vector2 clampXaxis,
        bool clampByY,
        Vector2 clampYaxis,
        Transform camera,
        Transform body)
    {
        var dx = degrees.X;
        var dy = degrees.Y;
        clampX += dy;
        clampY += dx;

        // The accumulator counts up and the pitch angle down, so passing the upper limit looks to the lower angle.
        if (clampX > clampXaxis.Y + LimitTolerance)
        {
            clampX = clampXaxis.Y;
            SetPitch(camera, clampXaxis.X);
            dy = 0f;
        }
        else if (clampX < clampXaxis.X - LimitTolerance)
        {
            clampX = clampXaxis.X;
            SetPitch(camera, clampXaxis.Y);
            dy = 0f;
        }

        if (clampByY)
        {
            if (clampY > clampYaxis.Y + LimitTolerance)
            {
                clampY = clampYaxis.Y;
                SetYaw(body, clampYaxis.Y);
                dx = 0f;
            }
            else if (clampY < clampYaxis.X - LimitTolerance)
            {
                clampY = clampYaxis.X;
                SetYaw(body, clampYaxis.X);
                dx = 0f;
            }
        }

        // About the left axis: positive dy tilts the view up.
        if (dy != 0f)
        {
            camera.Rotate(new Vector3(-dy, 0f, 0f), Space.Self);
        }

        if (dx != 0f)
        {
            body.Rotate(new Vector3(0f, dx, 0f), Space.Self);
        }
    }

    /// <summary>
    /// Makes the accumulators agree with the view as it stands (after a respawn or on entering a
    /// hiding place moved it): the pitch kept within the pitch limits, so the first look after
    /// it moves from where the player looks now instead of snapping to where the sums had got to.
    /// </summary>
    public static void Rebase(ref float clampX, ref float clampY, Vector2 clampXaxis, Transform camera, Transform body)
    {
        var up = -SignedAngle(camera.EulerAngles.X);
        var within = Math.Clamp(up, clampXaxis.X, clampXaxis.Y);
        if (within != up)
        {
            SetPitch(camera, -within);
        }

        clampX = within;
        clampY = body.EulerAngles.Y;
    }

    /// <summary>The world Euler angles become (pitch, their y, their z).</summary>
    public static void SetPitch(Transform camera, float pitch)
    {
        var e = camera.EulerAngles;
        camera.EulerAngles = new Vector3(pitch, e.Y, e.Z);
    }

    /// <summary>The world Euler angles become (their x, yaw, their z).</summary>
    public static void SetYaw(Transform body, float yaw)
    {
        var e = body.EulerAngles;
        body.EulerAngles = new Vector3(e.X, yaw, e.Z);
    }

    private static float SignedAngle(float degrees)
    {
        var a = degrees % 360f;
        return a > 180f ? a - 360f : a < -180f ? a + 360f : a;
    }
}
