using System.Diagnostics;
using System.Globalization;
using Velmorra.Automation;
using Velmorra.Boot;
using Velmorra.CommandLine;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Hosting;

namespace Velmorra.Bench.Levels;

/// <summary>
/// Headless frame cost of a real level (not BenchmarkDotNet: frames are timed one by one for the
/// 99th percentile): the player walks and turns while the level runs its flow, ghost and sounds.
/// "--capture" before the scenes runs each a second time with the sound mixed into a WAV capture
/// (thrown away), which is what --audio-capture costs a frame; "--captions" runs each once more with
/// the captions setting on.
/// </summary>
public static class LevelFrames
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        var capture = args.Contains("--capture");
        var captions = args.Contains("--captions");
        var scenes = args.Where(a => a is not "--capture" and not "--captions").ToArray();
        scenes = scenes.Length > 0 ? scenes : ["Act1Standard"];
        Console.WriteLine("| Level | Load ms | Mean µs | p99 µs | Max µs | Bytes/frame |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|");
        foreach (var scene in scenes)
        {
            Console.WriteLine(Measure(scene, warmup: 600, frames: 3000, capture: false));
            if (capture)
            {
                Console.WriteLine(Measure(scene, warmup: 600, frames: 3000, capture: true));
            }

            if (captions)
            {
                Console.WriteLine(Measure(scene, warmup: 600, frames: 3000, capture: false, captions: true));
            }
        }

        return 0;
    }

    private static string Measure(string scene, int warmup, int frames, bool capture, bool captions = false)
    {
        var dataDir = Directory.CreateTempSubdirectory("velmorra-bench-").FullName;
        try
        {
            var host = GameBoot.CreateHost(new LaunchOptions { Headless = true, DataDirectory = dataDir, Seed = 7 });
            if (captions)
            {
                host.Prefs.SetInt(Game.Settings.PlayerSettings.CaptionsKey, 1);
            }

            StartScene.BringUp(host);
            // A level is played with its own act's first difficulty of its mode (act 2's scenes are "Act2…").
            var act = scene.StartsWith("Act2", StringComparison.Ordinal) ? 1 : 0;
            StartScene.Select($"{act}/{(scene.EndsWith("Ghost", StringComparison.Ordinal) ? "GHOST_MODE" : "STANDARD_MODE")}/0");

            // The load as the loading screen sees it: the scene read, built and its navigation baked, to the end of its first frame.
            var load = Stopwatch.GetTimestamp();
            host.Scenes.LoadNow(scene);
            host.Step(Dt);
            var loadMs = Stopwatch.GetElapsedTime(load).TotalMilliseconds;
            host.Time.MaximumDeltaTime = 1f;

            // The headless backend records every call for tests; here it must not, or its list is what we measure.
            if (AudioSystem.For(host).Backend is RecordingAudioBackend recorder)
            {
                recorder.Capacity = 0;
            }

            using var wav = capture ? new CaptureAudioBackend(Stream.Null, () => host.Time.UnscaledTimeAsDouble) : null;
            if (wav != null)
            {
                AudioSystem.For(host).Backend = wav;
            }

            for (var i = 0; i < warmup; i++)
            {
                Drive(host, i);
                host.Step(Dt);
            }

            var times = new double[frames];
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                Drive(host, warmup + i);
                var t0 = Stopwatch.GetTimestamp();
                host.Step(Dt);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            }

            var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            var slowest = times.Select((t, i) => (t, i)).OrderByDescending(x => x.t).Take(3).ToArray();
            Console.Error.WriteLine($"{scene}: slowest frames {string.Join(", ", slowest.Select(x => $"#{x.i} {x.t:F0} µs"))}");
            Array.Sort(times);
            var mean = times.Average();
            var p99 = times[(int)(frames * 0.99)];
            var name = capture ? $"{scene} + capture" : captions ? $"{scene} + captions" : scene;
            return string.Create(CultureInfo.InvariantCulture, $"| {name} | {loadMs:F0} | {mean:F0} | {p99:F0} | {times[^1]:F0} | {bytes:F0} |");
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>Walk forward and sway left and right, as a player exploring would.</summary>
    private static void Drive(EngineHost host, int frame)
    {
        host.Input.SetAxis("Vertical", 1f);
        host.Input.SetAxis("Horizontal", MathF.Sin(frame * 0.01f));
    }
}
