using System.Numerics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Player;

/// <summary>
/// The look step both first-person controllers share (the human and the ghost player): the
/// look finger's movement turns the body about its up axis and tilts the camera, with the
/// accumulators and their limits as the controllers keep them.
/// </summary>
public static class FirstPersonLook
{
    /// <summary>One frame's look: the accumulators count upward (x) and rightward (y) steps.</summary>
    public static void Step(
        ref float clampX,
        ref float clampY,
        Vector2 touchDist,
        float sensitivity,
        float dt,
        Vector2 clampXaxis,
        bool clampByY,
        Vector2 clampYaxis,
        Transform camera,
        Transform body)
    {
        var dx = touchDist.X * (sensitivity * 0.5f) * dt;
        var dy = touchDist.Y * (sensitivity * 0.5f) * dt;
        clampX += dy;
        clampY += dx;

        // The accumulator counts up and the pitch angle down, so passing the upper limit looks to the lower angle.
        if (clampX > clampXaxis.Y)
        {
            clampX = clampXaxis.Y;
            SetPitch(camera, clampXaxis.X);
            dy = 0f;
        }
        else if (clampX < clampXaxis.X)
        {
            clampX = clampXaxis.X;
            SetPitch(camera, clampXaxis.Y);
            dy = 0f;
        }

        if (clampByY)
        {
            if (clampY > clampYaxis.Y)
            {
                clampY = clampYaxis.Y;
                SetYaw(body, clampYaxis.Y);
                dx = 0f;
            }
            else if (clampY < clampYaxis.X)
            {
                clampY = clampYaxis.X;
                SetYaw(body, clampYaxis.X);
                dx = 0f;
            }
        }

        // About the left axis: positive dy tilts the view up.
        camera.Rotate(new Vector3(-dy, 0f, 0f), Space.Self);
        body.Rotate(new Vector3(0f, dx, 0f), Space.Self);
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
}
