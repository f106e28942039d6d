/*
 * Checks what the profile holds by the time an automation run's first sample is taken, and which
 * launch options stop a run before it begins. Most tests use Run, which plays an empty-handed 0.2
 * s in the Sandbox scene, and read the result from watched profile values or from the report's
 * error and exit code. One test runs the game repeatedly over two data directories to show that
 * saved money belongs to its directory. Each test gets its own temporary directory, removed in
 * Dispose.
 */
using Velmorra.Engine.Scenes;
using Velmorra.Automation;
using Velmorra.CommandLine;
using Velmorra.Game.Meta;

namespace Velmorra.Game.Tests.Meta;

/// <summary>Every automation run starts from the start scene's profile, with a level selected.</summary>
public sealed class StartSceneTests : IDisposable
{
    /// <summary>
    /// These watch paths name an object, then a component and a chain of its members; a renamed
    /// member in the profile has to be renamed here as well.
    /// </summary>
    private const string Act = "GameManager/GameManager.currentActChapter.actId";
    private const string Level = "GameManager/GameManager.currentSelectedLevel.difficultyName";
    private const string Mode = "GameManager/GameManager.currentSelectedLevel.mode";
    private const string Money = "GameManager/GameManager.VoziriduzuMoney";

    private readonly string _dir = Directory.CreateTempSubdirectory("velmorra-start-").FullName;

    public void Dispose()
    {
        HostSingletons.ForgetAll();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// A selection reads act index, mode, difficulty index, counted from 0. Without one, the run
    /// gets act 0, standard mode, difficulty 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0, Modes.STANDARD_MODE, "Restless")]
    [InlineData("1/GHOST_MODE/2", 1, Modes.GHOST_MODE, "Apparition")]
    [InlineData("0/STANDARD_MODE/2", 0, Modes.STANDARD_MODE, "Nightmare")]
    public void The_profile_is_brought_up_before_the_scene_with_the_selection_made(string? select, int act, Modes mode, string level)
    {
        var report = Run(new() { Select = select, DataDirectory = Path.Combine(_dir, "a"), Watches = [Act, Level, Mode] });

        Assert.Null(report.Error);
        Assert.Equal("Sandbox", report.Scene);
        // The expected list has a single sample at time 0, so the value must be there from the
        // first sample and stay the same for the whole run.
        Assert.Equal([new(0, act)], report.Samples(Act));
        Assert.Equal([new(0, level)], report.Samples(Level));
        Assert.Equal([new(0, mode)], report.Samples(Mode));
        // The profile started: its store settings made, the stored quality applied and written.
        Assert.True(File.Exists(Path.Combine(_dir, "a", Engine.Persistence.EncryptedStoreSettings.DefaultFileName)));
    }

    [Fact]
    public void The_start_scene_gives_the_profile_its_catalogue_icon_and_click_on_its_own_source()
    {
        var report = Run(new()
        {
            Watches = ["GameManager/GameManager.actChapters.Count", "GameManager/GameManager.voziriduzuIcon", "GameManager/GameManager.buttonClickSfx.Name", "GameManager/GameManager.audioSource.PlayOnAwake"],
        });

        Assert.Null(report.Error);
        Assert.Equal([new(0, 2)], report.Samples("GameManager/GameManager.actChapters.Count"));
        Assert.Equal([new(0, "voziriduzu")], report.Samples("GameManager/GameManager.voziriduzuIcon"));
        Assert.Equal([new(0, "ui_click")], report.Samples("GameManager/GameManager.buttonClickSfx.Name"));
        Assert.Equal([new(0, false)], report.Samples("GameManager/GameManager.audioSource.PlayOnAwake"));
    }

    [Fact]
    public void A_ghost_level_without_a_selection_gets_its_own_modes_first_difficulty_and_plays()
    {
        // Calls the runner directly because Run would replace the scene with Sandbox.
        var report = AutomationRunner.Run(new LaunchOptions { Headless = true, Scene = "Act1Ghost", Seconds = 0.5, Watches = [Level, Mode] });

        Assert.Null(report.Error);
        Assert.Equal("Act1Ghost", report.Scene);
        Assert.Equal([new(0, "Lurker")], report.Samples(Level));
        Assert.Equal([new(0, Modes.GHOST_MODE)], report.Samples(Mode));
        Assert.DoesNotContain(report.Log, l => l.Level == "Error");
    }

    /// <summary>
    /// Both cases lie one step past the end: the catalogue has acts 0 and 1, and act 1's ghost mode
    /// accepts difficulty 2 but not 3.
    /// </summary>
    [Theory]
    [InlineData("2/STANDARD_MODE/0", "there is no act 2")]
    [InlineData("1/GHOST_MODE/3", "act 1 has no difficulty 3 in GHOST_MODE")]
    public void A_selection_beyond_the_catalogue_is_refused_before_the_run(string select, string problem)
    {
        var report = Run(new() { Select = select });
        // The exit code and the Ran flag together show that the bad selection ended the launch,
        // not a scene already playing.
        Assert.Equal(2, report.ExitCode);
        Assert.False(report.Ran);
        Assert.Contains(problem, report.Error);
    }

    [Fact]
    public void Each_data_directory_keeps_its_own_profile()
    {
        var script = Path.Combine(_dir, "pay.jsonl");
        // The payment is due at 0.1 s, inside the 0.2 s that Run allows; a call timed later than
        // that would not happen.
        File.WriteAllText(script, "{\"t\":0.1,\"call\":\"GameManager/GameManager.IncreaseMoney\",\"args\":[\"VOZIRIDUZU\",500]}\n");
        var first = Path.Combine(_dir, "first");
        var other = Path.Combine(_dir, "other");

        Assert.Null(Run(new() { DataDirectory = first, InputFile = script }).Error);
        // Must follow the paying run, as it reads what that run saved. Its sample at time 0 is
        // already 500, so the money was loaded and not earned again.
        var again = Run(new() { DataDirectory = first, Watches = [Money] });
        var elsewhere = Run(new() { DataDirectory = other, Watches = [Money] });

        Assert.Equal([new(0, 500L)], again.Samples(Money));
        Assert.Equal([new(0, 0L)], elsewhere.Samples(Money));
    }

    [Fact]
    public void A_broken_catalogue_stops_the_start_naming_file_and_records()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "Fixtures", "BrokenCatalogue");
        var report = Run(new() { ContentRoots = [root] });

        Assert.Equal(2, report.ExitCode);
        Assert.False(report.Ran);
        // The total shows that the check gathers its findings instead of stopping at the first, so
        // adding a catalogue rule that the fixture breaks changes this number.
        Assert.Contains("has 10 problems", report.Error);
        // Its second act names scenes that do not exist and does not say they are coming.
        Assert.Contains("acts[1] (\"Broken Manor\"): standardModeSceneName \"Act3Standard\" is not a registered scene; set standardModeComingSoon to true until it is", report.Error);
        Assert.Contains($"{Path.Combine(root, LevelCatalogue.FileName)}: acts[1] (\"Broken Manor\"): actId is 3", report.Error);
    }

    /// <summary>
    /// The copy overwrites Headless, Scene and Seconds, so setting those in the argument has no
    /// effect; the other options pass through.
    /// </summary>
    private static AutomationReport Run(LaunchOptions options) =>
        AutomationRunner.Run(options with { Headless = true, Scene = "Sandbox", Seconds = 0.2 });
}
