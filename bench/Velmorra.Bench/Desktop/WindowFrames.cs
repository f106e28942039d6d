using Velmorra.CommandLine;
using Velmorra.Devices;

namespace Velmorra.Bench;

/// <summary>
/// Frame times of the real window (not BenchmarkDotNet: one window, many frames, timed one by one):
/// the scene at every quality level and an empty window at 1280 x 720, with their ratios.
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

        var options = new LaunchOptions { Scene = args.Length > 0 ? args[0] : null, Seed = 1, Width = 1280, Height = 720 };
        var results = WindowBenchmark.Run(options, warmupFrames: 120, frames: 600);
        Console.WriteLine(WindowBenchmark.Format(results, 1280, 720));
        return 0;
    }
}
