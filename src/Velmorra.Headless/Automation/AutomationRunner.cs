using Velmorra.Boot;
using Velmorra.CommandLine;
using Velmorra.Engine.Content;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;

namespace Velmorra.Automation;

/// <summary>
/// The automation mode: one scene with null devices and a fixed frame time, driven by an input
/// script, with watched values and the log written to a report. The command line and the tests
/// run the same code: <see cref="Run"/> in process, <see cref="RunAndWrite"/> for the program.
/// </summary>
public static class AutomationRunner
{
    /// <summary>
    /// Runs the scene of the options for their seconds (or frames). <paramref name="configure"/> runs on the
    /// new host before the scene loads (a test registers its component types or scene sources there).
    /// Never throws for bad input: the report's exit code and error say what went wrong.
    /// </summary>
    public static AutomationReport Run(LaunchOptions options, Action<EngineHost>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        string? tempData = null;
        try
        {
            var problem = Check(options);
            if (problem != null)
            {
                return AutomationReport.Failed(problem, LaunchParse.BadArguments);
            }

            var script = options.InputFile == null ? new List<InputCommand>() : ReadScript(options.InputFile);

            // A scripted run without --data-dir must not touch the player's real stores.
            if (options.DataDirectory == null)
            {
                TemporaryDataDirectories.RemoveStale();
                tempData = TemporaryDataDirectories.NewPath();
                options = options with { DataDirectory = tempData };
            }

            var host = GameBoot.CreateHost(options with { Headless = true });
            configure?.Invoke(host);
            using var capture = options.AudioCapture == null ? null : Audio.AudioCapture.Start(host, options.AudioCapture);
            return Execute(host, options, script, capture);
        }
        catch (AutomationFailure f)
        {
            return AutomationReport.Failed(f.Message, f.ExitCode);
        }
        catch (BootException b)
        {
            return AutomationReport.Failed(b.Message, LaunchParse.BadArguments);
        }
        catch (IOException io) when (options.AudioCapture != null)
        {
            return AutomationReport.Failed(io.Message, LaunchParse.BadArguments);
        }
        finally
        {
            if (tempData != null)
            {
                TryDelete(tempData);
            }
        }
    }

    /// <summary>The program's face of <see cref="Run"/>: the error line to <paramref name="error"/>, the report to its file or to <paramref name="output"/>.</summary>
    public static int RunAndWrite(LaunchOptions options, TextWriter output, TextWriter error)
    {
        var report = Run(options);
        if (report.Error != null)
        {
            error.WriteLine(report.Error);
        }

        if (!report.Ran)
        {
            return report.ExitCode;
        }

        var json = report.ToJson();
        if (options.ReportFile == null)
        {
            output.WriteLine(json);
            return report.ExitCode;
        }

        try
        {
            File.WriteAllText(options.ReportFile, json + Environment.NewLine);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"The report cannot be written to '{options.ReportFile}': {ex.Message}");
            return 1;
        }

