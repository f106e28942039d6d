/*
 * Pins the camera convention: +x right, +y up, +z forward. The first tests push points through the
 * view and projection matrices and read screen positions; the last asks the frustum about spheres,
 * using the same field of view and aspect but a nearer far plane.
 */
using System.Numerics;
using Velmorra.Engine.Scenes;
using Velmorra.Rendering;

namespace Velmorra.Desktop.Tests.Rendering;

public class ViewSpaceTests
{
    // Where a world point lands on screen (-1..1, x to the right, y up) for a camera at the origin.
    private static Vector2 Project(Vector3 point, Quaternion rotation)
    {
        // With the eye at the origin, the rotation alone decides the view, so a wrong sign shows
        // directly in the projected point.
        var view = ViewSpace.ViewMatrix(Vector3.Zero, Vector3.Transform(Rotation.Forward, rotation), Vector3.Transform(Rotation.Up, rotation));
        var proj = ViewSpace.Projection(60f, 16f / 9f, 0.1f, 100f);
        // raylib layout is column-major: transpose back to System.Numerics' row-vector form.
        var clip = Vector4.Transform(new Vector4(point, 1f), Matrix4x4.Transpose(view) * Matrix4x4.Transpose(proj));
        // The divide by W turns clip space into -1..1; the points used here lie in front of the
        // camera, so W is not zero.
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }

    [Fact]
    public void Plus_x_is_on_the_right_and_plus_y_is_up_for_a_camera_looking_along_plus_z()
    {
        var right = Project(new Vector3(1f, 0f, 5f), Quaternion.Identity);
        var up = Project(new Vector3(0f, 1f, 5f), Quaternion.Identity);
        var ahead = Project(new Vector3(0f, 0f, 5f), Quaternion.Identity);

        Assert.True(right.X > 0.1f);
        Assert.True(up.Y > 0.1f);
        Assert.True(ahead.Length() < 1e-4f);
    }

    [Fact]
    public void A_positive_yaw_turns_the_view_right_and_a_positive_pitch_tilts_it_down()
    {
        // At 20 degrees the point moves well past the 0.1 margin, so only a wrong direction or a
        // far too small turn fails.
        var straight = new Vector3(0f, 0f, 5f);

        // Turned right, what was straight ahead slides to the left.
        Assert.True(Project(straight, Rotation.Euler(0f, 20f, 0f)).X < -0.1f);
        // Tilted down, it rises on screen.
        Assert.True(Project(straight, Rotation.Euler(20f, 0f, 0f)).Y > 0.1f);
    }

    [Fact]
    public void The_frustum_keeps_what_is_ahead_and_drops_what_is_behind_aside_or_beyond_the_fog()
    {
        var frustum = new ViewFrustum(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 0.1f, 20f);

        Assert.True(frustum.Sees(new Vector3(0f, 0f, 5f), 0.5f));
        // The centre is behind the camera, but a radius of 0.5 reaches z = 0.2, past the near
        // plane at 0.1.
        Assert.True(frustum.Sees(new Vector3(0f, 0f, -0.3f), 0.5f));
        Assert.False(frustum.Sees(new Vector3(0f, 0f, -3f), 0.5f));
        Assert.False(frustum.Sees(new Vector3(20f, 0f, 5f), 0.5f));
        // At depth 5 the half-width is 5 * tan 30° * 16/9, about 5.1, so x = -4 is inside and -8
        // is out by more than the radius.
        Assert.True(frustum.Sees(new Vector3(-4f, 0f, 5f), 0.5f));
        Assert.False(frustum.Sees(new Vector3(-8f, 0f, 5f), 0.5f));
        Assert.False(frustum.Sees(new Vector3(0f, 10f, 5f), 0.5f));
        Assert.False(frustum.Sees(new Vector3(0f, 0f, 21f), 0.5f));
        // The far plane is at 20: from z = 21 a radius of 1.5 reaches back to 19.5, while 0.5
        // stops at 20.5.
        Assert.True(frustum.Sees(new Vector3(0f, 0f, 21f), 1.5f));
    }
}
