/*
 * Drives the InputBench scene with scripted input lines and checks in which frame each takes
 * effect. Run writes the lines to a temporary file and plays 0.3 s headless, after which the tests
 * read InputProbe's fields back as samples. Failures fall into two groups: a line that is
 * malformed or names an unknown button, axis, component or operation is refused before the run
 * with exit code 2, while a missing object or an argument of the wrong type stops the run with
 * exit code 1 when its time comes.
 */
using System.Numerics;
using Velmorra.Automation;
using Velmorra.CommandLine;
using Velmorra.Engine.Content;

namespace Velmorra.Game.Tests.Automation;

/// <summary>Input lines land in the input step of the first frame at or after their time.</summary>
public sealed class ScriptedInputTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case writes its input file into a
    /// directory of its own, which Dispose removes.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("velmorra-input-").FullName;

    [Fact]
    public void Presses_axes_calls_places_and_pointers_arrive_in_the_frame_of_their_time()
    {
        // The release at 0.2 stands before lines at 0.1, so file order need not be time order;
        // blank lines and lines starting with // are skipped.
        var report = Run(
            ["Probe/InputProbe.held", "InputProbe.firstDownAt", "InputProbe.interactDowns", "Probe/InputProbe.vertical", "InputProbe.pings", "Mover/transform.position", "Mover/transform.euler", "InputProbe.spot", "InputProbe.touches", "InputProbe.touch", "InputProbe.mouse"],
            """{"t":0,"axis":"Vertical","value":1}""",
            """{"t":0.05,"press":"Interact"}""",
            """{"t":0.2,"release":"Interact"}""",
            """{"t":0.1,"call":"Probe/InputProbe.Ping","args":[2,"boo"]}""",
            """{"t":0.1,"call":"InputProbe.Mark","args":[[1,2,3]]}""",
            """{"t":0.1,"place":"Mover","position":[1,2,3],"euler":[0,90,0]}""",
            "// pointers, in window pixels from the top-left: the mouse is -1, touches keep their ids",
            """{"t":0.02,"pointer":"down","id":0,"x":100,"y":600}""",
            """{"t":0.03,"pointer":"move","id":0,"x":120,"y":590}""",
            "",
            """{"t":0.04,"pointer":"up","id":-1,"x":5,"y":6}""",
            """{"t":0.08,"pointer":"up","id":0,"x":120,"y":590}""",
            """{"t":0.1,"pointer":"up","id":3,"x":1,"y":1}""");

        Assert.Equal(0, report.ExitCode);

        // 0.05 falls between frames: the press lands in the frame at 0.06, "went down" in that frame only.
        Assert.Equal([new(0, false), new(0.06, true), new(0.2, false)], report.Samples("Probe/InputProbe.held"));
        Assert.Equal([new(0, -1.0), new(0.06, 0.06)], report.Samples("InputProbe.firstDownAt"));
        Assert.Equal([new(0, 0), new(0.06, 1)], report.Samples("InputProbe.interactDowns"));
        // The sample at 0 is taken before the first frame, so even a line with t 0 shows only from
        // 0.02 on.
        Assert.Equal([new(0, 0f), new(0.02, 1f)], report.Samples("Probe/InputProbe.vertical"));
        Assert.Equal([new(0, 0), new(0.1, 2)], report.Samples("InputProbe.pings"));
        Assert.Equal([new(0, Vector3.Zero), new(0.1, new Vector3(1, 2, 3))], report.Samples("InputProbe.spot"));
        Assert.Equal([new(0, Vector3.Zero), new(0.1, new Vector3(1, 2, 3))], report.Samples("Mover/transform.position"));
        // Index 1 is the sample after the place line; comparing to 3 decimals leaves room for
        // float rounding in the angle.
        Assert.Equal(90f, ((Vector3)report.Samples("Mover/transform.euler")[1].Value!).Y, 3);
        Assert.Contains(report.Log, l => l.Text == "Ping boo x2" && l.Time == 0.1);
        Assert.Equal([new(0, 0), new(0.02, 1), new(0.08, 0)], report.Samples("InputProbe.touches"));
        // Scripted y counts from the top, the engine's from the bottom of a window 720 pixels
        // high: 720 - 600 = 120 and 720 - 590 = 130. The move at 0.03 falls between frames and
        // shows at 0.04; after the up at 0.08 the probe falls back to (-1, -1).
        Assert.Equal([new(0, new Vector2(-1, -1)), new(0.02, new Vector2(100, 120)), new(0.04, new Vector2(120, 130)), new(0.08, new Vector2(-1, -1))], report.Samples("InputProbe.touch"));
        // An up with id -1 carries a position too, so it moves the mouse without a press before
        // it: 720 - 6 = 714.
        Assert.Equal([new(0, Vector2.Zero), new(0.04, new Vector2(5, 714))], report.Samples("InputProbe.mouse"));
        Assert.Contains(report.Log, l => l.Text == "Automation: pointer up of 3 ignored at 0.1 s: that finger is not down." && l.Level == "Warning");
    }

    [Fact]
    public void An_operation_that_throws_is_logged_and_the_run_goes_on()
    {
        // The ping comes one frame after the throw, so it is logged only if the run outlives the
        // exception.
        var report = Run(["InputProbe.pings"], """{"t":0.02,"call":"InputProbe.Explode"}""", """{"t":0.04,"call":"InputProbe.Ping","args":[1,"after"]}""");
        Assert.Equal(0, report.ExitCode);
        Assert.Contains(report.Log, l => l.Level == "Error" && l.Text == "Automation: InputProbe.Explode failed: InvalidOperationException: boom");
        Assert.True(report.HasLine("Ping after x1"));
    }

    [Theory]
    [InlineData("""{"t":0.1,"call":"Nobody/InputProbe.Ping","args":[1,"x"]}""", "no object 'Nobody' with a InputProbe to call at 0.1 s.")]
    [InlineData("""{"t":0.1,"place":"Ghost","position":[0,0,0]}""", "no object named 'Ghost' to place at 0.1 s.")]
    [InlineData("""{"t":0.1,"call":"InputProbe.Ping","args":["one","x"]}""", "the arguments do not fit InputProbe.Ping: expected a whole number, got \"one\".")]
    public void A_line_whose_target_is_missing_when_its_time_comes_stops_the_run(string line, string problem)
    {
        // The line is well formed and passes the check before the run; it fails in the frame at
        // 0.1, and 0.1 / 0.02 gives the 5 frames counted.
        var report = Run([], line);
        Assert.Equal(1, report.ExitCode);
        Assert.Equal($"{Path.Combine(_dir, "input.jsonl")}:1: {problem}", report.Error);
        Assert.Equal(5, report.Frames);
    }

    [Theory]
    [InlineData("""{"press":"Interact"}""", "\"t\" (seconds, 0 or more) is missing or not a number")]
    [InlineData("""{"t":-1,"press":"Interact"}""", "\"t\" (seconds, 0 or more) is missing or not a number")]
    [InlineData("""{"t":1,"press":"Interact","release":"Interact"}""", "a line has exactly one of press, release, axis, pointer, call, place")]
    [InlineData("""{"t":1,"press":"Interact","hold":2}""", "unknown key \"hold\" (this line takes t, press)")]
    [InlineData("""{"t":1,"axis":"Vertical"}""", "\"value\" needs a number")]
    [InlineData("""{"t":1,"pointer":"drag","id":0,"x":1,"y":2}""", "\"pointer\" is down, move or up, not 'drag'")]
    [InlineData("""{"t":1,"call":"InputProbe"}""", "'InputProbe' is not of the form ObjectName/Component.member")]
    [InlineData("""{"t":1,"call":"Probe/InputProbee.Ping"}""", "unknown component type 'InputProbee' (did you mean 'InputProbe'?).")]
    [InlineData("""{"t":1,"call":"InputProbe.Pong","args":[1]}""", "InputProbe has no operation 'Pong' taking 1 argument(s).")]
    [InlineData("""{"t":1,"place":"Mover","position":[1,2]}""", "\"position\" is [x, y, z]")]
    [InlineData("{\"t\":1,\"press\":\"Interact\"", "not a JSON object")]
    [InlineData("""{"t":1,"press":"Jump"}""", "no button 'Jump' (the buttons are Pause, Crouch, Interact, Drop, Unhide, Skip)")]
    [InlineData("""{"t":1,"release":"interact"}""", "no button 'interact'")]
    [InlineData("""{"t":1,"axis":"Sideways","value":1}""", "no axis 'Sideways' (the axes are Horizontal, Vertical, LookHorizontal, LookVertical)")]
    public void A_bad_input_line_is_refused_before_the_run_with_its_line(string line, string problem)
    {
        var report = Run([], """{"t":0,"press":"Pause"}""", line);
        Assert.Equal(2, report.ExitCode);
        Assert.False(report.Ran);
        Assert.StartsWith($"{Path.Combine(_dir, "input.jsonl")}:2: ", report.Error);
        Assert.Contains(problem, report.Error);
    }

    [Fact]
    public void A_watched_value_that_is_not_finite_is_written_as_a_string_and_the_report_stays_whole()
    {
        var report = new AutomationReport
        {
            Ran = true,
            Watch = new Dictionary<string, IReadOnlyList<WatchSample>>
            {
                ["Probe.speed"] = [new(0, float.NaN), new(0.1, float.PositiveInfinity), new(0.2, double.NegativeInfinity), new(0.3, new System.Numerics.Vector3(float.NaN, 1, 2))],
            },
        };

        using var doc = System.Text.Json.JsonDocument.Parse(report.ToJson());
        var values = doc.RootElement.GetProperty("watch").GetProperty("Probe.speed").EnumerateArray().Select(s => s.GetProperty("value")).ToArray();
        Assert.Equal(["NaN", "Infinity", "-Infinity"], values[..3].Select(v => v.GetString()));
        // GetRawText keeps the quotes, which shows that the NaN inside the vector is a JSON string
        // while 1 and 2 stay numbers.
        Assert.Equal(["\"NaN\"", "1", "2"], values[3].EnumerateArray().Select(v => v.GetRawText()));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private AutomationReport Run(string[] watches, params string[] lines)
    {
        var input = Path.Combine(_dir, "input.jsonl");
        File.WriteAllLines(input, lines);
        var options = new LaunchOptions
        {
            Headless = true,
            Scene = "InputBench",
            Seconds = 0.3,
            ContentRoots = [Fixtures.Root("InputBench")],
            InputFile = input,
            Watches = watches,
        };
        // The scene and the input lines name InputProbe, which lives in the test assembly, so that
        // assembly's types have to be registered on the host for the name to be known.
        return AutomationRunner.Run(options, host => SceneContent.For(host).Types.Register(typeof(InputProbe).Assembly));
    }
}
