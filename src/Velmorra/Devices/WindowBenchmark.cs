/*
 * Measures how long real window frames take. Run opens one uncapped session, loads the scene,
 * times it at each quality level through Measure and Summarise, and then times a bare clear and
 * swap in the same window. That empty case must stay last in the list, because Format divides
 * every row by the last one.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Velmorra.CommandLine;

namespace Velmorra.Devices;

/// <summary>
/// Frame times of the real window: a scene at every quality level and an empty window (clear and swap),
/// all at one window size, uncapped. Needs a display (run it under xvfb-run).
/// </summary>
public static class WindowBenchmark
{
    public const string FixtureScene = "Sandbox";

    /// <summary>
    /// Frames counts the frames actually timed, which is fewer than requested if the session stops
    /// early; with none, both times are NaN.
    /// </summary>
    public sealed record Result(string Name, double MeanMs, double P99Ms, int Frames);

    public static IReadOnlyList<Result> Run(LaunchOptions options, int warmupFrames = 60, int frames = 600)
    {
        // Without a given directory the run gets one named after its process id, so two benchmarks
        // at once do not share files.
        options = options with { DataDirectory = options.DataDirectory ?? Path.Combine(Path.GetTempPath(), $"velmorra-bench-{Environment.ProcessId}") };
        var host = DesktopProgram.CreateHost(options);
        var scene = options.Scene ?? FixtureScene;
        var width = options.Width ?? WindowMemory.DefaultWidth;
        var height = options.Height ?? WindowMemory.DefaultHeight;
        var results = new List<Result>();
        // Stays open until Run returns, so the empty case is measured in the same window as the
        // scene.
        using var session = DesktopSession.Open(host, width, height, fullscreen: false, frameCap: 0);

        // A level needs the start scene's profile (and a selection) first, as in the game.
        if (scene != DesktopProgram.StartScene)
        {
            Automation.StartScene.BringUp(host);
            Automation.StartScene.Select(options.Select, scene);
        }

        host.Scenes.LoadNow(scene);

        // A level's first seconds build textures and batches and start its opening; settle them
        // first so the first quality level is not charged for them.
        Measure(300, 0, () => session.RunFrame());
        for (var level = 0; level < host.Quality.Names.Count; level++)
        {
            host.Quality.SetLevel(level);
            var times = Measure(warmupFrames, frames, () => session.RunFrame());
            // Render scale and draw calls are read after the timing, so they describe this level's
            // last frame and not the previous level.
            results.Add(Summarise($"{scene} {host.Quality.Names[level]} ({session.Quality.RenderScale:0.##}x, {session.Renderer.DrawCalls} draws)", times));
        }

        // Bypasses the session's frame, leaving only the cost of clearing and presenting as the
        // baseline.
        var empty = Measure(warmupFrames, frames, () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            return true;
        });
        results.Add(Summarise("empty window", empty));
        return results;
    }

    /// <summary>
    /// Needs at least one result, with the baseline last; that row's ratios come out as 1.00.
    /// Frames per second follow from the mean: 4 ms gives 250.
    /// </summary>
    public static string Format(IReadOnlyList<Result> results, int width, int height)
    {
        var inv = CultureInfo.InvariantCulture;
        var empty = results[^1];
        var lines = new List<string>
        {
            string.Create(inv, $"Window {width}x{height}, {results[0].Frames} frames each, uncapped."),
            string.Format(inv, "{0,-34} {1,9} {2,9} {3,8} {4,12} {5,11}", "case", "mean ms", "p99 ms", "fps", "mean/empty", "p99/empty"),
        };
        foreach (var r in results)
        {
            lines.Add(string.Format(
                inv,
                "{0,-34} {1,9:0.00} {2,9:0.00} {3,8:0} {4,12:0.00} {5,11:0.00}",
                r.Name,
                r.MeanMs,
                r.P99Ms,
                1000.0 / r.MeanMs,
                r.MeanMs / empty.MeanMs,
                r.P99Ms / empty.P99Ms));
        }

        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>
    /// Warm-up frames run untimed. A timed frame that returns false ends the measurement and is not
    /// recorded, so the list may be shorter than asked.
    /// </summary>
    private static List<double> Measure(int warmup, int frames, Func<bool> frame)
    {
        for (var i = 0; i < warmup; i++)
        {
            frame();
        }

        var times = new List<double>(frames);
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            if (!frame())
            {
                break;
            }

            times.Add(sw.Elapsed.TotalMilliseconds);
        }

        return times;
    }

    private static Result Summarise(string name, List<double> times)
    {
        if (times.Count == 0)
        {
            return new Result(name, double.NaN, double.NaN, 0);
        }

        var sorted = times.Order().ToArray();
        // Nearest-rank percentile: 600 samples give rank 594, index 593, leaving six slower frames
        // above it. With 50 samples the rank is 50, which is simply the slowest frame.
        var p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        return new Result(name, times.Average(), p99, times.Count);
    }
}
