/*
 * Headless automation runs start from a scene and are judged by their report alone: the error, the
 * scene the run ended in, the log and the watched samples. The first test covers single scenes and
 * the loader's choice of target, the second the lives shown for a difficulty, the third the whole
 * way from the start scene to the house by scripted button clicks.
 */
using Velmorra.Engine.Scenes;
using Velmorra.Automation;
using Velmorra.CommandLine;
using Velmorra.Game.Meta;

namespace Velmorra.Game.Tests.Levels;

/// <summary>The shipped scenes load and run headless without an error line, and lead from one to the next.</summary>
public sealed class SceneRouteTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each run starts with an empty data directory
    /// and no stored target from the case before.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("velmorra-route-").FullName;

    public void Dispose()
    {
        HostSingletons.ForgetAll();
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData("Start", null, 1, "MainMenu")]
    [InlineData("MainMenu", null, 1, "MainMenu")]
    [InlineData("LoadScene", "Act1Standard", 1, "Act1Standard")]
    [InlineData("LoadScene", "Attic", 1, "MainMenu")]
    // Past the opening cutscene (1 + 9 s) and the first respawn, which wakes the ghost.
    [InlineData("Act1Standard", null, 14, "Act1Standard")]
    public void A_scene_runs_without_an_error_line_and_ends_where_its_loader_goes(string scene, string? storedTarget, double seconds, string endScene)
    {
        var report = AutomationRunner.Run(
            new LaunchOptions { Headless = true, Scene = scene, Seconds = seconds, DataDirectory = _dir },
            host =>
            {
                // The loading scene takes its target from this setting, so it has to be stored
                // before the scene runs. Null leaves it unset, for cases that start elsewhere.
                if (storedTarget != null)
                {
                    host.Prefs.SetString("SceneName", storedTarget);
                }
            });

        Assert.Null(report.Error);
        Assert.Equal(endScene, report.Scene);
        // A stored target that is no scene is refused (one line) and the loader goes to the menu instead (another).
        string[] expectedErrors = storedTarget == "Attic"
            ? ["Unknown scene 'Attic'. Known scenes: Act1Ghost, Act1Standard, Act2Ghost, Act2Standard, LoadScene, MainMenu, Sandbox, Start.", "Scene 'Attic' cannot be loaded; going to 'MainMenu'."]
            : [];
        // The comparison is exact in text, number and order, so an empty expectation means that no
        // error may be logged at all.
        Assert.Equal(expectedErrors, report.Log.Where(l => l.Level == "Error").Select(l => l.Text));
    }

    /// <summary>
    /// The last part of the selection is the difficulty, counted from 0. With no selection the
    /// level opens with 5 lives; difficulty 2 opens with 1.
    /// </summary>
    [Theory]
    [InlineData(null, "5")]
    [InlineData("0/STANDARD_MODE/2", "1")]
    public void The_level_opens_with_the_selected_difficulty_s_lives(string? select, string shownLives)
    {
        var report = AutomationRunner.Run(new LaunchOptions
        {
            Headless = true, Scene = "Act1Standard", Seconds = 0.1, DataDirectory = _dir, Select = select,
            Watches = ["LivesNumber/TextLabel.Text"],
        });

        Assert.Null(report.Error);
        // The last sample is read, as earlier ones may still hold the label's text from before the
        // level filled it in.
        Assert.Equal(shownLives, report.Samples("LivesNumber/TextLabel.Text")[^1].Value);
    }

    [Fact]
    public void The_menu_s_button_leads_through_the_loading_scene_into_the_house()
    {
        var input = Path.Combine(_dir, "route.jsonl");
        // One JSON object a line, with t in seconds: the new game button at 0.3, then the start
        // button at 0.5.
        File.WriteAllText(input, """{"t":0.3,"call":"NewGameButton/Button.Click"}""" + "\n" + """{"t":0.5,"call":"StartButton/Button.Click"}""" + "\n");

        var report = AutomationRunner.Run(new LaunchOptions
        {
            Headless = true, Scene = "Start", Seconds = 3.2, DataDirectory = _dir, InputFile = input,
            Watches = ["MainMenu/gameObject.activeSelf", "LoadingScreen/gameObject.activeSelf", "GameplayManager/gameObject.activeSelf"],
        });

        Assert.Null(report.Error);
        Assert.Equal("Act1Standard", report.Scene);
        // The menu came up, then (2 s after the press) the loading screen, then the level.
        var menu = report.Samples("MainMenu/gameObject.activeSelf").First(s => Equals(s.Value, true)).Time;
        // First throws if the screen never became active, so a missing stage fails here and not in
        // the time comparison.
        var loading = report.Samples("LoadingScreen/gameObject.activeSelf").First(s => Equals(s.Value, true)).Time;
        var level = report.Samples("GameplayManager/gameObject.activeSelf").First(s => Equals(s.Value, true)).Time;
        // The start button is pressed at 0.5 s and the loading screen follows 2 s later, hence 2.5
        // as its earliest time. The menu has to be up before that press, and the level only after
        // the loading screen.
        Assert.True(menu < 0.5 && loading >= 2.5 && level > loading, $"menu {menu}, loading {loading}, level {level}");
        Assert.DoesNotContain(report.Log, l => l.Level == "Error");
    }
}
