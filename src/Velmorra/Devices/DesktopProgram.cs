using Velmorra.Boot;
using Velmorra.CommandLine;
using Velmorra.Engine.Diagnostics;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;
using Velmorra.Rendering;

namespace Velmorra.Devices;

/// <summary>The windowed game: window, renderer, sound and input devices around the engine's frame loop.</summary>
public static class DesktopProgram
{
    public const string StartScene = "Start";
    /// <summary>Frames are capped at the monitor's rate, which vsync keeps to where it works.</summary>
    public const int FrameCap = -1;

    /// <summary>Exit codes: 0 done, 1 the window could not run, 2 bad input (one line says which).</summary>
    public static int Run(LaunchOptions options)
    {
        EngineHost host;
        try
        {
            host = CreateHost(options);
        }
        catch (BootException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }

        var sceneName = options.Scene ?? DefaultScene(host);
        if (!host.Scenes.IsRegistered(sceneName))
        {
            Console.Error.WriteLine(UnknownSceneException.Describe(sceneName, host.Scenes.SceneNames));
            return 2;
        }

        var captureProblem = Audio.AudioCapture.Problem(options.AudioCapture);
        if (captureProblem != null)
        {
            Console.Error.WriteLine(captureProblem);
            return 2;
        }

        if (!GameWindow.HasDisplay())
        {
            Console.Error.WriteLine("No display to open the window on (DISPLAY is not set); use --headless to run without one.");
            return 1;
        }

        var dataDir = host.App.PersistentDataPath;
        var memory = WindowMemory.Load(dataDir, host.Log);
        var asked = new WindowMemory(options.Width ?? memory.Width, options.Height ?? memory.Height, false).Bounded(WindowMemory.MaxWidth, WindowMemory.MaxHeight);
        var (width, height) = (asked.Width, asked.Height);
        var fullscreen = options.Fullscreen || (memory.Fullscreen && !options.Windowed);

        DesktopSession session;
        try
        {
            // --dt: every frame steps that long and frames are paced to it, whatever the machine manages.
            var frameCap = options.FrameTimeGiven ? Math.Max(1, (int)Math.Round(1 / options.FrameTime)) : FrameCap;
            session = DesktopSession.Open(host, width, height, fullscreen, frameCap, options.AudioCapture);
            if (options.FrameTimeGiven)
            {
                session.FixedFrameTime = (float)options.FrameTime;
                host.Time.MaximumDeltaTime = MathF.Max(host.Time.MaximumDeltaTime, (float)options.FrameTime);
            }
        }
        catch (IOException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Raylib_cs.Raylib.CloseWindow();
            return 2;
        }
        catch (InvalidOperationException ex)
        {
            // A shader that does not compile: the graphics driver lacks OpenGL 3.3.
            Console.Error.WriteLine($"The window cannot draw: {ex.Message} OpenGL 3.3 is needed.");
            Raylib_cs.Raylib.CloseWindow();
            return 1;
        }

        using var _ = session;
        session.Renderer.Path = options.RenderPath == "plain" ? RenderPath.Plain : RenderPath.Fast;
        session.Overlay.Visible = options.Overlay;
        try
        {
            // A scene asked for directly still finds what the start scene leaves behind (the
            // profile) and a selected level, as the automation mode does.
            if (sceneName != StartScene)
            {
                Automation.StartScene.BringUp(host);
                var problem = Automation.StartScene.Select(options.Select, options.Scene);
                if (problem != null)
                {
                    Console.Error.WriteLine(problem);
                    return 2;
                }
            }

            host.Scenes.LoadNow(sceneName);
        }
        catch (Exception ex) when (ex is SceneLoadException or UnknownSceneException)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }

        if (options.PathViewsDirectory != null)
        {
            var problem = Benchmark.PathViews.Save(session, sceneName, options.PathViewsDirectory);
            if (problem != null)
            {
                Console.Error.WriteLine(problem);
                return 1;
            }

            return 0;
        }

        // A timed input file plays into the window too (seconds from the first frame): a scripted
        // look at a scene as the player sees it.
        Automation.ScriptedInput? script = null;
        if (options.InputFile != null)
        {
            try
            {
                var commands = Automation.InputScript.Read(options.InputFile);
                script = host.AddSystem(new Automation.ScriptedInput(host, commands, Automation.AutomationRunner.CheckCalls(commands, Engine.Content.SceneContent.For(host).Types)));
            }
            catch (Automation.AutomationFailure ex)
            {
                Console.Error.WriteLine(ex.Message);
                return 2;
            }
        }

        Automation.WatchLog? watches = null;
        if (options.Watches.Count > 0)
        {
            try
            {
                watches = Automation.WatchLog.Create(host, options.Watches);
            }
            catch (Automation.AutomationFailure ex)
            {
                Console.Error.WriteLine(ex.Message);
                return 2;
            }
        }

        var started = host.Time.UnscaledTimeAsDouble;

        // A polite kill (SIGTERM, a session logout) ends the game as closing its window does: the window is remembered.
        var terminated = false;
        using var onTerm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, ctx =>
        {
            ctx.Cancel = true;
            Volatile.Write(ref terminated, true);
        });
        var frames = options.Frames;
        while ((frames == null || session.FramesDrawn < frames.Value) && !Volatile.Read(ref terminated))
        {
            if (script != null)
            {
                script.Now = host.Time.UnscaledTimeAsDouble - started;
                if (script.Failure != null)
                {
                    Console.Error.WriteLine(script.Failure);
                    return 1;
                }
            }

            if (options.ScreenshotPath != null && frames != null && session.FramesDrawn == frames.Value - 1)
            {
                session.RequestScreenshot(options.ScreenshotPath);
            }

            if (!session.RunFrame())
            {
                break;
            }

            watches?.Sample(host.Time.UnscaledTimeAsDouble - started);
        }

        var (w, h) = session.Window.WindowedSize;
        new WindowMemory(w, h, session.Window.Fullscreen).Save(dataDir, host.Log);
        if (options.ScreenshotPath != null && frames == null)
        {
            host.Log.Warning("--screenshot needs --frames; no screenshot was taken.");
        }

        return session.ScreenshotError == null ? 0 : 1;
    }

    /// <summary>The shared composition root, with the log shown on the console and kept in the data directory.</summary>
    internal static EngineHost CreateHost(LaunchOptions options)
    {
        var host = GameBoot.CreateHost(options);
        LogFile.Attach(host);
        host.Log.AddSink(static line =>
        {
            if (line.Level != LogLevel.Info)
            {
                Console.Error.WriteLine(line.Text);
            }
        });
        return host;
    }

    /// <summary>The start scene; until the game has one, the first scene there is.</summary>
    private static string DefaultScene(EngineHost host)
    {
        if (host.Scenes.IsRegistered(StartScene))
        {
            return StartScene;
        }

        var first = host.Scenes.SceneNames.FirstOrDefault() ?? StartScene;
        host.Log.Log($"No '{StartScene}' scene; opening '{first}'.");
        return first;
    }
}
