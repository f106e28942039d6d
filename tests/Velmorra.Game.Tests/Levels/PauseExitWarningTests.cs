using Velmorra.Engine.UI;
using Velmorra.Game.LevelFlow;

namespace Velmorra.Game.Tests.Levels;

/// <summary>
/// The pause panel's "Main menu" in the house forgets a saved night (only "Save and exit" keeps
/// one): with a night saved, the first press says so and the second leaves; with none it leaves at
/// once. A ghost hunt has no save of its own and leaves the house's saved night alone.
/// </summary>
public sealed class PauseExitWarningTests
{
    private static string Warning(LevelRig rig) => rig.Object("LeaveWarning").GetComponent<TextLabel>()!.Text;

    /// <summary>A night in the first house saved with "Save and exit" (the rig keeps the data directory).</summary>
    private static LevelRig SavedNight()
    {
        var first = LevelRig.Quiet();
        first.Tap("PauseButton");
        first.Tap("SaveExitButton");
        Assert.Equal(1, first.Host.Prefs.GetInt("HasSaveGame"));
        return first;
    }

    [Fact]
    public void With_a_saved_night_the_first_main_menu_warns_and_the_second_leaves()
    {
        const string scene = "Act1Standard";
        using var saved = SavedNight();
        using var rig = LevelRig.Quiet(dataDirectory: saved.DataDirectory, continueGame: true);
        rig.Tap("PauseButton");
        Assert.Equal(string.Empty, Warning(rig));
        rig.Tap("PauseExitButton");
        rig.Step(5);
        Assert.Equal(PauseExitGuard.Warning, Warning(rig));
        Assert.Equal(scene, rig.Host.Scenes.ActiveScene.Name);
        Assert.Equal(1, rig.Host.Prefs.GetInt("HasSaveGame"));

        // Resumed and paused again: the word is taken back, and the next first press says it again.
        rig.Tap("ResumeButton");
        rig.Tap("PauseButton");
        Assert.Equal(string.Empty, Warning(rig));
        rig.Tap("PauseExitButton");
        Assert.Equal(PauseExitGuard.Warning, Warning(rig));
        rig.Tap("PauseExitButton");
        rig.RunUntil(() => rig.Host.Scenes.ActiveScene.Name == "MainMenu", 10, "the main menu");
        Assert.Equal(0, rig.Host.Prefs.GetInt("HasSaveGame"));
    }

    [Fact]
    public void Without_a_saved_night_main_menu_leaves_at_once()
    {
        using var rig = LevelRig.Quiet();
        rig.Tap("PauseButton");
        rig.Tap("PauseExitButton");
        Assert.NotEqual("Act1Standard", rig.Host.Scenes.ActiveScene.Name);
        rig.RunUntil(() => rig.Host.Scenes.ActiveScene.Name == "MainMenu", 10, "the main menu");
    }

    // Left by the pause panel, or by the game-over panel once the prey escaped.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ghost_hunt_leaves_the_house_s_saved_night_for_continue(bool escaped)
    {
        using var saved = SavedNight();
        using var rig = new LevelRig("Act1Ghost", "0/GHOST_MODE/0", dataDirectory: saved.DataDirectory);
        var flow = Game.GhostMode.GhostModeGameplayManager.Instance!;
        rig.RunUntil(() => !flow.player.locked, 10, "the ghost in control");
        if (escaped)
        {
            flow.currentTimeHumanEscape = 0.5f;
            rig.RunUntil(() => flow.gameOverPanel.ActiveInHierarchy, 2, "the game-over panel");
            rig.Run(3.5);
            rig.Tap("GameOverExitButton");
        }
        else
        {
            rig.Tap("PauseButton");
            rig.Tap("PauseExitButton");
            Assert.NotEqual("Act1Ghost", rig.Host.Scenes.ActiveScene.Name);
        }

        rig.RunUntil(() => rig.Host.Scenes.ActiveScene.Name == "MainMenu", 10, "the main menu");
        Assert.Equal(1, rig.Host.Prefs.GetInt("HasSaveGame"));
        Assert.True(rig.Host.FindFirst<Game.Meta.MainMenu>()!.continueButton!.Interactable, "Continue greyed after the hunt");
    }
}
