/*
 * Loads a shipped ghost level for each case, gives it a screen size and checks that the laid-out
 * rectangles of the prey counter and the timer are apart and inside the screen.
 */
using System.Numerics;
using Velmorra.Engine.UI;
using Velmorra.Game.Tests.Levels;

namespace Velmorra.Game.Tests.GhostMode;

/// <summary>The ghost HUD's prey counter and timer keep apart on a wide and on a portrait screen.</summary>
public sealed class GhostHudLayoutTests
{
    [Theory]
    [InlineData("Act1Ghost", "0/GHOST_MODE/0", 1280, 720)]
    [InlineData("Act1Ghost", "0/GHOST_MODE/0", 800, 1280)]
    [InlineData("Act2Ghost", "1/GHOST_MODE/0", 800, 1280)]
    public void The_prey_counter_and_the_timer_do_not_overlap_and_stay_on_screen(string scene, string selection, int width, int height)
    {
        using var rig = new LevelRig(scene, selection);
        rig.Profile.UnlockGhostMode();
        rig.Host.Pointers.ScreenSize = new Vector2(width, height);
        // The size is set on a level that is already loaded, so frames must pass before the
        // rectangles are read.
        rig.Step(2);
        var prey = rig.Object("preyBox").GetComponent<RectTransform>()!.ScreenRect;
        var timer = rig.Object("timerBox").GetComponent<RectTransform>()!.ScreenRect;
        var screen = new Rect(Vector2.Zero, rig.Host.Pointers.ScreenSize);
        // Two rectangles overlap only when their spans cross on both axes; the comparisons are
        // strict, so boxes that just touch pass.
        Assert.False(prey.X < timer.Max.X && timer.X < prey.Max.X && prey.Y < timer.Max.Y && timer.Y < prey.Max.Y, $"prey {prey} under timer {timer}");
        foreach (var r in new[] { prey, timer })
        {
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Max.X <= screen.Max.X && r.Max.Y <= screen.Max.Y, $"{r} off {screen}");
        }
    }
}
