using System.Runtime.InteropServices;
using Raylib_cs;
using Velmorra.Engine.Diagnostics;

namespace Velmorra.Devices;

/// <summary>
/// Every mouse button press and release in order, taken from the window library's own callback
/// (chained in front of raylib's, which still runs). raylib keeps only the buttons' state, so a
/// click whose press and release arrive in one poll of the window's events was lost; here it is two
/// edges. The callback runs inside the poll, on the main thread.
/// </summary>
internal static unsafe class MouseButtonQueue
{
    private const string Anchor = "GetWindowHandle";
    private const string SetCallback = "glfwSetMouseButtonCallback";

    private static readonly Queue<(int Button, bool Down)> Edges = new();
    private static delegate* unmanaged<IntPtr, int, int, int, void> _previous;

    /// <summary>True once the callback is in place; otherwise the sampler compares button states.</summary>
    public static bool Active { get; private set; }

    /// <summary>Puts the callback in front of raylib's, after the window opened; one log line says whether it could.</summary>
    public static void Install(DebugLog log)
    {
        if (Active)
        {
            return;
        }

        var problem = TryInstall();
        log.Log(problem == null ? "Mouse buttons: every press and release queued." : $"Mouse buttons: read by state ({problem}).");
    }

    public static bool TryDequeue(out int button, out bool down)
    {
        if (Edges.TryDequeue(out var e))
        {
            (button, down) = e;
            return true;
        }

        (button, down) = (0, false);
        return false;
    }

    private static string? TryInstall()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "not on Linux";
        }

        var path = LoadedLibrary("libraylib.so");
        if (path == null || !NativeLibrary.TryLoad(path, out var handle) || !NativeLibrary.TryGetExport(handle, Anchor, out var anchor))
        {
            return "raylib's library not found";
        }

        var symbols = NativeSymbols.Find(path, Anchor, SetCallback);
        if (symbols == null)
        {
            return "the library names no " + SetCallback;
        }

        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero)
        {
            return "no window";
        }

        var set = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)(anchor + (nint)(symbols[1] - symbols[0]));
        _previous = (delegate* unmanaged<IntPtr, int, int, int, void>)set(window, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, void>)&OnButton);
        Active = true;
        return null;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // 1 press, 0 release (the library's values); nothing here may throw.
        if (action is 0 or 1 && Edges.Count < 256)
        {
            Edges.Enqueue((button, action == 1));
        }

        if (_previous != null)
        {
            _previous(window, button, action, mods);
        }
    }

    /// <summary>The file a loaded library was mapped from (the path raylib-cs resolved).</summary>
    private static string? LoadedLibrary(string name)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                var at = line.IndexOf('/');
                if (at >= 0 && line.EndsWith("/" + name, StringComparison.Ordinal))
                {
                    return line[at..];
                }
            }
        }
        catch (IOException)
        {
        }

        return null;
    }
}
