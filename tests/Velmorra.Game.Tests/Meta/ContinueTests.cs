/*
 * Runs the shipped game through taps and scene loads to check which level is entered and what
 * happens when one cannot be. The Continue test saves in one game, then opens a second on the same
 * data directory; both end in AssertContinuedHaunted. The other tests skip the menu through Enter
 * and wait for the game to come back to MainMenu with its message.
 */
using Velmorra.Automation;
using Velmorra.Engine.Diagnostics;
using Velmorra.Game.GhostMode;
using Velmorra.Game.LevelFlow;
using Velmorra.Game.Meta;

namespace Velmorra.Game.Tests.Meta;

/// <summary>Continue, and the levels that cannot be played with what they were given, in the shipped game.</summary>
public sealed class ContinueTests
{
    [Fact]
    public void Continue_plays_the_saved_level_with_its_own_difficulty_whatever_was_browsed_since_and_after_a_restart()
    {
        var dataDirectory = Directory.CreateTempSubdirectory("velmorra-continue-").FullName;
        try
        {
            // Progress 2 opens the house's second difficulty and ghost progress 1 opens its ghost
            // mode, so the taps below start or switch at once instead of raising a purchase popup.
            using (var game = new ShippedGame(dataDirectory, beforeStart: p =>
            {
                p.Act1_Progress = 2;
                p.Act1_Ghost_Mode_Progress = 1;
            }))
            {
                game.Tap("NewGameButton");
                game.Tap("DifficultyRight");
                Assert.Equal("Haunted", game.Text("DifficultyName"));
                game.Tap("StartButton");
                game.RunUntil(() => game.Scene == "Act1Standard", 4, "the level after the start sequence");
                game.RunUntil(() => game.Shown("PauseButton"), 30, "the level's controls");
                game.Tap("PauseButton");
                game.Tap("SaveExitButton");
                game.RunUntil(() => game.Scene == "MainMenu", 2, "the menu after saving");
                game.Step();

                // Browsing the ghost mode leaves its record selected in the profile.
                game.Tap("NewGameButton");
                game.Tap("GhostModeButton");
                Assert.Equal(Modes.GHOST_MODE, game.Profile.currentSelectedLevel!.mode);
                game.Tap("SelectionBack");
                game.Tap("ContinueButton");
                AssertContinuedHaunted(game);
            }

            // Started again, with a ghost level as the last one begun (the game closed inside it).
            using var again = new ShippedGame(dataDirectory, beforeStart: p => p.Host.Prefs.SetString("LastLevel", "Act1Ghost"));
            // LastLevel now names the ghost scene, so Continue would land in the wrong level if it
            // went by that key instead of the save.
            again.Tap("ContinueButton");
            AssertContinuedHaunted(again);
        }
        finally
        {
            // The second game is declared inside the try block, so it is disposed before its
            // directory is deleted here.
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    [Theory]
    [InlineData("Act1Ghost", "0/STANDARD_MODE/0", "belongs to STANDARD_MODE, this level plays GHOST_MODE")]
    [InlineData("Act1Standard", "0/GHOST_MODE/0", "belongs to GHOST_MODE, this level plays STANDARD_MODE")]
    public void A_level_given_the_other_modes_record_goes_back_to_the_menu_with_one_line_and_a_message(string scene, string selection, string line)
    {
        using var game = new ShippedGame();
        Assert.Null(StartScene.Select(selection));
        // Errors already logged at startup are counted first, so that Skip leaves only those
        // caused by entering the level.
        var errors = game.Host.Log.Lines.Count(l => l.Level == LogLevel.Error);

        Enter(game, scene);
        var sawLevelEnd = false;
        game.RunUntil(() =>
        {
            // The panels are sampled at each poll, since one that showed briefly would be gone
            // once the menu is back.
            sawLevelEnd |= game.Shown("GameOverPanel") || game.Shown("WinPanel");
            return game.Scene == "MainMenu";
        }, 3, "the menu again");
        game.Step();

        var newErrors = game.Host.Log.Lines.Where(l => l.Level == LogLevel.Error).Skip(errors).ToList();
        Assert.Contains(line, Assert.Single(newErrors).Text);
        Assert.False(sawLevelEnd);
        Assert.True(game.Shown("MessagePopup"));
        Assert.Equal(LevelEntry.CouldNotOpenText, game.Text("MessageText"));
    }

    [Theory]
    [InlineData(null, "Act3Standard")]
    [InlineData("BrokenLevel", "Act1Ghost")]
    public void A_level_that_is_missing_or_will_not_build_goes_back_to_the_menu_which_says_so(string? fixture, string scene)
    {
        string[] roots = fixture == null ? [] : [Path.Combine(AppContext.BaseDirectory, "Fixtures", fixture)];
        using var game = new ShippedGame(contentRoots: roots);

        Enter(game, scene);
        // The scene name alone is not enough: the menu's own instance must exist before its popup
        // can be read.
        game.RunUntil(() => game.Scene == "MainMenu" && MainMenu.Instance != null, 3, "the menu again");
        game.Step();

        Assert.True(game.Shown("MessagePopup"));
        Assert.Equal(LevelEntry.CouldNotOpenText, game.Text("MessageText"));
        Assert.Contains(game.Host.Log.Lines, l => l.Text == $"Scene '{scene}' cannot be loaded; going to 'MainMenu'.");
        game.Tap("MessageOk");
        Assert.False(game.Shown("MessagePopup"));
    }

    /// <summary>Into a level the way the menu's start sequence goes: the name, then the loading scene.</summary>
    private static void Enter(ShippedGame game, string scene)
    {
        game.Host.Prefs.SetString("SceneName", scene);
        game.Host.Scenes.LoadNow("LoadScene");
    }

    private static void AssertContinuedHaunted(ShippedGame game)
    {
        game.RunUntil(() => game.Scene == "Act1Standard" && GameplayManager.Instance != null, 4, "the saved level");
        // The extra steps catch a level that opens and then falls back to the menu.
        game.Step(5);
        Assert.Equal("Act1Standard", game.Scene);
        Assert.Equal(1, game.Host.Prefs.GetInt("LoadGame"));
        Assert.Equal(("Haunted", Modes.STANDARD_MODE), (game.Profile.currentSelectedLevel!.difficultyName, game.Profile.currentSelectedLevel.mode));
        // 2.8 is the Haunted ghost speed of the first act; Restless would give 2.2, so this proves
        // that the saved record reached the level.
        Assert.Equal(2.8f, GameplayManager.Instance!.enemySpeed);
        Assert.Null(GhostModeGameplayManager.Instance);
        Assert.Contains(game.Host.Log.Lines, l => l.Text == "GameLoaded!");
    }
}
