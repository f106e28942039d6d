/*
 * Times frames drawn in a real window and lays the figures out as a text table. Run opens one host
 * and one session, times the reference room at the chosen levels, then plays each scene at those
 * levels; Format turns the results into lines. Both kinds of case go through Measure, which owns
 * the timing loop, and Figures, which reduces the times to a mean and percentiles. In a scene case
 * the callbacks share a path counter: the frame callback sets it, BeforeDraw places the camera
 * from it, and the after-frame callback advances it.
 */
using System.Diagnostics;
using System.Globalization;
using Velmorra.CommandLine;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Rendering;
using Velmorra.Rendering;

namespace Velmorra.Devices.Benchmark;

/// <summary>
/// Frame times of the real window over a fixed workload: each scene flies its scripted camera path
/// (ghost held still in view) at every quality level, stepped at a fixed 1/60 s so every run draws the
/// same frames. The reference room is timed at each quality first, and again right after each case,
/// whose ratio is to that paired timing. Needs a display (run it under xvfb-run).
/// </summary>
public static class WindowBenchmark
{
    /// <summary>
    /// Also the step at which the camera path is sampled, so game time and path time advance
    /// together.
    /// </summary>
    public const float FrameTime = 1f / 60f;

    /// <summary>The scenes timed when none are named; those the content lacks are left out.</summary>
    public static readonly IReadOnlyList<string> DefaultScenes = ["Act1Standard", "Act1Ghost", "Act2Standard", "Act2Ghost", "MainMenu"];

    private const string Reference = "reference room";

    /// <summary>
    /// Frames counts the frames really timed, which falls short of the number asked for if the
    /// window closes. Draw, triangle and light figures are means per frame.
    /// </summary>
    public sealed record Result(
        string Case,
        string Quality,
        float RenderScale,
        int Frames,
        double MeanMs,
        double P50Ms,
        double P99Ms,
        double DrawCalls,
        double LitDraws,
        double DynamicDraws,
        double Triangles,
        double LightsPerDraw,
        double RendererBytesPerFrame)
    {
        public bool IsReference => Case == Reference;

        /// <summary>The reference room's mean timed right after this case (null for the reference itself).</summary>
        public double? ReferenceMeanMs { get; init; }
    }

    /// <summary>
    /// Draws the room directly instead of through the session, so no game step or device polling
    /// enters its times. The frame counter runs on through the warm-up: after 60 warm-up frames the
    /// first timed one is number 60.
    /// </summary>
    private static Result TimeReference(ReferenceScene reference, EngineHost host, int level, int width, int height, int warmup, int frames)
    {
        var quality = QualityProfile.For(level);
        var frame = 0;
        var times = Measure(warmup, frames, () =>
        {
            reference.DrawFrame(frame++, width, height, quality);
            return true;
        }, null);
        return Summarise(Reference, host.Quality.Names[level], quality.RenderScale, times, reference.DrawCount, reference.TriangleCount);
    }

