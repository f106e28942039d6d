using System.Numerics;
using Velmorra.Automation;
using Velmorra.CommandLine;
using Velmorra.Game.Tests.Meta;

namespace Velmorra.Game.Tests.Levels;

/// <summary>
/// The scripted night of tools/nights/Act1Standard.jsonl, run as the automation runs it: the
/// opening, stick and look drags, the study key and door, hiding while she passes, a kill in the
/// open, a kill under the bed. Only pointers and places; the watches are what the report shows.
/// </summary>
public class ScriptedNightTests
{
    private const string Catch = "Ghost/Enemy.catchPlayerState";
    private const string Waypoint = "Ghost/Enemy.wpID";
    private const string Lives = "GameplayManager/NormalModeGameplayManager.lifeCount";
    private const string Locked = "Player/PlayerController.locked";
    private const string Hidden = "Player/PlayerController.hidePlace";
    private const string Unhide = "UnhideButton/Image.Enabled";
    private const string Item = "Player/Inventory.CurrentItemID";
    private const string Study = "StudyDoor/Door.state";
    private const string Fade = "FadeOverlay/Image.Color.A";
    private const string Yaw = "Player/transform.euler";

    private static readonly Lazy<AutomationReport> Night = new(() => AutomationRunner.Run(new LaunchOptions
    {
        Headless = true,
        Scene = "Act1Standard",
        Seconds = 62,
        InputFile = Path.Combine(TestContent.Directory, "..", "tools", "nights", "Act1Standard.jsonl"),
        Watches = [Catch, Waypoint, Lives, Locked, Hidden, Unhide, Item, Study, Fade, Yaw],
    }));

    private static IReadOnlyList<WatchSample> Samples(string watch) => Night.Value.Samples(watch);

    /// <summary>The watched value at a time: the last sample at or before it.</summary>
    private static object? At(string watch, double t) => Samples(watch).Last(s => s.Time <= t + 1e-6).Value;

    private static double[] WhenBecomes(string watch, object value) =>
        Samples(watch).Where(s => Equals(s.Value, value)).Select(s => s.Time).ToArray();

    [Fact]
    public void The_night_plays_its_route_two_kills_and_two_respawns()
    {
        Assert.Equal(0, Night.Value.ExitCode);
        Assert.DoesNotContain(Night.Value.Log, l => l.Level != "Info");
        Assert.Contains(Samples(Item), s => Equals(s.Value, 1));
        Assert.Equal(1, At(Study, 62));

        // Hidden under the bed while she walked through the bedroom: no kill.
        Assert.NotNull(At(Hidden, 25));
        Assert.Equal(0, At(Catch, 29));

        // One kill in the open, one under the bed, each followed by a respawn.
        Assert.Equal([2, 0, 3, 4, 0], Samples(Catch).Select(s => (int)s.Value!).Skip(1).Take(5).ToArray());
        Assert.Equal([5, 4, 3], Samples(Lives).Select(s => (int)s.Value!).Take(3).ToArray());
    }

    [Fact]
    public void After_each_respawn_she_patrols_and_no_button_or_flash_is_left_over()
    {
        // The first sample is the player before the level's start-up locked him.
        var respawns = WhenBecomes(Locked, false).Where(t => t > 0).ToArray();
        Assert.True(respawns.Length >= 3, $"respawns at {string.Join(", ", respawns)}");
        foreach (var t in respawns)
        {
            Assert.False((bool)At(Unhide, t + 0.1)!, $"the unhide button after the respawn at {t}");
            Assert.True((int)At(Waypoint, t + 0.1)! != -1, $"no patrol after the respawn at {t}");

            // The view clears without first going black again.
            var alphas = Samples(Fade).Where(s => s.Time > t && s.Time < t + 2).Select(s => Convert.ToSingle(s.Value)).Prepend(Convert.ToSingle(At(Fade, t - 0.01))).ToList();
            Assert.True(alphas.Zip(alphas.Skip(1)).All(p => p.Second <= p.First + 0.01f), $"the fade rose again after the respawn at {t}");
        }
    }

    [Fact]
    public void Lifting_the_walking_thumb_while_the_other_looks_does_not_spin_the_view()
    {
        var yaws = Samples(Yaw).Where(s => s.Time is > 12.4 and < 14.5).Select(s => ((Vector3)s.Value!).Y).ToList();
        Assert.NotEmpty(yaws);
        Assert.All(yaws, y => Assert.InRange(y, 69f, 101f));
    }
}
