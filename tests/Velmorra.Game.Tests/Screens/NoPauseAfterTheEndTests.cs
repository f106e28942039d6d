/*
 * Loads each shipped scene that has an ending, enters that ending, and presses Pause for a frame.
 * The end panel must stay up, the pause panel closed and the time scale as it was.
 */
using Velmorra.Game.GhostMode;
using Velmorra.Game.LevelFlow;
using Velmorra.Game.Tests.Levels;

namespace Velmorra.Game.Tests.Screens;

/// <summary>Once a level has ended (game over or won), "Pause" (Escape on the desktop) opens nothing over the end panel.</summary>
public sealed class NoPauseAfterTheEndTests
{
    /// <summary>
    /// Loads every scene once just to ask which endings it offers; a scene with neither adds no
    /// case.
    /// </summary>
    public static TheoryData<string, string> Endings()
    {
        var data = new TheoryData<string, string>();
        foreach (var scene in ShippedScenes.Names)
        {
            using var rig = new LevelRig(scene, ShippedScenes.SelectionFor(scene));
            foreach (var state in ScreenStates.Of(rig).Where(s => s.Name is "game over" or "win"))
            {
                data.Add(scene, state.Name);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Endings))]
    public void Pause_does_nothing_on_the_end_panel(string scene, string ending)
    {
        using var rig = new LevelRig(scene, ShippedScenes.SelectionFor(scene));
        var panel = ScreenStates.Of(rig).Single(s => s.Name == ending).Enter(rig)!;
        // Read after the ending is entered, so whatever the ending did to time is the baseline.
        var scale = rig.Host.Time.TimeScale;

        rig.Host.Input.PressButton("Pause");
        // The press needs a frame to be seen before it is released.
        rig.Step();
        rig.Host.Input.ReleaseButton("Pause");
        rig.Step();

        // Prefers the ghost mode manager's panel and falls back to the ordinary manager's in
        // scenes without one.
        var pausePanel = rig.Host.FindFirst<GhostModeGameplayManager>()?.pausePanel ?? rig.Host.FindFirst<GameplayManager>()!.pausePanel;
        Assert.False(pausePanel.ActiveSelf, "the pause panel opened over the end");
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal(scale, rig.Host.Time.TimeScale);
    }
}