    public static IReadOnlyList<Result> Run(LaunchOptions options, IReadOnlyList<string>? scenes = null, IReadOnlyList<string>? qualities = null, int warmupFrames = 60, int frames = 600, RenderPath path = RenderPath.Fast)
    {
        // Without a given data directory the run gets one under the temp folder, named by process
        // id, so two runs at once do not share it.
        options = options with { DataDirectory = options.DataDirectory ?? Path.Combine(Path.GetTempPath(), $"velmorra-bench-{Environment.ProcessId}") };
        var host = DesktopProgram.CreateHost(options);
        var width = options.Width ?? WindowMemory.DefaultWidth;
        var height = options.Height ?? WindowMemory.DefaultHeight;
        // Resolved before the window opens, so an unknown quality name throws first.
        var levels = Levels(host, qualities);
        var results = new List<Result>();
        using var session = DesktopSession.Open(host, width, height, fullscreen: false, frameCap: 0);
        session.FixedFrameTime = FrameTime;
        session.Renderer.Path = path;

        // Declared after the session, so it is disposed before the session closes its window.
        using var reference = new ReferenceScene();
        // Half the frames of a scene case but at least 60: 600 gives 300, 100 gives 60.
        var referenceFrames = Math.Max(60, frames / 2);
        foreach (var level in levels)
        {
            results.Add(TimeReference(reference, host, level, width, height, warmupFrames, referenceFrames));
        }

        // Only the default list is filtered by what is registered; scenes named by the caller are
        // taken as given.
        foreach (var scene in scenes ?? DefaultScenes.Where(host.Scenes.IsRegistered).ToArray())
        {
            BenchmarkStage.Bring(host, scene, FrameTime);
            var flight = BenchmarkPaths.PathFor(scene);
            var ghost = BenchmarkStage.HoldGhost(host, scene);
            var pathFrame = 0;
            // RunFrame calls this after the game's step, so the path overrides wherever the step
            // left the camera. Path frame 120 is 2 s along the path. A scene without a path keeps
            // its own camera.
            session.BeforeDraw = () =>
            {
                ghost?.Invoke();
                if (flight != null && RenderRegistry.For(host).MainCamera is { } camera)
                {
                    var (position, rotation) = flight.Sample(pathFrame * FrameTime);
                    camera.Transform.SetPositionAndRotation(position, rotation);
                }
            };

            foreach (var level in levels)
            {
                host.Quality.SetLevel(level);
                // Read after SetLevel, because the session builds its profile from the host's
                // current level.
                var quality = session.Quality;
                // The warm-up flies the whole path in long strides, so every mesh and texture on it is
                // made before the timed run: what is left allocating then is a fault.
                var warm = 0;
                // With 600 frames and 60 warm-ups the stride is 10, giving path frames 0, 10, up
                // to 590. The inner Max avoids dividing by zero without a warm-up; the outer one
                // keeps the stride at 1 when warm-ups outnumber frames.
                var stride = Math.Max(1, frames / Math.Max(1, warmupFrames));
                var stats = new List<(FrameStats Stats, long Bytes)>(frames);
                var times = Measure(warmupFrames, frames, () =>
                {
                    // Measure calls this for warm-up and timed frames alike, so warm tells them
                    // apart. The first timed call rewinds the path and pushes warm past the limit,
                    // so the rewind happens once per case; from then on timed frame i shows path
                    // frame i.
                    if (warm < warmupFrames)
                    {
                        pathFrame = warm++ * stride;
                    }
                    else if (warm == warmupFrames)
                    {
                        pathFrame = 0;
                        warm++;
                    }

                    return session.RunFrame();
                }, () =>
                {
                    // Runs after the frame's time is taken, so this bookkeeping is not measured.
                    stats.Add((session.Renderer.Stats, session.RendererAllocatedBytes));
                    pathFrame++;
                });
                // The reference again, right after: on a shared machine the load moves within minutes,
                // and the ratio must compare frames drawn under the same load.
                var paired = TimeReference(reference, host, level, width, height, warmupFrames / 2, referenceFrames);
                // Only the paired mean is kept, on this row; the paired timing gets no row of its
                // own.
                results.Add(Summarise(scene, host.Quality.Names[level], quality.RenderScale, times, stats) with { ReferenceMeanMs = paired.MeanMs });
            }

            session.BeforeDraw = null;
        }

        return results;
    }

