using Velmorra.Game.GhostMode;
using Velmorra.Game.Level;
using Velmorra.Game.Tests.Levels;

namespace Velmorra.Game.Tests.GhostMode;

/// <summary>
/// Act1Ghost on Lurker from the first frame to the menu, with nothing but the on-screen controls:
/// walk to where the prey hides, open the chest or wardrobe, catch it, twice, and leave by the
/// win panel; or let the prey escape and leave by the game-over panel.
/// </summary>
public sealed class Act1GhostPlayThroughTests
{
    private static GhostModeGameplayManager Flow => GhostModeGameplayManager.Instance!;

    private static LevelRig Open(out List<long> payments, int seed = 12345) =>
        GhostHunt.OpenNight("Act1Ghost", "0/GHOST_MODE/0", seed, out payments);

    // Seeds that today hide the prey in each of the eight places between them, on both floors.
    [Theory]
    [InlineData(12345)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(12)]
    public void Both_prey_caught_with_the_controls_win_and_the_win_panel_leaves_to_the_menu(int seed)
    {
        using var rig = Open(out var payments, seed);
        rig.SeeFurniture();

        rig.HuntAll();

        rig.RunUntil(() => Flow.gameWinPanel.ActiveInHierarchy && !rig.Object("GhostModeEnding").ActiveSelf, 15, "the win panel after the ending");
        var reward = rig.Profile.currentSelectedLevel!.rewardAmount;
        Assert.InRange(Assert.Single(payments), (long)(reward * 0.8f), (long)(reward * 1.5f));
        Assert.Equal(2, rig.Profile.Act1_Ghost_Mode_Progress);
        rig.Tap("WinExitButton");
        rig.RunUntil(() => rig.Host.Scenes.ActiveScene.Name == "MainMenu", 10, "the main menu");
        Assert.Single(payments);
    }

    [Fact]
    public void The_prey_escapes_when_time_runs_out_and_main_menu_leaves_with_the_consolation_paid_once()
    {
        using var rig = Open(out var payments);
        rig.RunUntil(() => Flow.gameOverPanel.ActiveInHierarchy, 301, "the escape timer to run out");
        Assert.Equal("The prey escaped", rig.Object("GameOverTitle").GetComponent<Engine.UI.TextLabel>()!.Text);

        rig.Tap("GameOverExitButton");

        rig.RunUntil(() => rig.Host.Scenes.ActiveScene.Name == "MainMenu", 10, "the main menu");
        var reward = rig.Profile.currentSelectedLevel!.rewardAmount;
        Assert.InRange(Assert.Single(payments), (long)(reward * 0.05f), (long)(reward * 0.4f));
        Assert.Equal(1, rig.Profile.Act1_Ghost_Mode_Progress);
    }

    [Fact]
    public void A_script_of_pointer_lines_pauses_resumes_lets_the_prey_escape_and_leaves_by_main_menu()
    {
        var dir = Directory.CreateTempSubdirectory("velmorra-ghost-script-").FullName;
        try
        {
            // Window pixels from the top left: the pause button, the pause panel's Resume, the game-over panel's Main menu.
            var input = Path.Combine(dir, "escape.jsonl");
            File.WriteAllLines(input,
            [
                """{"t":1,"pointer":"down","id":0,"x":1220,"y":60}""",
                """{"t":1.06,"pointer":"up","id":0,"x":1220,"y":60}""",
                """{"t":3,"pointer":"down","id":0,"x":640,"y":490}""",
                """{"t":3.06,"pointer":"up","id":0,"x":640,"y":490}""",
                """{"t":303.5,"pointer":"down","id":0,"x":640,"y":450}""",
                """{"t":303.56,"pointer":"up","id":0,"x":640,"y":450}""",
            ]);
            var report = Velmorra.Automation.AutomationRunner.Run(new Velmorra.CommandLine.LaunchOptions
            {
                Headless = true, Scene = "Act1Ghost", Select = "0/GHOST_MODE/0", Seconds = 306, DataDirectory = Path.Combine(dir, "data"), InputFile = input,
                Watches = ["GhostModeGameplayManager/GhostModeGameplayManager.pause", "GhostModeGameplayManager/GhostModeGameplayManager.hasLost", "GameManager/GameManager.VoziriduzuMoney"],
            });

            Assert.Null(report.Error);
            Assert.Equal("MainMenu", report.Scene);
            var pause = report.Samples("GhostModeGameplayManager/GhostModeGameplayManager.pause");
            Assert.Equal([false, true, false], pause.Where(p => p.Value is bool).Take(3).Select(p => (bool)p.Value!));
            Assert.InRange(pause.First(p => Equals(p.Value, true)).Time, 1, 1.2);
            // Two seconds paused: the prey escapes two seconds late.
            var lost = report.Samples("GhostModeGameplayManager/GhostModeGameplayManager.hasLost").First(p => Equals(p.Value, true)).Time;
            Assert.InRange(lost, 301.9, 302.1);
            var money = report.Samples("GameManager/GameManager.VoziriduzuMoney");
            Assert.Equal(2, money.Count);
            Assert.True((long)money[1].Value! > 0);
            Assert.DoesNotContain(report.Log, l => l.Level == "Error");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
