using Velmorra.Engine.UI;
using Velmorra.Game.LevelFlow;

namespace Velmorra.Game.Tests.Levels;

/// <summary>
/// The pause panel's "Main menu" forgets a saved night (only "Save and exit" keeps one): with a
/// night saved, the first press says so and the second leaves; with none it leaves at once.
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

    private static LevelRig Then(string scene, string dir) => scene == "Act1Standard"
        ? LevelRig.Quiet(dataDirectory: dir, continueGame: true)
        : Ghost(scene, dir);

    private static LevelRig Ghost(string scene, string dir)
    {
        var rig = new LevelRig(scene, scene == "Act1Ghost" ? "0/GHOST_MODE/0" : "1/GHOST_MODE/0", dataDirectory: dir);
        rig.RunUntil(() => !Game.GhostMode.GhostModeGameplayManager.Instance!.player.locked, 10, "the ghost in control");
        return rig;
    }

    // Continued in the house, or a ghost hunt played meanwhile: either "Main menu" forgets the night.
    [Theory]
    [InlineData("Act1Standard")]
    [InlineData("Act1Ghost")]
    public void With_a_saved_night_the_first_main_menu_warns_and_the_second_leaves(string scene)
    {
        using var saved = SavedNight();
        using var rig = Then(scene, saved.DataDirectory);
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
}
