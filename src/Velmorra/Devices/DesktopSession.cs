using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Velmorra.Audio;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Hosting;
using Velmorra.Rendering;

namespace Velmorra.Devices;

/// <summary>
/// One open window around an engine host: each frame the devices feed the engine, the engine steps,
/// then the world, the post pass and the UI are drawn.
/// </summary>
internal sealed class DesktopSession : IDisposable
{
    /// <summary>A frame longer than this (a hitch, a dragged window) is stepped as this long.</summary>
    public const float MaxFrameTime = 0.1f;

    private readonly Stopwatch _clock = new();
    private readonly InputSampler _sampler = new(KeyBindings.WatchedKeys);
    private readonly List<DeviceEvent> _events = new();
    private readonly KeyBindings _keys;
    private readonly PointerFeed _pointers;
    private readonly GamepadFeed _gamepad;
    private double _lastTime;
    private string? _pendingScreenshot;
    private (int Width, int Height, bool Fullscreen) _reportedWindow;

    private DesktopSession(EngineHost host, GameWindow window, RaylibAudioBackend audio)
    {
        QualityProfile.Check(host.Quality.Names);
        Host = host;
        Window = window;
        Audio = audio;
        Renderer = new SceneRenderer();
        _keys = new KeyBindings(host.Input);
        _pointers = new PointerFeed(host);
        _gamepad = new GamepadFeed(host.Input);
        Ui = new UiRenderer(host);
    }

    public EngineHost Host { get; }

    public GameWindow Window { get; }

    public SceneRenderer Renderer { get; }

    public UiRenderer Ui { get; }

    public RaylibAudioBackend Audio { get; }

    /// <summary>The frame overlay; F3 shows and hides it.</summary>
    public FrameOverlay Overlay { get; } = new();

    public int FramesDrawn { get; private set; }

    /// <summary>Set after a frame whose screenshot could not be saved.</summary>
    public string? ScreenshotError { get; private set; }

    public QualityProfile Quality => QualityProfile.For(Host.Quality.Level, grain: Host.Quality.FilmGrain && !GrainOff);

    /// <summary>Film grain off whatever the quality (frames compared pixel by pixel).</summary>
    public bool GrainOff { get; set; }

    /// <summary>When set, every frame steps the game by this many seconds instead of the clock's (benchmarks, checks).</summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>Called after the game's step and before drawing: a benchmark places its camera here.</summary>
    public Action? BeforeDraw { get; set; }

    /// <summary>Managed bytes the renderer allocated while drawing the last frame (0 once warm).</summary>
    public long RendererAllocatedBytes { get; private set; }

    /// <summary>The capture of --audio-capture, beside the sound card; null without one.</summary>
    public AudioCapture? Capture { get; private set; }

    public static DesktopSession Open(EngineHost host, int width, int height, bool fullscreen, int frameCap, string? audioCapture = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var window = GameWindow.Open(width, height, fullscreen, frameCap);
        MouseButtonQueue.Install(host.Log);
        var audio = RaylibAudioBackend.Open(host.Log);
        AudioSystem.For(host).Backend = audio;
        var session = new DesktopSession(host, window, audio);
        if (audioCapture != null)
        {
            session.Capture = AudioCapture.Start(host, audioCapture, audio);
        }

        return session;
    }

    /// <summary>Saves the next drawn frame as PNG at the path.</summary>
    public void RequestScreenshot(string path) => _pendingScreenshot = path;

    /// <summary>Runs one whole frame; false once the window should close or the game quit.</summary>
    public bool RunFrame()
    {
        if (Window.ShouldClose || Host.App.QuitRequested)
        {
            return false;
        }

        if (!_clock.IsRunning)
        {
            _clock.Start();
            _sampler.Sample();
        }

        var frameStart = _clock.Elapsed.TotalSeconds;
        Window.HandleFrame();
        ReportWindowState();
        _events.Clear();
        var mouseDelta = _sampler.Drain(_events);
        HandleShortcuts();
        _keys.Apply(_events, _sampler.IsHeld);
        _gamepad.Apply();
        _pointers.Apply(_events, _sampler.MousePosition, mouseDelta, new Vector2(Window.Width, Window.Height));

        var now = _clock.Elapsed.TotalSeconds;
        if (FramesDrawn > 0)
        {
            Overlay.Record(now, (float)((now - _lastTime) * 1000.0));
        }

        var dt = FixedFrameTime ?? (FramesDrawn == 0 ? 1f / 60f : (float)Math.Min(now - _lastTime, MaxFrameTime));
        _lastTime = now;
        Host.Step(dt);
        if (Host.App.QuitRequested)
        {
            return false;
        }

        // A second look at the devices between the step and the drawing halves the time in which a
        // quick click can come and go unseen.
        Poll();

        Window.ApplyCursor(Host.Cursor, looking: _pointers.Looking);
        BeforeDraw?.Invoke();
        Draw();
        _sampler.Sample();
        FramesDrawn++;
        WaitOutFrame(frameStart);
        return true;
    }

