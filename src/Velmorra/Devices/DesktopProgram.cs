using Velmorra.CommandLine;
using Velmorra.Engine.App;
using Velmorra.Engine.Diagnostics;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;

namespace Velmorra.Devices;

/// <summary>The windowed game: window, renderer, sound and input devices around the engine's frame loop.</summary>
public static class DesktopProgram
{
    public const string StartScene = "Start";
    public const int FrameCap = 60;

    /// <summary>Exit codes: 0 done, 1 the window could not run, 2 bad input (one line says which).</summary>
    public static int Run(LaunchOptions options)
    {
        var dataDir = options.DataDirectory ?? ApplicationInfo.DefaultDataDirectory();
        var unwritable = DataDirectory.CheckWritable(dataDir);
        if (unwritable != null)
        {
            Console.Error.WriteLine(unwritable);
            return 2;
        }

        var host = CreateHost(options, dataDir);
        var sceneName = options.Scene ?? (host.Scenes.IsRegistered(StartScene) ? StartScene : PreviewScene.Name);
        if (!host.Scenes.IsRegistered(sceneName))
        {
            Console.Error.WriteLine(UnknownSceneException.Describe(sceneName, host.Scenes.SceneNames));
            return 2;
        }

        if (!GameWindow.HasDisplay())
        {
            Console.Error.WriteLine("No display to open the window on (DISPLAY is not set); use --headless to run without one.");
            return 1;
        }

        var memory = WindowMemory.Load(dataDir, host.Log);
        var width = Math.Max(WindowMemory.MinWidth, options.Width ?? memory.Width);
        var height = Math.Max(WindowMemory.MinHeight, options.Height ?? memory.Height);
        var fullscreen = options.Fullscreen || (memory.Fullscreen && !options.Windowed);

        using var session = DesktopSession.Open(host, width, height, fullscreen, FrameCap);
        try
        {
            host.Scenes.LoadNow(sceneName);
        }
        catch (Exception ex) when (ex is SceneLoadException or UnknownSceneException)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }

        var frames = options.Frames;
        while (frames == null || session.FramesDrawn < frames.Value)
        {
            if (options.ScreenshotPath != null && frames != null && session.FramesDrawn == frames.Value - 1)
            {
                session.RequestScreenshot(options.ScreenshotPath);
            }

            if (!session.RunFrame())
            {
                break;
            }
        }

        var (w, h) = session.Window.WindowedSize;
        new WindowMemory(w, h, session.Window.Fullscreen).Save(dataDir, host.Log);
        if (options.ScreenshotPath != null && frames == null)
        {
            // Without a frame count the screenshot is the last frame before the window closed.
            host.Log.Warning("--screenshot needs --frames; no screenshot was taken.");
        }

        return session.ScreenshotError == null ? 0 : 1;
    }

    // Until the shared composition root lands: a host with the preview scene.
    internal static EngineHost CreateHost(LaunchOptions options, string dataDir)
    {
        var host = new EngineHost(new EngineHostOptions
        {
            DataDirectory = dataDir,
            Seed = options.Seed ?? Environment.TickCount,
            Platform = ApplicationInfo.CurrentDesktop(),
        });
        host.Log.AddSink(static line =>
        {
            if (line.Level != LogLevel.Info)
            {
                Console.Error.WriteLine(line.Text);
            }
        });
        host.Scenes.AddSource(new DelegateSceneSource().Add(PreviewScene.Name, PreviewScene.Build));
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velmorra.sln")))
            {
                host.Content.Add(Path.Combine(dir.FullName, "content"));
                break;
            }
        }

        return host;
    }
}
