/*
 * Runs the InteractionRoom scene through AutomationRunner with a scripted input file, then checks
 * the door and the interact button by the watched values in the report.
 */
using Velmorra.Automation;
using Velmorra.CommandLine;
using Velmorra.Engine.Content;
using Velmorra.Game.Tests.Automation;
using Velmorra.Game.Tests.Player;

namespace Velmorra.Game.Tests.Level;

/// <summary>The fixture room in automation mode: a scripted player walks up to a door and presses interact.</summary>
public sealed class DoorAutomationTests
{
    [Fact]
    public void A_scripted_press_at_a_door_opens_it_and_the_button_goes_out_as_the_leaf_swings_away()
    {
        var dir = Directory.CreateTempSubdirectory("velmorra-door-run-").FullName;
        var input = Path.Combine(dir, "input.jsonl");
        File.WriteAllLines(input,
        [
            """{"t":0,"place":"Player","position":[-9.7,0.91,-1.5],"euler":[0,0,0]}""",
            """{"t":0.5,"press":"Interact"}""",
            """{"t":0.6,"release":"Interact"}""",
        ]);

        var report = AutomationRunner.Run(
            new LaunchOptions
            {
                Headless = true,
                Scene = "InteractionRoom",
                Seconds = 2,
                ContentRoots = [Fixtures.Root("Interaction")],
                InputFile = input,
                Watches = ["PlainDoor/Door.state", "InteractButton/Image.Enabled"],
            },
            host => SceneContent.For(host).Types.Register(typeof(QuietGameplayManager).Assembly));
        // The report is already in memory, so the directory can go before the assertions; a
        // failing one then leaves nothing behind.
        Directory.Delete(dir, recursive: true);

        Assert.Null(report.Error);
        // Two samples for a run of two seconds: a value is sampled when it changes, not on each
        // frame. The door changes state at the moment of the press.
        Assert.Equal([new(0, 0), new(0.5, 1)], report.Samples("PlainDoor/Door.state"));
        var button = report.Samples("InteractButton/Image.Enabled");
        Assert.Equal([false, true, false], button.Select(s => (bool)s.Value!));
        // The button lights soon after the player is placed, and goes out only after the press at
        // 0.5, while the leaf is moving.
        Assert.InRange(button[1].Time, 0.02, 0.1);
        Assert.InRange(button[2].Time, 0.55, 1.6);
        Assert.DoesNotContain(report.Log, l => l.Level != "Info");
    }
}
