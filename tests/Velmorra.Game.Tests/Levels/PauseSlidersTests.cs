using System.Numerics;
using Velmorra.Engine.Audio;
using Velmorra.Engine.UI;

namespace Velmorra.Game.Tests.Levels;

/// <summary>The pause panel's volume slider: Apply puts a move in force; a move left unapplied is not shown next time.</summary>
public sealed class PauseSlidersTests
{
    private static Slider Volume(LevelRig rig) => rig.Object("VolumeSlider").GetComponent<Slider>()!;

    /// <summary>A finger on the slider's left end: the volume all the way down.</summary>
    private static void PressLeftEnd(LevelRig rig)
    {
        var r = rig.Object("VolumeSlider").GetComponent<RectTransform>()!.ScreenRect;
        var at = new Vector2(r.X + 1f, r.Center.Y);
        rig.Host.Pointers.Down(2, at);
        rig.Step();
        rig.Host.Pointers.Up(2, at);
        rig.Step();
    }

    [Theory]
    [InlineData("Act1Standard", "0/STANDARD_MODE/0")]
    [InlineData("Act1Ghost", "0/GHOST_MODE/0")]
    public void An_unapplied_move_is_gone_when_the_panel_opens_again_and_an_applied_one_stays(string scene, string selection)
    {
        using var rig = new LevelRig(scene, selection);
        rig.RunUntil(() => rig.Object("PauseButton").ActiveInHierarchy, 30, "the pause button");
        var audio = AudioSystem.For(rig.Host);

        rig.Tap("PauseButton");
        PressLeftEnd(rig);
        Assert.True(Volume(rig).Value < 0.1f, $"the slider at {Volume(rig).Value}");
        rig.Tap("ResumeButton");
        Assert.Equal(1f, audio.MasterVolume);
        rig.Tap("PauseButton");
        Assert.Equal(1f, Volume(rig).Value);

        PressLeftEnd(rig);
        rig.Tap("ApplyButton");
        rig.Tap("ResumeButton");
        rig.Tap("PauseButton");
        Assert.True(Volume(rig).Value < 0.1f && audio.MasterVolume < 0.1f, $"slider {Volume(rig).Value}, volume {audio.MasterVolume}");
    }
}
