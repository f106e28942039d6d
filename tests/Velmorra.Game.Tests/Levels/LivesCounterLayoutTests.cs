using System.Numerics;
using Velmorra.Engine.UI;

namespace Velmorra.Game.Tests.Levels;

/// <summary>
/// The lives counter that shows after each catch keeps clear of the centre dot and the prompt
/// under it: a player back at the spawn may already be aiming at a door.
/// </summary>
public sealed class LivesCounterLayoutTests
{
    [Theory]
    [InlineData("Act1Standard", "0/STANDARD_MODE/0", 1280, 720)]
    [InlineData("Act1Standard", "0/STANDARD_MODE/0", 800, 1280)]
    [InlineData("Act2Standard", "1/STANDARD_MODE/0", 1280, 720)]
    public void The_lives_counter_does_not_cover_the_prompt_or_the_centre_dot(string scene, string selection, int width, int height)
    {
        using var rig = new LevelRig(scene, selection);
        rig.Host.Pointers.ScreenSize = new Vector2(width, height);
        rig.RunUntil(() => rig.Flow.lifesCountScreen.GetComponent<CanvasGroup>()!.Alpha > 0.99f, 5, "the lives counter at full strength");

        var screen = new Rect(Vector2.Zero, rig.Host.Pointers.ScreenSize);
        var counter = rig.Object("LivesCounter").GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(counter.X >= 0 && counter.Y >= 0 && counter.Max.X <= screen.Max.X && counter.Max.Y <= screen.Max.Y, $"counter {counter} off {screen}");
        foreach (var name in new[] { "CentreDot", "PromptText", "PromptBacking" })
        {
            var r = rig.Object(name).GetComponent<RectTransform>()!.ScreenRect;
            Assert.False(counter.X < r.Max.X && r.X < counter.Max.X && counter.Y < r.Max.Y && r.Y < counter.Max.Y, $"{scene} {width}x{height}: the counter {counter} covers {name} {r}");
        }
    }
}
