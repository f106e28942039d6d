/*
 * Covers the automation mode at two levels. Bad options go straight to AutomationRunner in this
 * process, which has to return exit code 2 and an error without running. The program itself is
 * started through RunProgram to check its real exit codes, output streams and report file. Files
 * go to a temporary directory that Dispose deletes after each test.
 */
using System.Diagnostics;
using Velmorra.Automation;
using Velmorra.CommandLine;

namespace Velmorra.Game.Tests.Automation;

/// <summary>What the automation mode refuses before it runs (exit 2), and the real program's exit codes and output.</summary>
public sealed class AutomationArgumentTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velmorra-args-").FullName;

    /// <summary>
    /// Each row changes the valid set from Options() in one respect and pairs it with text the
    /// error must contain, which may be just a part of it. The value 1e-300 shows that being above
    /// zero is not enough for a frame time, and int.MaxValue frames is far over the limit of
    /// 8640000. The device paths exist but are not regular files, so an existence check alone would
    /// let them through.
    /// </summary>
    public static TheoryData<LaunchOptions, string> Refusals => new()
    {
        { Options() with { Scene = "Nowhere" }, "Unknown scene 'Nowhere'. Known scenes: Act1Ghost, Act1Standard, Act2Ghost, Act2Standard, LoadScene, MainMenu, Sandbox, Start." },
        { Options() with { Scene = "../scenes/Sandbox.scene.json" }, "Unknown scene '../scenes/Sandbox.scene.json'." },
        { Options() with { Watches = ["Sandbox"] }, "--watch 'Sandbox' is not of the form ObjectName/Component.member" },
        { Options() with { Watches = ["SandboxLampp.lit"] }, "--watch 'SandboxLampp.lit': unknown component type 'SandboxLampp' (did you mean 'SandboxLamp'?)." },
        { Options() with { Watches = ["LeftLamp/SandboxLamp.lite"] }, "--watch 'LeftLamp/SandboxLamp.lite': SandboxLamp has no field or property 'lite'." },
        { Options() with { Watches = ["transform.position"] }, "transform needs the object's name in front" },
        { Options() with { ContentRoots = ["/no/such/content"] }, "Content directory '/no/such/content' does not exist." },
        { Options() with { InputFile = "/no/such/input.jsonl" }, "Input file '/no/such/input.jsonl' does not exist." },
        { Options() with { FrameTime = 0 }, "--dt must be a number from 0.0001 to 1" },
        { Options() with { FrameTime = 1e-300 }, "--dt must be a number from 0.0001 to 1" },
        { Options() with { Seconds = 0, Frames = int.MaxValue }, "A run is at most 8640000 frames." },
        { Options() with { InputFile = "/dev/zero" }, "Input file '/dev/zero' cannot be read: it is not a regular file" },
        { Options() with { InputFile = "/dev/urandom" }, "Input file '/dev/urandom' cannot be read: it is not a regular file" },
        { Options() with { AudioCapture = "/no/such/dir/night.wav" }, "The audio capture's directory '/no/such/dir' does not exist." },
        { Options() with { AudioCapture = "/tmp" }, "--audio-capture needs a file name (FILE.wav), not '/tmp'." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Bad_arguments_exit_2_with_one_line_before_anything_runs(LaunchOptions options, string problem)
    {
        var report = AutomationRunner.Run(options);
        Assert.Equal(2, report.ExitCode);
        // The exit code alone would not show that the run never began.
        Assert.False(report.Ran);
        Assert.Contains(problem, report.Error);
    }

    [Fact]
    public void A_data_directory_that_cannot_be_made_exits_2()
    {
        // A plain file stands where the parent directory should be, so creating "data" beneath it
        // must fail.
        var file = Path.Combine(_dir, "plain-file");
        File.WriteAllText(file, "not a directory");
        var report = AutomationRunner.Run(Options() with { DataDirectory = Path.Combine(file, "data") });
        Assert.Equal(2, report.ExitCode);
        Assert.StartsWith($"Data directory '{Path.Combine(file, "data")}' cannot be used: ", report.Error);
    }

    [Fact]
    public void The_program_writes_the_report_file_and_exits_0()
    {
        var reportFile = Path.Combine(_dir, "report.json");
        var (code, stdout, stderr) = RunProgram("--headless", "--scene", "Sandbox", "--seconds", "0.6", "--watch", "SandboxSwitch.flips", "--report", reportFile, "--data-dir", _dir);
        // Both streams have to be empty: a good run puts its results in the report file only.
        Assert.Equal((0, string.Empty, string.Empty), (code, stdout.Trim(), stderr.Trim()));
        Assert.Contains("\"Sandbox: switch flipped\"", File.ReadAllText(reportFile));
    }

    [Fact]
    public void The_program_exits_non_zero_on_a_broken_scene_and_2_on_an_unknown_one()
    {
        var (broken, _, brokenError) = RunProgram("--headless", "--scene", "Sandbox", "--seconds", "1", "--content", Fixtures.Root("BrokenSandbox"), "--data-dir", _dir);
        // Broken content gives exit code 1, while an unknown scene name is a bad argument and
        // gives 2. The error for the broken scene names the file, line, object and field.
        Assert.Equal(1, broken);
        Assert.Contains("Sandbox.scene.json:7: object 'switch', field 'SandboxSwitch.onFlipped[0].target': no object with id 'lampp'", brokenError);

        var (unknown, _, unknownError) = RunProgram("--headless", "--scene", "Attic", "--seconds", "1", "--data-dir", _dir);
        Assert.Equal((2, "Unknown scene 'Attic'. Known scenes: Act1Ghost, Act1Standard, Act2Ghost, Act2Standard, LoadScene, MainMenu, Sandbox, Start."), (unknown, unknownError.Trim()));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A short run that would be accepted as it stands, so a refusal comes from whatever a test
    /// changes using "with".
    /// </summary>
    private static LaunchOptions Options() => new() { Headless = true, Scene = "Sandbox", Seconds = 0.1 };

    private static (int Code, string Stdout, string Stderr) RunProgram(params string[] args)
    {
        var exe = WindowProgram.Dll;
        // Redirecting the streams requires UseShellExecute to be false. ArgumentList passes each
        // argument whole, so paths with spaces need no quoting.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(exe);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Standard output is read in the background while standard error is read here. Reading
        // them one after the other could hang, with the program blocked on a full pipe that nobody
        // is emptying.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(60_000))
        {
            process.Kill();
            throw new TimeoutException("The program did not finish within a minute.");
        }

        // The process has ended by now, so its output stream is closed and Result gives the
        // complete text.
        return (process.ExitCode, stdout.Result, stderr);
    }
}
