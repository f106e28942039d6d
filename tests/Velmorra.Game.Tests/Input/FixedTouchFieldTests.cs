/*
 * Checks the look field's per-frame drag distance for fingers and the mouse. Pointer events are
 * queued on the fixture, then FrameDist runs one frame and returns what the field reports, so each
 * call also uses up that frame's movement.
 */
using System.Numerics;

namespace Velmorra.Game.Tests.Input;

public class FixedTouchFieldTests
{
    private readonly TouchControlsFixture _f = new();

    private Vector2 FrameDist()
    {
        _f.Frame();
        return _f.Look.TouchDist;
    }

    [Fact]
    public void A_drag_reports_each_frames_movement_and_a_still_finger_none()
    {
        var p = TouchControlsFixture.LookPoint;
        _f.Down(0, p);
        Assert.Equal(Vector2.Zero, FrameDist());

        _f.Move(0, p + new Vector2(12, 0));
        Assert.Equal(new Vector2(12, 0), FrameDist());
        Assert.Equal(Vector2.Zero, FrameDist());

        // Move and release fall in the same frame, so the released field reports zero rather than
        // the last (0, -5).
        _f.Move(0, p + new Vector2(12, -5));
        _f.Up(0, p + new Vector2(12, -5));
        Assert.Equal(Vector2.Zero, FrameDist());
        Assert.False(_f.Look.Pressed);
    }

    [Fact]
    public void The_first_frame_after_a_press_reports_the_movement_since_the_press_position()
    {
        var p = TouchControlsFixture.LookPoint;

        // An earlier press left its last position behind.
        _f.Down(0, p);
        // Were this old position still the baseline, the second press would report (203, -96)
        // instead of (3, 4).
        _f.Move(0, p + new Vector2(-200, 100));
        _f.Up(0, p + new Vector2(-200, 100));
        FrameDist();

        _f.Down(0, p);
        _f.Move(0, p + new Vector2(3, 4));
        Assert.Equal(new Vector2(3, 4), FrameDist());
    }

    [Fact]
    public void A_mouse_press_reads_the_mouse_and_a_finger_is_followed_by_its_id_not_its_place_in_the_list()
    {
        var p = TouchControlsFixture.LookPoint;
        // Pointer id -1 stands for the mouse, whose movement is read from MousePosition without
        // any Move call.
        _f.Down(-1, p);
        FrameDist();
        _f.Host.Pointers.MousePosition = p + new Vector2(0, 7);
        Assert.Equal(new Vector2(0, 7), FrameDist());
        _f.Up(-1, p);
        FrameDist();

        // Finger 1 while it is the only finger down: it is followed, the mouse plays no part.
        _f.Down(1, p);
        _f.Frame();
        // A decoy: following the mouse here would give (-4, 0) instead of the finger's (50, 50).
        _f.Host.Pointers.MousePosition = p + new Vector2(-4, 0);
        _f.Move(1, p + new Vector2(50, 50));
        Assert.Equal(new Vector2(50, 50), FrameDist());
        Assert.Equal(1, _f.Look.PointerId);

        // Another finger pressing and lifting elsewhere changes nothing for it.
        _f.Down(0, new Vector2(5, 5));
        Assert.Equal(Vector2.Zero, FrameDist());
        _f.Up(0, new Vector2(5, 5));
        Assert.Equal(Vector2.Zero, FrameDist());
        Assert.True(_f.Look.Pressed);
    }
}
