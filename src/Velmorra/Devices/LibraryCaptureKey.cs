using Raylib_cs;

namespace Velmorra.Devices;

/// <summary>
/// Keeps raylib's own F12 capture off. The library saves "screenshotNNN.png" into the working
/// directory whenever it sees F12 go down between two polls, overwriting files there and
/// following links out; only the game's screenshot into its data directory should exist. The
/// library has no switch for it, so F12 is held down in its eyes across every poll (it never sees
/// a fresh press) and let go right after, so the game's own reading of keys stays true (it takes
/// F12 presses from the key queue, which the library still fills).
/// </summary>
internal static class LibraryCaptureKey
{
    private const uint KeyDownEvent = 2;
    private const uint KeyUpEvent = 1;

    public static void PollInputEvents()
    {
        Set(KeyDownEvent);
        Raylib.PollInputEvents();
        Set(KeyUpEvent);
    }

    public static void EndDrawing()
    {
        Set(KeyDownEvent);
        Raylib.EndDrawing();
        Set(KeyUpEvent);
    }

    private static unsafe void Set(uint type)
    {
        var e = new AutomationEvent { Type = type };
        e.Params[0] = (int)KeyboardKey.F12;
        Raylib.PlayAutomationEvent(e);
    }
}