        return report.ExitCode;
    }

    private static string? Check(LaunchOptions o)
    {
        if (string.IsNullOrWhiteSpace(o.Scene))
        {
            return "--headless needs --scene NAME.";
        }

        if (!double.IsFinite(o.FrameTime) || o.FrameTime < LaunchOptionsParser.MinFrameTime || o.FrameTime > 1)
        {
            return $"--dt must be a number from {LaunchOptionsParser.MinFrameTime} to 1, not {o.FrameTime}.";
        }

        if (!double.IsFinite(o.Seconds) || o.Seconds < 0 || o.Frames is < 0)
        {
            return "--seconds and --frames cannot be negative.";
        }

        if ((o.Frames ?? (o.Seconds / o.FrameTime)) > LaunchOptionsParser.MaxFrames)
        {
            return $"A run is at most {LaunchOptionsParser.MaxFrames} frames.";
        }

        if (o.InputFile != null && !File.Exists(o.InputFile))
        {
            return $"Input file '{o.InputFile}' does not exist.";
        }

        var captureProblem = Audio.AudioCapture.Problem(o.AudioCapture);
        if (captureProblem != null)
        {
            return captureProblem;
        }

        var reportDir = o.ReportFile == null ? null : Path.GetDirectoryName(Path.GetFullPath(o.ReportFile));
        if (reportDir != null && !Directory.Exists(reportDir))
        {
            return $"The report's directory '{reportDir}' does not exist.";
        }

        return null;
    }

    private static List<InputCommand> ReadScript(string path) => InputScript.Read(path);

    private static AutomationReport Execute(EngineHost host, LaunchOptions options, List<InputCommand> script, Audio.AudioCapture? capture)
    {
        var content = SceneContent.For(host);
        var watches = options.Watches.Distinct(StringComparer.Ordinal).Select(w => WatchProbe.Create(w, content.Types)).ToList();
        var callTypes = CheckCalls(script, content.Types);
        var scene = options.Scene!;
        if (!host.Scenes.IsRegistered(scene))
        {
            return AutomationReport.Failed(UnknownSceneException.Describe(scene, host.Scenes.SceneNames), LaunchParse.BadArguments);
        }

        var dt = (float)options.FrameTime;
        host.Time.MaximumDeltaTime = MathF.Max(host.Time.MaximumDeltaTime, dt);
        var input = host.AddSystem(new ScriptedInput(host, script, callTypes));
        try
        {
            StartScene.BringUp(host);
            var selectProblem = StartScene.Select(options.Select, options.Scene);
            if (selectProblem != null)
            {
                return AutomationReport.Failed(selectProblem, LaunchParse.BadArguments);
            }

            if (host.Scenes.ActiveScene.Name != scene)
            {
                host.Scenes.LoadNow(scene);
            }
        }
        catch (SceneLoadException ex)
        {
            return AutomationReport.Failed(ex.Message, 1);
        }

        var frames = options.Frames ?? (int)Math.Ceiling((options.Seconds / options.FrameTime) - 1e-9);
        foreach (var w in watches)
        {
            w.Sample(host, 0);
        }

        var ran = 0;
        string? failure = null;
        while (ran < frames && failure == null && !host.App.QuitRequested)
        {
            ran++;
            // Times in the report are rounded to the microsecond, so 3 × 0.02 reads as 0.06.
            input.Now = Math.Round(ran * options.FrameTime, 6);
            host.Step(dt);
            foreach (var w in watches)
            {
                w.Sample(host, input.Now);
            }

            failure = input.Failure;
        }

        // The file is closed and its figures logged before the report takes the log's lines.
        capture?.Dispose();

        return new AutomationReport
        {
            ExitCode = failure == null ? 0 : 1,
            Error = failure,
            Ran = true,
            Frames = ran,
            Seconds = Math.Round(ran * options.FrameTime, 6),
            Scene = host.Scenes.ActiveScene.Name,
            Watch = watches.ToDictionary(w => w.Text, w => (IReadOnlyList<WatchSample>)w.Samples, StringComparer.Ordinal),
            Log = host.Log.Lines.Select(l => new ReportLogLine(Math.Round(l.UnscaledTime, 6), l.Level.ToString(), l.Text)).ToList(),
        };
    }

    /// <summary>A call line names a component type the loader knows and an operation it has; otherwise the script is bad (exit 2).</summary>
    internal static Dictionary<InputCommand, Type> CheckCalls(List<InputCommand> script, ComponentTypeRegistry types)
    {
        var result = new Dictionary<InputCommand, Type>(ReferenceEqualityComparer.Instance);
        foreach (var c in script.Where(c => c.Kind == InputKind.Call))
        {
            var path = c.Target!;
            if (!types.TryResolve(path.Head, out var type, out var problem))
            {
                throw new AutomationFailure($"{c.Where}: {problem}.", 2);
            }

            if (!ScriptedInput.Operations(type, path.Members[0], c.Args.Length).Any())
            {
                throw new AutomationFailure($"{c.Where}: {type.Name} has no operation '{path.Members[0]}' taking {c.Args.Length} argument(s).", 2);
            }

            result[c] = type;
        }

        return result;
    }

    private static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary folder is not worth failing a finished run for.
        }
    }
}
