using Velmorra.CommandLine;
using Velmorra.Devices.Benchmark;

namespace Velmorra.Bench;

/// <summary>
/// Frame times of the real window (not BenchmarkDotNet: one window, many frames, timed one by one):
/// the reference room and each scene's fixed camera path at every quality level, at 1280 x 720.
/// Arguments: scene names (default: the act scenes and the menu), --quality NAME (repeatable),
/// --frames N (timed frames a case, default 600: the ten-second path), --plain (time the plain render path).
/// </summary>
public static class WindowFrames
{
    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("The window benchmark needs a display: run it under xvfb-run -a -s \"-screen 0 1280x720x24\".");
            return 2;
        }

        var scenes = new List<string>();
        var qualities = new List<string>();
        var frames = 600;
        var path = Velmorra.Rendering.RenderPath.Fast;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--quality" when i + 1 < args.Length:
                    qualities.Add(args[++i]);
                    break;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0:
                    frames = n;
                    i++;
                    break;
                case "--plain":
                    path = Velmorra.Rendering.RenderPath.Plain;
                    break;
                case var a when a.StartsWith("--", StringComparison.Ordinal):
                    Console.Error.WriteLine($"Unknown or incomplete option '{a}': window [SCENE...] [--quality NAME]... [--frames N] [--plain]");
                    return 2;
                default:
                    scenes.Add(args[i]);
                    break;
            }
        }

        var options = new LaunchOptions { Seed = 1, Width = 1280, Height = 720 };
        try
        {
            var results = WindowBenchmark.Run(options, scenes.Count > 0 ? scenes : null, qualities, frames: frames, path: path);
            Console.WriteLine(WindowBenchmark.Format(results, 1280, 720, path));
            return 0;
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }
    }
}
