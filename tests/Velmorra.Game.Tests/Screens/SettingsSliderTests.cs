/*
 * Loads the shipped scenes one after another, writes down the range and handle of the sensitivity
 * slider found in each, and compares the results with one expected text.
 */
using Velmorra.Engine.UI;
using Velmorra.Game.GhostMode;
using Velmorra.Game.LevelFlow;
using Velmorra.Game.Meta;
using Velmorra.Game.Tests.Levels;

namespace Velmorra.Game.Tests.Screens;

/// <summary>The menu and every level's pause panel set the one stored sensitivity on the same scale.</summary>
public sealed class SettingsSliderTests
{
    [Fact]
    public void Every_sensitivity_slider_shares_one_range_and_one_look()
    {
        var found = new List<string>();
        foreach (var scene in ShippedScenes.Names)
        {
            using var rig = new LevelRig(scene, ShippedScenes.SelectionFor(scene));
            // The first manager that has a slider supplies it; a scene with none gives null and is
            // skipped.
            Slider? slider = rig.Host.FindFirst<MainMenu>()?.sensitivitySlider
                ?? rig.Host.FindFirst<GhostModeGameplayManager>()?.sensitivitySlider
                ?? rig.Host.FindFirst<GameplayManager>()?.sensitivitySlider;
            if (slider != null)
            {
                found.Add($"{slider.MinValue}..{slider.MaxValue}, handle {slider.HandleRect != null}");
            }
        }

        // Assert.All passes on an empty list, so this minimum keeps the test from succeeding
        // without sliders.
        Assert.True(found.Count >= 3, $"sliders found: {found.Count}");
        Assert.All(found, f => Assert.Equal("5..150, handle True", f));
    }
}
