/*
 * Runs the Sandbox scene through AutomationRunner.Run and checks the report that comes back. Each
 * test copies the shared options with its own watches or content roots, so the one second of
 * simulated time is the same throughout. The first two tests check the same switch flip, once
 * through the report object and once through its JSON, so a change to the scene's timing has to be
 * carried into both.
 */
using System.Numerics;
using System.Text.Json;
using Velmorra.Automation;
using Velmorra.CommandLine;

namespace Velmorra.Game.Tests.Automation;

/// <summary>The automation mode on the built-in Sandbox scene, and on scenes brought with --content.</summary>
public sealed class SandboxAutomationTests
{
    private static readonly LaunchOptions Sandbox = new() { Headless = true, Scene = "Sandbox", Seconds = 1 };

    [Fact]
    public void The_report_holds_watched_values_with_their_change_times_and_the_log()
    {
        var report = AutomationRunner.Run(Sandbox with
        {
            Watches = ["LeftLamp/SandboxLamp.lit", "RightLamp/SandboxLamp.brightness", "SandboxSwitch.flips", "RightLamp/transform.position", "Switch/SandboxSwitch.slots"],
        });

        // Checked first, so that a failed run shows its message instead of a mismatch further
        // down.
        Assert.Null(report.Error);
        // No frame time is set, so the default step of 0.02 applies: 1 s / 0.02 gives 50 frames.
        Assert.Equal((0, 50, 1.0, "Sandbox"), (report.ExitCode, report.Frames, report.Seconds, report.Scene));

        // The switch starts in frame 1 (t 0.02) and waits 0.5 s: it flips in the frame at 0.52.
        Assert.Equal([new(0, false), new(0.52, true)], report.Samples("LeftLamp/SandboxLamp.lit"));
        Assert.Equal([new(0, 1f), new(0.52, 0.25f)], report.Samples("RightLamp/SandboxLamp.brightness"));
        Assert.Equal([new(0, 0), new(0.52, 1)], report.Samples("SandboxSwitch.flips"));
        // A value that does not change keeps only its sample at time 0, since samples mark
        // changes, not frames.
        Assert.Equal([new(0, new Vector3(2, 0, 3))], report.Samples("RightLamp/transform.position"));

        Assert.Equal(
            [
                (0.52, "Sandbox: switch flipped"), (0.52, "Sandbox: LeftLamp on"), (0.52, "Sandbox: RightLamp brightness 0.25"),
                (0.52, "Sandbox: left is on"), (0.52, "Sandbox: right is on"),
            ],
            // The ad service of the start scene runs in every run and logs its start; only the sandbox's lines here.
            report.Log.Where(l => l.Text.StartsWith("Sandbox:")).Select(l => (l.Time, l.Text)));
    }

    [Fact]
    public void The_json_report_has_frames_seconds_scene_watch_and_log()
    {
        var report = AutomationRunner.Run(Sandbox with { Watches = ["SandboxSwitch.flips", "Switch/SandboxSwitch.slots"] });
        using var doc = JsonDocument.Parse(report.ToJson());
        var root = doc.RootElement;

        Assert.Equal(50, root.GetProperty("frames").GetInt32());
        Assert.Equal(1.0, root.GetProperty("seconds").GetDouble());
        Assert.Equal("Sandbox", root.GetProperty("scene").GetString());
        var flips = root.GetProperty("watch").GetProperty("SandboxSwitch.flips");
        Assert.Equal([(0.0, 0), (0.52, 1)], flips.EnumerateArray().Select(s => (s.GetProperty("t").GetDouble(), s.GetProperty("value").GetInt32())));
        // The first index takes the first sample, the second the second slot; the slot's lamp is a
        // component reference, written as object name and component type.
        var slot = root.GetProperty("watch").GetProperty("Switch/SandboxSwitch.slots")[0].GetProperty("value")[1];
        Assert.Equal(("right", "RightLamp/SandboxLamp"), (slot.GetProperty("label").GetString(), slot.GetProperty("lamp").GetString()));
        var line = root.GetProperty("log").EnumerateArray().First(l => l.GetProperty("text").GetString()!.StartsWith("Sandbox:"));
        Assert.Equal((0.52, "Sandbox: switch flipped"), (line.GetProperty("t").GetDouble(), line.GetProperty("text").GetString()));
    }

    [Fact]
    public void A_scene_given_with_content_is_used_before_the_built_in_one_and_still_finds_built_in_prefabs()
    {
        var report = AutomationRunner.Run(Sandbox with { ContentRoots = [Fixtures.Root("ModSandbox")], Watches = ["ModMarker/transform.position", "ModLamp/SandboxLamp.lit", "SandboxSwitch.flips"] });

        Assert.Equal(0, report.ExitCode);
        Assert.Equal([new(0, Vector3.Zero)], report.Samples("ModMarker/transform.position"));
        Assert.Equal([new(0, true)], report.Samples("ModLamp/SandboxLamp.lit"));
        // The given scene replaces the built-in one whole, so there is no SandboxSwitch in it;
        // such a watch yields a single null sample and leaves the exit code at 0.
        Assert.Equal([new(0, null)], report.Samples("SandboxSwitch.flips"));
    }

    [Fact]
    public void A_broken_scene_given_with_content_fails_with_the_file_the_object_and_the_field()
    {
        var report = AutomationRunner.Run(Sandbox with { ContentRoots = [Fixtures.Root("BrokenSandbox")] });

        // A scene that cannot be loaded gives exit code 1 with Ran false, and the message carries
        // the line in the scene file, here 7.
        Assert.Equal(1, report.ExitCode);
        Assert.False(report.Ran);
        var file = Path.Combine(Fixtures.Root("BrokenSandbox"), "scenes", "Sandbox.scene.json");
        Assert.Equal(
            $"{file}:7: object 'switch', field 'SandboxSwitch.onFlipped[0].target': no object with id 'lampp' (dangling reference @lampp/SandboxLamp)",
            report.Error);
    }
}
