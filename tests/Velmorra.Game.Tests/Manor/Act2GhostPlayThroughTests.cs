using Velmorra.Game.GhostMode;
using Velmorra.Game.Tests.GhostMode;
using Velmorra.Game.Tests.Levels;

namespace Velmorra.Game.Tests.Manor;

/// <summary>
/// Act2Ghost on its first difficulty from the first frame to the menu with nothing but the
/// on-screen controls: she walks the manor's three floors with the stick, opens what the prey
/// hides in and takes it, three times, and leaves by the win panel.
/// </summary>
public sealed class Act2GhostPlayThroughTests
{
    private static GhostModeGameplayManager Flow => GhostModeGameplayManager.Instance!;

    [Theory]
    // Seeds that today hide the prey in each of the ten places between them, on all three floors.
    [InlineData(9)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(15)]
    public void Three_prey_hunted_across_the_floors_with_the_controls_win_and_the_win_panel_leaves_to_the_menu(int seed)
    {
        using var rig = GhostHunt.OpenNight("Act2Ghost", "1/GHOST_MODE/0", seed, out var payments);
        rig.SeeFurniture();

        rig.HuntAll(walkTimeout: 90);

        rig.RunUntil(() => Flow.gameWinPanel.ActiveInHierarchy && !rig.Object("GhostModeEnding").ActiveSelf, 15, "the win panel after the ending");
        Assert.Equal("Prey Hunted: 3 / 3", Flow.preyAmountText.Text);
        var reward = rig.Profile.currentSelectedLevel!.rewardAmount;
        Assert.InRange(Assert.Single(payments), (long)(reward * 0.8f), (long)(reward * 1.5f));
        Assert.Equal(2, rig.Profile.Act2_Ghost_Mode_Progress);
        rig.Tap("WinExitButton");
        rig.RunUntil(() => rig.Host.Scenes.ActiveScene.Name == "MainMenu", 10, "the main menu");
        Assert.Single(payments);
    }
}