    /// <summary>Draws the current state once more, without stepping, and saves it; null on success, else why not.</summary>
    public string? Redraw(string screenshotPath)
    {
        _pendingScreenshot = screenshotPath;
        Draw();
        return ScreenshotError;
    }

    /// <summary>One log line whenever the window's size or mode changes: what scripts and testers wait for.</summary>
    private void ReportWindowState()
    {
        var state = (Window.Width, Window.Height, Window.Fullscreen);
        if (state != _reportedWindow)
        {
            _reportedWindow = state;
            Host.Log.Log($"Window {state.Width}x{state.Height}, {(state.Fullscreen ? "fullscreen" : "windowed")}.");
        }
    }

    /// <summary>
    /// Waits for the frame's end while looking at the devices every millisecond, so a click whose
    /// press and release both fall in the wait is still seen as a press and a release. (raylib keeps
    /// no queue of mouse buttons: a click inside one poll of the window's events cannot be seen.)
    /// </summary>
    private void WaitOutFrame(double frameStart)
    {
        var end = frameStart + Window.TargetFrameSeconds;
        while (true)
        {
            var left = end - _clock.Elapsed.TotalSeconds;
            if (left <= 0)
            {
                return;
            }

            if (left > 0.0015)
            {
                Thread.Sleep(1);
            }
            else
            {
                Thread.SpinWait(200);
            }

            Poll();
        }
    }

    /// <summary>A look at the devices; every poll must be sampled at once (raylib forgets its key queue at the next).</summary>
    private void Poll()
    {
        LibraryCaptureKey.PollInputEvents();
        _sampler.Sample();
        _gamepad.Sample();
    }

    private void HandleShortcuts()
    {
        foreach (var e in _events)
        {
            if (e.Kind != DeviceEventKind.KeyDown)
            {
                continue;
            }

            var key = (KeyboardKey)e.Code;
            var alt = _sampler.IsHeld(KeyboardKey.LeftAlt) || _sampler.IsHeld(KeyboardKey.RightAlt);
            if (alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter)
            {
                Window.ToggleFullscreen();
            }
            else if (key == KeyboardKey.F3)
            {
                Overlay.Visible = !Overlay.Visible;
            }
            else if (key == KeyboardKey.F12)
            {
                _pendingScreenshot ??= FrameCapture.NewScreenshotPath(Host.App.PersistentDataPath);
            }
        }
    }

    private void Draw()
    {
        var quality = Quality;
        var w = Window.Width;
        var h = Window.Height;
        Raylib.BeginDrawing();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Renderer.RenderWorld(Host, w, h, quality);
        var rendered = GC.GetAllocatedBytesForCurrentThread() - before;
        // The world pass is most of a frame's work: a look at the devices on either side of it
        // narrows the time in which a quick click can come and go unseen.
        Poll();
        before = GC.GetAllocatedBytesForCurrentThread();
        Renderer.Present(w, h, (float)Host.Time.UnscaledTimeAsDouble, quality);
        RendererAllocatedBytes = rendered + GC.GetAllocatedBytesForCurrentThread() - before;
        Ui.Draw(Host, w, h);
        Overlay.Draw(_clock.Elapsed.TotalSeconds, Renderer.Stats, quality, Renderer.ViewWidth, Renderer.ViewHeight, Renderer.Path);
        if (_pendingScreenshot != null)
        {
            var path = _pendingScreenshot;
            _pendingScreenshot = null;
            ScreenshotError = FrameCapture.SavePng(path);
            if (ScreenshotError == null)
            {
                Host.Log.Log($"Screenshot saved to '{Path.GetFullPath(path)}'.");
            }
            else
            {
                Host.Log.Error($"Screenshot not saved: {ScreenshotError}");
            }
        }

        LibraryCaptureKey.EndDrawing();
    }

    public void Dispose()
    {
        // Back to the silent recorder first: nothing may reach a device that is closing.
        AudioSystem.For(Host).Backend = new RecordingAudioBackend();
        Capture?.Dispose();
        Audio.Dispose();
        Ui.Dispose();
        Renderer.Dispose();
        Window.Dispose();
    }
}
