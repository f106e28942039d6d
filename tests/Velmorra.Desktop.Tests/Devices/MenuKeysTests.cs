/*
 * Boots a headless host into the main menu with a fixed seed and a new temporary data directory,
 * then works it with made-up key events. Frame brings the set of held keys up to date, passes the
 * events and that set to KeyBindings, and then steps the host by 0.02 s; Tap is built from three
 * such frames. The tests read the outcome from the focused button and from which named objects are
 * active. xUnit makes a new instance for each test, so no focus or held key carries over.
 */
using System.Numerics;
using Raylib_cs;
using Velmorra.Automation;
using Velmorra.Boot;
using Velmorra.CommandLine;
using Velmorra.Devices;
using Velmorra.Engine.Hosting;
using Velmorra.Game.Input;

namespace Velmorra.Desktop.Tests.Devices;

/// <summary>The shipped menu worked from the keyboard: the arrows move the focus ring, Enter presses, Backspace goes back.</summary>
public sealed class MenuKeysTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velmorra-menukeys-").FullName;
    private readonly HashSet<KeyboardKey> _held = new();
    private readonly EngineHost _host;
    private readonly KeyBindings _keys;

    public MenuKeysTests()
    {
        _host = GameBoot.CreateHost(new LaunchOptions { Headless = true, DataDirectory = _dir, Seed = 3 });
        _keys = new KeyBindings(_host.Input);
        StartScene.BringUp(_host);
        // Stops as soon as the button is active, after at most 200 steps of 0.02 s, which is 4 s
        // of game time.
        for (var i = 0; i < 200 && !Shown("NewGameButton"); i++)
        {
            Frame();
        }

        Assert.True(Shown("NewGameButton"), "the main menu never came up");
    }

    public void Dispose()
    {
        // The host works in this directory, so it is disposed before the directory goes.
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private MenuFocus Focus => MenuFocus.For(_host);

    /// <summary>
    /// False for an object that is missing as well as for one that is inactive, so a negative check
    /// cannot tell the two apart.
    /// </summary>
    private bool Shown(string name) => _host.Find(name) is { ActiveInHierarchy: true };

    private void Frame(params (DeviceEventKind Kind, KeyboardKey Key)[] changes)
    {
        var events = new List<DeviceEvent>();
        foreach (var (kind, key) in changes)
        {
            // The set is changed before Apply reads it, so Apply sees the keys as they stand at
            // the end of the frame.
            _ = kind == DeviceEventKind.KeyDown ? _held.Add(key) : _held.Remove(key);
            events.Add(new DeviceEvent(kind, (int)key, Vector2.Zero));
        }

        _keys.Apply(events, _held.Contains);
        _host.Step(0.02f);
    }

    /// <summary>
    /// Press and release fall in separate frames, so the key is held through one whole step; the
    /// idle frame lets the menu settle.
    /// </summary>
    private void Tap(KeyboardKey key)
    {
        Frame((DeviceEventKind.KeyDown, key));
        Frame((DeviceEventKind.KeyUp, key));
        Frame();
    }

    [Fact]
    public void The_arrows_move_the_ring_enter_opens_settings_and_backspace_comes_back()
    {
        Frame();
        Assert.Null(Focus.Focused);

        // The first arrow only brings the ring up, on the top button.
        Tap(KeyboardKey.Down);
        Assert.Equal("NewGameButton", Focus.Focused?.GameObject.Name);
        Assert.True(Focus.Focused!.Transform.Find("FocusRing") is { GameObject.ActiveInHierarchy: true });

        // Continue is not offered with nothing to continue; down goes on to Settings.
        Tap(KeyboardKey.Down);
        Assert.Equal("SettingsButton", Focus.Focused?.GameObject.Name);
        Tap(KeyboardKey.Up);
        Assert.Equal("NewGameButton", Focus.Focused?.GameObject.Name);
        Tap(KeyboardKey.Down);

        Tap(KeyboardKey.Enter);
        Frame();
        Assert.True(Shown("SettingsPanel"));

        Tap(KeyboardKey.Backspace);
        Frame();
        Assert.False(Shown("SettingsPanel"));
        Assert.True(Shown("NewGameButton"));
    }

    [Fact]
    public void Alt_enter_switches_the_window_and_presses_nothing_in_the_menu()
    {
        Tap(KeyboardKey.Down);
        Assert.Equal("NewGameButton", Focus.Focused?.GameObject.Name);

        // Alt goes down a frame earlier, so it is already held when Enter arrives.
        Frame((DeviceEventKind.KeyDown, KeyboardKey.LeftAlt));
        Frame((DeviceEventKind.KeyDown, KeyboardKey.Enter));
        Frame((DeviceEventKind.KeyUp, KeyboardKey.Enter), (DeviceEventKind.KeyUp, KeyboardKey.LeftAlt));
        Frame();
        // The New Game button has the focus here, so an Enter that reached the menu would have
        // pressed it.
        Assert.False(Shown("SelectionScreen"));
        Assert.True(Shown("NewGameButton"));
    }
}
