using Raylib_cs;
using Velmorra.Engine.Input;

namespace Velmorra.Devices;

/// <summary>
/// The native window: opening at the remembered size, resizing, fullscreen (borderless, which behaves
/// under every X server), vsync and the frame cap, and the system pointer's state.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private bool _cursorHidden;
    private bool _cursorLocked;
    private int _windowedWidth;
    private int _windowedHeight;

    private GameWindow(int width, int height, double targetFrameSeconds)
    {
        _windowedWidth = width;
        _windowedHeight = height;
        TargetFrameSeconds = targetFrameSeconds;
    }

    /// <summary>How long a frame should last (0: as fast as it can); the session waits out the rest itself.</summary>
    public double TargetFrameSeconds { get; }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public bool Fullscreen { get; private set; }

    /// <summary>The last windowed size (what is remembered, also while fullscreen).</summary>
    public (int Width, int Height) WindowedSize => (_windowedWidth, _windowedHeight);

    /// <summary>Opens the window; a negative frame cap follows the monitor (vsync's rate), 0 leaves frames uncapped.</summary>
    public static GameWindow Open(int width, int height, bool fullscreen, int frameCap, string title = "Velmorra")
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, title);
        Raylib.SetWindowMinSize(WindowMemory.MinWidth, WindowMemory.MinHeight);
        (width, height) = FitToMonitor(width, height);
        // Escape pauses the game; only closing the window ends it.
        Raylib.SetExitKey(KeyboardKey.Null);
        // raylib's own frame wait would sleep through the input: the session paces frames instead,
        // looking at the devices every millisecond while it waits.
        Raylib.SetTargetFPS(0);
        var fps = frameCap < 0 ? RefreshRate() : frameCap;
        var window = new GameWindow(width, height, fps > 0 ? 1.0 / fps : 0.0);
        if (fullscreen)
        {
            window.ToggleFullscreen();
        }

        return window;
    }

    /// <summary>A remembered size larger than this monitor (another monitor, a damaged file) shrinks to it and is centred.</summary>
    private static (int Width, int Height) FitToMonitor(int width, int height)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (mw <= 0 || mh <= 0)
        {
            return (width, height);
        }

        var fit = new WindowMemory(width, height, false).Bounded(mw, mh);
        if ((fit.Width, fit.Height) != (width, height))
        {
            Raylib.SetWindowSize(fit.Width, fit.Height);
            Raylib.SetWindowPosition((mw - fit.Width) / 2, (mh - fit.Height) / 2);
        }

        return (fit.Width, fit.Height);
    }

    /// <summary>The monitor's refresh rate, or 60 when it does not say (virtual displays).</summary>
    public static int RefreshRate()
    {
        var hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return hz is >= 30 and <= 360 ? hz : 60;
    }

    public static bool HasDisplay() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>Keeps track of the windowed size; call once per frame.</summary>
    public void HandleFrame()
    {
        // Compared, not IsWindowResized: input is polled more than once a frame, which clears that flag.
        if (!Fullscreen && (Width != _windowedWidth || Height != _windowedHeight))
        {
            _windowedWidth = Width;
            _windowedHeight = Height;
        }
    }

    public void ToggleFullscreen()
    {
        if (!Fullscreen)
        {
            _windowedWidth = Width;
            _windowedHeight = Height;
        }

        Raylib.ToggleBorderlessWindowed();
        Fullscreen = !Fullscreen;
    }

    /// <summary>Resizes the window (windowed only).</summary>
    public void Resize(int width, int height)
    {
        if (Fullscreen)
        {
            return;
        }

        Raylib.SetWindowSize(width, height);
        _windowedWidth = width;
        _windowedHeight = height;
    }

    /// <summary>Applies the engine's pointer flags; <paramref name="looking"/> (a held look button) locks it too.</summary>
    public void ApplyCursor(CursorState cursor, bool looking)
    {
        var locked = looking || cursor.LockState == CursorLockMode.Locked;
        var hidden = locked || !cursor.Visible;
        if (locked != _cursorLocked)
        {
            if (locked)
            {
                Raylib.DisableCursor();
            }
            else
            {
                Raylib.EnableCursor();
                if (hidden)
                {
                    Raylib.HideCursor();
                }
            }

            _cursorLocked = locked;
            _cursorHidden = hidden;
        }

        if (!locked && hidden != _cursorHidden)
        {
            if (hidden)
            {
                Raylib.HideCursor();
            }
            else
            {
                Raylib.ShowCursor();
            }

            _cursorHidden = hidden;
        }
    }

    public void Dispose() => Raylib.CloseWindow();
}
