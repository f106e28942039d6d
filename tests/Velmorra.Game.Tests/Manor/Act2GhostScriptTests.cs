/*
 * A live rig is opened first, only to measure where the stick and the exit button sit on the
 * screen. Those points go into a file of pointer lines, which the automation then plays over a
 * whole night in a fresh run. The report has to show that the stick moved her, that no prey was
 * caught, that the night was lost on time and that the exit button left the level.
 */
using System.Globalization;
using System.Numerics;
using Velmorra.Automation;
using Velmorra.CommandLine;
using Velmorra.Game.GhostMode;
using Velmorra.Game.Tests.Levels;

namespace Velmorra.Game.Tests.Manor;

/// <summary>Act2Ghost run by a script of pointer lines, as an automated run plays it: the whole night, lost.</summary>
public sealed class Act2GhostScriptTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velmorra-act2ghost-").FullName;

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The engine counts y upwards and the script counts it from the top, so y = 90 is written as
    /// 630. The invariant culture keeps the decimal point in times such as 2.1, whatever the
    /// machine's language.
    /// </summary>
    private static string Pointer(double t, string phase, int id, Vector2 engine) =>
        string.Create(CultureInfo.InvariantCulture, $$"""{"t":{{t}},"pointer":"{{phase}}","id":{{id}},"x":{{engine.X:0}},"y":{{720 - engine.Y:0}}}""");

    [Fact]
    public void Walking_with_the_stick_and_catching_no_one_the_night_is_lost_and_main_menu_leaves()
    {
        // Where the stick and the game-over panel's button sit on the 1280 x 720 screen.
        Vector2 stick, exit;
        using (var rig = new LevelRig("Act2Ghost", "1/GHOST_MODE/0"))
        {
            stick = rig.ScreenPoint("JoystickBorder");
            // The panel is shown by hand and given a frame, so that its button can be measured
            // without losing a night first.
            GhostModeGameplayManager.Instance!.gameOverPanel.SetActive(true);
            rig.Step();
            exit = rig.ScreenPoint("GameOverExitButton");
        }

        var input = Path.Combine(_dir, "night.jsonl");
        // The stick is held upwards from 2.1 to 6 s. The exit button is pressed at 305 s, when the
        // night of 300 s is lost and the panel has had time to appear.
        File.WriteAllLines(input,
        [
            Pointer(2, "down", 1, stick),
            Pointer(2.1, "move", 1, stick + new Vector2(0, 90)),
            Pointer(6, "up", 1, stick + new Vector2(0, 90)),
            Pointer(305, "down", 2, exit),
            Pointer(305.1, "up", 2, exit),
        ]);

        var report = AutomationRunner.Run(new LaunchOptions
        {
            Headless = true, Scene = "Act2Ghost", Select = "1/GHOST_MODE/0", Seconds = 306, DataDirectory = _dir, InputFile = input,
            Watches = ["GhostModeGameplayManager/GhostModeGameplayManager.hasLost", "GhostModeGameplayManager/GhostModeGameplayManager.preyHuntedCount", "GhostPlayer/transform.position"],
        });

        Assert.Null(report.Error);
        var lost = report.Samples("GhostModeGameplayManager/GhostModeGameplayManager.hasLost").First(s => Equals(s.Value, true)).Time;
        // The prey escape after 300 s; the range allows for the start-up and for frame steps.
        Assert.InRange(lost, 299, 302);
        Assert.Equal(0, report.Samples("GhostModeGameplayManager/GhostModeGameplayManager.preyHuntedCount").Select(s => Convert.ToInt32(s.Value, CultureInfo.InvariantCulture)).Max());
        var at = report.Samples("GhostPlayer/transform.position");
        var before = (Vector3)at.Last(s => s.Time <= 2).Value!;
        // 2 s is before the stick is pushed, and 6.5 s is half a second after it is let go.
        var after = (Vector3)at.Last(s => s.Time <= 6.5).Value!;
        Assert.True(Vector3.Distance(before, after) > 2f, $"the stick moved her from {before} only to {after}");
        // The run ends less than a second after the exit tap, so it may stop in the loading scene
        // or already in the menu.
        Assert.Contains(report.Scene, new[] { "LoadScene", "MainMenu" });
        Assert.DoesNotContain(report.Log, l => l.Level == "Error");
    }
}