    public static string Format(IReadOnlyList<Result> results, int width, int height, RenderPath path = RenderPath.Fast)
    {
        var inv = CultureInfo.InvariantCulture;
        var lines = new List<string>
        {
            string.Create(inv, $"Window {width}x{height}, {results.Where(r => !r.IsReference).Select(r => r.Frames).DefaultIfEmpty(0).Max()} frames a case at a fixed {FrameTime * 1000f:0.##} ms step, uncapped, {(path == RenderPath.Fast ? "fast" : "plain")} render path; {Environment.ProcessorCount} cores, load average {LoadAverage()}."),
            string.Format(inv, "{0,-16} {1,-7} {2,5} {3,8} {4,8} {5,8} {6,6} {7,6} {8,5} {9,5} {10,8} {11,7} {12,9} {13,7} {14,7}", "case", "quality", "scale", "mean ms", "p50 ms", "p99 ms", "fps", "draws", "lit", "moved", "tris", "lights", "B/frame", "ref ms", "x ref"),
        };
        foreach (var r in results)
        {
            // Scene rows use their paired mean. Reference rows have none and find the first
            // reference row of their quality. A 6 ms case against 4 ms gives 1.50; with no
            // reference both columns show NaN.
            var reference = r.ReferenceMeanMs ?? results.FirstOrDefault(x => x.IsReference && x.Quality == r.Quality)?.MeanMs;
            var ratio = reference is { } refMs ? r.MeanMs / refMs : double.NaN;
            // Widths must match the heading's format string. The fps figure comes from the mean
            // time: 4 ms gives 250.
            lines.Add(string.Format(
                inv,
                "{0,-16} {1,-7} {2,5:0.##} {3,8:0.00} {4,8:0.00} {5,8:0.00} {6,6:0} {7,6:0} {8,5:0} {9,5:0} {10,8:0} {11,7:0.0} {12,9:0} {13,7:0.00} {14,7:0.00}",
                r.Case,
                r.Quality,
                r.RenderScale,
                r.MeanMs,
                r.P50Ms,
                r.P99Ms,
                1000.0 / r.MeanMs,
                r.DrawCalls,
                r.LitDraws,
                r.DynamicDraws,
                r.Triangles,
                r.LightsPerDraw,
                r.RendererBytesPerFrame,
                reference ?? double.NaN,
                ratio));
        }

        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>
    /// Takes the first three fields of Linux's load file. Where that file does not exist, the
    /// resulting IOException gives "unknown".
    /// </summary>
    private static string LoadAverage()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"{parts[0]} {parts[1]} {parts[2]}";
        }
        catch (IOException)
        {
            return "unknown";
        }
        catch (UnauthorizedAccessException)
        {
            return "unknown";
        }
    }

    /// <summary>
    /// Null or empty names select every level. Otherwise the caller's order and repeats are kept
    /// and case is ignored.
    /// </summary>
    private static int[] Levels(EngineHost host, IReadOnlyList<string>? names)
    {
        if (names == null || names.Count == 0)
        {
            return Enumerable.Range(0, host.Quality.Names.Count).ToArray();
        }

        return names.Select(n =>
        {
            for (var i = 0; i < host.Quality.Names.Count; i++)
            {
                if (string.Equals(host.Quality.Names[i], n, StringComparison.OrdinalIgnoreCase))
                {
                    return i;
                }
            }

            throw new ArgumentException($"No quality level '{n}'; there are {string.Join(", ", host.Quality.Names)}.");
        }).ToArray();
    }

    /// <summary>
    /// The warm-up ignores the callback's result. In the timed part, false ends the loop with that
    /// frame unrecorded, so the list may be short or empty.
    /// </summary>
    private static List<double> Measure(int warmup, int frames, Func<bool> frame, Action? afterTimed)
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
            afterTimed?.Invoke();
        }

        return times;
    }

    /// <summary>
    /// The room's one draw count fills all three draw columns; its lights and bytes are constants,
    /// not measurements.
    /// </summary>
    private static Result Summarise(string name, string quality, float scale, List<double> times, int draws, int triangles) =>
        Figures(name, quality, scale, times, draws, draws, draws, triangles, 1, 0);

    /// <summary>
    /// Averages over the timed frames. Dividing as double keeps fractions: 7 draws over 2 frames
    /// give 3.5.
    /// </summary>
    private static Result Summarise(string name, string quality, float scale, List<double> times, List<(FrameStats Stats, long Bytes)> stats)
    {
        // The warm-up frames before the timed ones are not in the list.
        var n = Math.Max(1, stats.Count);
        return Figures(
            name,
            quality,
            scale,
            times,
            stats.Sum(s => s.Stats.DrawCalls) / (double)n,
            stats.Sum(s => s.Stats.LitDraws) / (double)n,
            stats.Sum(s => s.Stats.DynamicDraws) / (double)n,
            stats.Sum(s => s.Stats.Triangles) / (double)n,
            stats.Sum(s => s.Stats.LightsPerDraw) / n,
            stats.Sum(s => s.Bytes) / (double)n);
    }

    private static Result Figures(string name, string quality, float scale, List<double> times, double draws, double lit, double dynamic, double triangles, double lights, double bytes)
    {
        // Average and the clamp in At would both throw on an empty list, so a case without timed
        // frames reports NaN times.
        if (times.Count == 0)
        {
            return new Result(name, quality, scale, 0, double.NaN, double.NaN, double.NaN, draws, lit, dynamic, triangles, lights, bytes);
        }

        var sorted = times.Order().ToArray();
        // Nearest rank, so a percentile is a time that was really measured. Of 600 times, p50 is
        // index 299 and p99 index 593, leaving six slower or equal frames above it.
        double At(double q) => sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * q) - 1, 0, sorted.Length - 1)];
        return new Result(name, quality, scale, times.Count, times.Average(), At(0.5), At(0.99), draws, lit, dynamic, triangles, lights, bytes);
    }

}
