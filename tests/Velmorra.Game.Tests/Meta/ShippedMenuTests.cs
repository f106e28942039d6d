/*
 * Runs the game from its start scene through the automation runner, with timed control calls read
 * from a JSON-lines file, and judges the run by its report. Each test writes a script into its own
 * temporary directory, names the values to watch, then checks the recorded samples and log. The
 * plain press sequences go through Run; tests needing other launch options or access to the host
 * call the runner directly. Calls are timed from 1.5 s, so the run length must leave room for the
 * last one to take effect.
 */
using Velmorra.Engine.Scenes;
using Velmorra.Automation;
using Velmorra.CommandLine;
using Velmorra.Game.Ads;
using Velmorra.Game.Meta;

namespace Velmorra.Game.Tests.Meta;

/// <summary>The shipped start scene and menu, driven the way the player drives them.</summary>
public sealed class ShippedMenuTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so scripts and stored data are not
    /// shared between tests, and Dispose runs after each one.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("velmorra-shipped-menu-").FullName;

    public void Dispose()
    {
        HostSingletons.ForgetAll();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_selection_screen_shows_prices_and_the_ghost_mode_offer()
    {
        // The presses fall at 1.5, 1.7 and 1.9 s. The second moves to a locked difficulty and the
        // third raises the ghost offer over it, so the page's price and the popup's price can both
        // be read at the end.
        var report = Run(4, ["NewGameButton/Button.Click", "DifficultyRight/Button.Click", "GhostModeButton/Button.Click"],
            "Price/TextLabel.Text", "BuyGroup/gameObject.activeSelf", "BuyPopupText/TextLabel.Text", "BuyPopupPrice/TextLabel.Text",
            "DifficultyName/TextLabel.Text", "Version/TextLabel.Text", "ContinueButton/Button.Interactable");

        Assert.Null(report.Error);
        Assert.Equal("MainMenu", report.Scene);
        // The index from the end takes the last recorded sample, which is the state the run
        // finished in.
        Assert.Equal("2,500", report.Samples("Price/TextLabel.Text")[^1].Value);
        Assert.Equal(true, report.Samples("BuyGroup/gameObject.activeSelf")[^1].Value);
        Assert.Equal("Haunted", report.Samples("DifficultyName/TextLabel.Text")[^1].Value);
        Assert.Equal("Unlock Ghost Mode?", report.Samples("BuyPopupText/TextLabel.Text")[^1].Value);
        Assert.Equal("5,000", report.Samples("BuyPopupPrice/TextLabel.Text")[^1].Value);
        Assert.StartsWith("Ver.", (string)report.Samples("Version/TextLabel.Text")[^1].Value!);
        Assert.Equal(false, report.Samples("ContinueButton/Button.Interactable")[^1].Value);
        Assert.DoesNotContain(report.Log, l => l.Level == "Error");
    }

    [Fact]
    public void Watching_the_simulated_advertisement_pays_and_says_how_much()
    {
        var report = Run(6, ["AdButton/Button.Click"], "GameManager/GameManager.VoziriduzuMoney", "MessageText/TextLabel.Text", "AdsManager/AdsManager._gameId");

        Assert.Null(report.Error);
        // The sample holds a boxed value, so the cast works only while the money is a long; an int
        // would throw here.
        var paid = (long)report.Samples("GameManager/GameManager.VoziriduzuMoney")[^1].Value!;
        Assert.InRange(paid, 1000, 9999);
        Assert.Equal($"You got {MoneyFormat.N0(paid)} Voziriduzu", report.Samples("MessageText/TextLabel.Text")[^1].Value);
        Assert.Equal("velmorra-desktop", report.Samples("AdsManager/AdsManager._gameId")[^1].Value);
        // One log entry means the reward was granted once, which the final balance alone would not
        // show.
        Assert.Single(report.Log, l => l.Text == "Kasih Player Diamond");
        Assert.DoesNotContain(report.Log, l => l.Level == "Error");
    }

    [Fact]
    public void The_command_line_makes_the_simulated_network_skip_which_pays_nothing_and_leaves_ads_on()
    {
        var input = Path.Combine(_dir, "skip.jsonl");
        // The second press comes 6.5 s after the first, so that the first card has gone and the
        // second showing counts as a new one.
        File.WriteAllLines(input, ["""{"t":1.5,"call":"AdButton/Button.Click"}""", """{"t":8,"call":"AdButton/Button.Click"}"""]);
        var report = AutomationRunner.Run(new LaunchOptions
        {
            Headless = true, Scene = "Start", Seconds = 9, DataDirectory = Path.Combine(_dir, "data"), InputFile = input, AdFault = "skip",
            Watches = ["GameManager/GameManager.VoziriduzuMoney", "Advertisement/gameObject.activeSelf", "MessageText/TextLabel.Text"],
        });

        Assert.Null(report.Error);
        // Looks at each sample rather than the last, so a payment that was later taken back would
        // fail too.
        Assert.All(report.Samples("GameManager/GameManager.VoziriduzuMoney"), s => Assert.Equal(0L, s.Value));
        // Both presses put the card up: the skipped showing did not leave ads off.
        Assert.Equal(2, report.Samples("Advertisement/gameObject.activeSelf").Count(s => Equals(s.Value, true)));
        Assert.DoesNotContain(report.Samples("MessageText/TextLabel.Text"), s => Equals(s.Value, "Ad is not ready"));
    }

    [Fact]
    public void Stored_settings_survive_the_menu_waking_and_leaving_the_settings_stores_the_sliders()
    {
        var input = Path.Combine(_dir, "settings.jsonl");
        File.WriteAllLines(input, [
            """{"t":1.5,"call":"SettingsButton/Button.Click"}""",
            """{"t":1.7,"call":"SensitivitySlider/Slider.set_Value","args":[70]}""",
            """{"t":1.9,"call":"SettingsBack/Button.Click"}""",
        ]);
        // Filled by the host callback and kept so that the store can be read after the run has
        // ended.
        Engine.Persistence.PreferenceStore? prefs = null;
        var report = AutomationRunner.Run(
            new LaunchOptions { Headless = true, Scene = "Start", Seconds = 2.2, DataDirectory = Path.Combine(_dir, "data"), InputFile = input, Watches = ["VolumeSlider/Slider.Value"] },
            host =>
            {
                // Both values are stored before the scenes run. Volume is never touched by the
                // script, so it shows whether waking sliders overwrite the store; sensitivity goes
                // from 20 to 70 and shows that leaving the page saves it.
                host.Prefs.SetFloat("Volume", 0.3f);
                host.Prefs.SetFloat("Sensitivity", 20f);
                prefs = host.Prefs;
            });

        Assert.Null(report.Error);
        Assert.Equal(0.3f, report.Samples("VolumeSlider/Slider.Value")[^1].Value);
        Assert.Equal(0.3f, prefs!.GetFloat("Volume"));
        Assert.Equal(70f, prefs.GetFloat("Sensitivity"));
    }

    /// <summary>Runs from the start scene, pressing the controls one after another from 1.5 s on.</summary>
    private AutomationReport Run(double seconds, string[] presses, params string[] watches)
    {
        var input = Path.Combine(_dir, "presses.jsonl");
        // The invariant culture keeps the decimal point in the times whatever the machine's
        // locale, as JSON demands. The doubled dollar sign makes double braces the placeholders
        // and leaves single ones as JSON.
        File.WriteAllLines(input, presses.Select((p, i) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $$"""{"t":{{1.5 + (0.2 * i)}},"call":"{{p}}"}""")));
        return AutomationRunner.Run(new LaunchOptions
        {
            Headless = true, Scene = "Start", Seconds = seconds, DataDirectory = Path.Combine(_dir, "data"), InputFile = input, Watches = watches,
        });
    }
}
