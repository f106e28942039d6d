/*
 * Tests the pointer queue alone, with no host or canvas. Down, Move and Up update the current
 * touches or mouse position and also queue events, which TryDequeue hands out in order. Id -1 is
 * the mouse here, and the other ids are fingers.
 */
using System.Numerics;
using Velmorra.Engine.Input;

namespace Velmorra.Engine.Tests.UI;

public class PointerInputTests
{
    [Fact]
    public void Touches_follow_their_fingers_and_the_mouse_moves_with_its_buttons()
    {
        var input = new PointerInput();
        input.Down(4, new Vector2(10, 10));
        input.Down(7, new Vector2(20, 20));
        input.Move(4, new Vector2(11, 12));
        input.Up(7, new Vector2(20, 20));
        input.Down(-1, new Vector2(300, 200));

        // Finger 7 has lifted and the mouse does not count as a touch, which leaves finger 4 at
        // its last position.
        Assert.Equal([new Touch(4, new Vector2(11, 12))], input.Touches);
        Assert.Equal(new Vector2(300, 200), input.MousePosition);
        Assert.False(input.Up(9, Vector2.Zero));
        Assert.False(input.Down(0, new Vector2(float.NaN, 1)));
        Assert.Equal(new Vector2(5, 720 - 30), input.FromTopLeft(5, 30));
    }

    [Fact]
    public void Moves_of_one_pointer_merge_until_something_else_is_queued()
    {
        var input = new PointerInput();
        input.Down(0, new Vector2(0, 0));
        input.Move(0, new Vector2(1, 0));
        input.Move(0, new Vector2(2, 0));
        // This press separates the moves: merging the later move to 3 into the earlier one would
        // put it ahead of the press.
        input.Down(1, new Vector2(9, 9));
        input.Move(0, new Vector2(3, 0));

        var kinds = new List<string>();
        while (input.TryDequeue(out var e))
        {
            kinds.Add($"{e.Kind}{e.PointerId}@{e.Position.X}");
        }

        Assert.Equal(["Down0@0", "Move0@2", "Down1@9", "Move0@3"], kinds);
    }

    [Fact]
    public void A_queue_nobody_reads_keeps_only_the_latest_events()
    {
        var input = new PointerInput();
        for (var i = 0; i < PointerInput.MaxQueued * 3; i++)
        {
            input.Down(-1, new Vector2(i, 0));
        }

        Assert.Equal(PointerInput.MaxQueued, input.QueuedCount);
        Assert.True(input.TryDequeue(out var first));
        // With N as the limit, presses carry x from 0 to 3N-1 and the last N survive, so the
        // oldest left has x = 2N.
        Assert.Equal((PointerInput.MaxQueued * 2) + 0f, first.Position.X);
    }
}
