using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Velmorra.Automation;
using Velmorra.Boot;
using Velmorra.CommandLine;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Diagnostics;
using Velmorra.Engine.Hosting;
using Velmorra.Game.Input;

namespace Velmorra.Bench.Levels;

/// <summary>
/// The long run of a real level with random input (docs/reliability.md): a monkey walks, looks,
/// presses every virtual button and taps the screen for the given simulated minutes. When the
/// level ends (won, lost, left) it is loaded again. Prints the live heap each simulated minute and
/// every error line; exits 1 when there was an error line or the heap kept growing.
/// </summary>
public static class LevelSoak
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        var minutes = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) ? m : 30;
        var scenes = args.Length > 1 ? args[1..] : ["Act1Standard", "Act1Ghost"];
        var failed = false;
        foreach (var scene in scenes)
        {
            failed |= !Soak(scene, minutes);
        }

        return failed ? 1 : 0;
    }

    private static bool Soak(string scene, double minutes)
    {
        var dataDir = Directory.CreateTempSubdirectory("velmorra-soak-").FullName;
        try
        {
            var host = GameBoot.CreateHost(new LaunchOptions { Headless = true, DataDirectory = dataDir, Seed = 13 });
            var errors = new List<LogLine>();
            host.Log.AddSink(line =>
            {
                if (line.Level == LogLevel.Error)
                {
                    errors.Add(line);
                }
            });

            // The recorder is bounded (its latest calls); a small bound here keeps its sawtooth out of
            // the heap figures, so what grows is the game's.
            if (AudioSystem.For(host).Backend is RecordingAudioBackend recorder)
            {
                recorder.Capacity = 10_000;
            }

            var select = scene.EndsWith("Ghost", StringComparison.Ordinal) ? "0/GHOST_MODE/0" : null;
            Load(host, scene, select);
            var random = new Random(29);
            var frames = (int)(minutes * 60 / Dt);
            var perMinute = (int)(60 / Dt);
            var heap = new List<double>();
            var loads = 1;
            var wall = Stopwatch.StartNew();
            Console.WriteLine($"## {scene}: {minutes} simulated minutes");
            Console.WriteLine("| Minute | Live heap MB | Log lines kept | Loads |");
            Console.WriteLine("|---:|---:|---:|---:|");
            var pausedFrames = 0;
            var playedFrames = 0;
            for (var frame = 1; frame <= frames; frame++)
            {
                Monkey(host, random);
                // A player who paused comes back after ten seconds or so.
                pausedFrames = host.Time.TimeScale == 0 ? pausedFrames + 1 : 0;
                playedFrames += host.Time.TimeScale > 0 && host.Scenes.ActiveScene.Name == scene ? 1 : 0;
                if (pausedFrames > 600)
                {
                    host.Input.PressButton("Pause");
                    host.Input.ReleaseButton("Pause");
                    pausedFrames = 0;
                }

                host.Step(Dt);
                if (host.Scenes.ActiveScene.Name != scene && host.Scenes.ActiveScene.Name is not "LoadScene")
                {
                    Load(host, scene, select);
                    loads++;
                }

                if (frame % perMinute == 0)
                {
                    var mb = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
                    heap.Add(mb);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {frame / perMinute} | {mb:F1} | {host.Log.Lines.Count} | {loads} |"));
                }
            }

            // Levelling off: the last third of the run grows by less than a tenth of its size.
            var third = heap.Skip(heap.Count * 2 / 3).ToList();
            var grows = third.Count > 1 && third[^1] - third[0] > 0.1 * third[0];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{scene}: {frames} frames ({100.0 * playedFrames / frames:F0}% in play) in {wall.Elapsed.TotalSeconds:F0} s, {loads} loads, {errors.Count} error lines, heap {(grows ? "still growing" : "level")}."));
            foreach (var e in errors.Take(20))
            {
                Console.WriteLine($"  error at {e.Time:F1} s: {e.Text}");
            }

            return errors.Count == 0 && !grows;
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static void Load(EngineHost host, string scene, string? select)
    {
        StartScene.BringUp(host);
        StartScene.Select(select);
        host.Scenes.LoadNow(scene);
    }

    /// <summary>A player with no plan: axes that change now and then, any button, taps anywhere.</summary>
    private static void Monkey(EngineHost host, Random random)
    {
        if (random.Next(30) == 0)
        {
            host.Input.SetAxis("Vertical", (float)(random.NextDouble() * 2 - 1));
            host.Input.SetAxis("Horizontal", (float)(random.NextDouble() * 2 - 1));
        }

        if (random.Next(40) == 0)
        {
            var buttons = VirtualInputNames.Buttons;
            var name = buttons[random.Next(buttons.Count)];
            // Pause is pressed seldom, or the monkey spends its run in the pause menu.
            if (name != "Pause" || random.Next(20) == 0)
            {
                host.Input.PressButton(name);
                host.Input.ReleaseButton(name);
            }
        }

        if (random.Next(50) == 0)
        {
            var size = host.Pointers.ScreenSize;
            var at = new Vector2((float)random.NextDouble() * size.X, (float)random.NextDouble() * size.Y);
            host.Pointers.Down(0, at);
            host.Pointers.Up(0, at);
        }
    }
}
