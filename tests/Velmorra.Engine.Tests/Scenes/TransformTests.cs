/*
 * Pins down the rotation conventions and the parent-child arithmetic of transforms. Angles are in
 * degrees, and an unrotated transform looks along +Z with +X to its right and +Y up. Vectors are
 * compared through Near, because sines and cosines in single precision leave small residues where
 * exact zeros are expected.
 */
using System.Numerics;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Tests.Scenes;

public class TransformTests
{
    private readonly EngineHost _host = new();

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Positive_pitch_looks_down_and_positive_yaw_turns_right()
    {
        var t = _host.CreateObject("Eye").Transform;
        t.LocalEulerAngles = new Vector3(90, 0, 0);
        Near(new Vector3(0, -1, 0), t.Forward);
        t.LocalEulerAngles = new Vector3(0, 90, 0);
        Near(new Vector3(1, 0, 0), t.Forward);
        Near(new Vector3(0, 0, -1), t.Right);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(0, 0, 0)]
    [InlineData(45, 315, 180)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // Compares the rotations, not the angles, since different triples can describe one
        // rotation: 350 and -10 degrees are the same turn.
        var back = Rotation.ToEuler(Rotation.Euler(x, y, z));
        Assert.True(Rotation.Angle(Rotation.Euler(x, y, z), Rotation.Euler(back)) < 0.01f, $"{back}");
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_their_world_pose_when_reparented()
    {
        var parent = _host.CreateObject("P").Transform;
        var child = _host.CreateObject("C", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 2);
        parent.Position = new Vector3(1, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        // The parent's yaw of 90 turns the local (0,0,2) into (2,0,0), and its position adds
        // (1,0,0).
        Near(new Vector3(3, 0, 0), child.Position);

        child.SetParent(null);
        Near(new Vector3(3, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        child.SetParent(parent);
        // The same sum backwards: (3,0,0) less (1,0,0) is (2,0,0), which the inverse yaw turns
        // into (0,0,2).
        Near(new Vector3(0, 0, 2), child.LocalPosition);
        Assert.Same(parent, child.Parent);
        Assert.Same(child, parent.Find("C"));
    }

    [Fact]
    public void Look_rotation_faces_the_target()
    {
        var t = _host.CreateObject("T").Transform;
        t.Position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 5));
        Near(Rotation.Forward, t.Forward);
        // The offset to the target is (-4,0,0), so the unit direction is (-1,0,0).
        t.LookAt(new Vector3(-3, 1, 1));
        Near(new Vector3(-1, 0, 0), t.Forward);
        Near(Rotation.Up, t.Up);
    }
}
