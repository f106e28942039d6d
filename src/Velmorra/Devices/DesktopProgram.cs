using Velmorra.CommandLine;

namespace Velmorra.Devices;

/// <summary>The windowed game: window, renderer, sound and input devices around the engine's frame loop.</summary>
public static class DesktopProgram
{
    public static int Run(LaunchOptions options)
    {
        _ = options;
        Console.Error.WriteLine("The window is not built yet; use --headless.");
        return 1;
    }
}
