using System.Numerics;
using Raylib_cs;

namespace Velmorra.Devices;

/// <summary>
/// Turns raylib's input state into an ordered list of changes. Sampled after every poll of the
/// window's events (more than once a frame), so a key tapped between two polls still counts (raylib
/// queues key presses) and a quick click is lost only when it falls between two polls, not two frames.
/// Nothing else may read raylib's pressed/released edges once polls happen mid-frame.
/// </summary>
internal sealed class InputSampler
{
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly HashSet<KeyboardKey> _watched;
    private readonly HashSet<KeyboardKey> _held = new();
    private readonly bool[] _buttons = new bool[Buttons.Length];
    private readonly Dictionary<int, Vector2> _fingers = new();
    private readonly Dictionary<int, Vector2> _seen = new();
    private readonly List<DeviceEvent> _events = new();
    private readonly List<KeyboardKey> _released = new();
    private Vector2 _mouseDelta;

    public InputSampler(IEnumerable<KeyboardKey> watchedKeys) => _watched = new HashSet<KeyboardKey>(watchedKeys);

    public Vector2 MousePosition { get; private set; }

    public bool IsHeld(KeyboardKey key) => _held.Contains(key);

    /// <summary>Reads the state the last poll left; call right after each poll.</summary>
    public void Sample()
    {
        MousePosition = Raylib.GetMousePosition();
        _mouseDelta += Raylib.GetMouseDelta();

        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (_watched.Contains(key) && _held.Add(key))
            {
                _events.Add(new DeviceEvent(DeviceEventKind.KeyDown, (int)key, MousePosition));
            }
        }

        _released.Clear();
        foreach (var key in _held)
        {
            if (!Raylib.IsKeyDown(key))
            {
                _released.Add(key);
            }
        }

        foreach (var key in _released)
        {
            _held.Remove(key);
            _events.Add(new DeviceEvent(DeviceEventKind.KeyUp, (int)key, MousePosition));
        }

        // Queued edges first (a press and a release inside one poll are both there), then the state,
        // which also catches up on anything the queue missed.
        while (MouseButtonQueue.TryDequeue(out var button, out var pressed))
        {
            var i = Array.IndexOf(Buttons, (MouseButton)button);
            if (i >= 0 && _buttons[i] != pressed)
            {
                _buttons[i] = pressed;
                _events.Add(new DeviceEvent(pressed ? DeviceEventKind.MouseDown : DeviceEventKind.MouseUp, (int)Buttons[i], MousePosition));
            }
        }

        for (var i = 0; i < Buttons.Length; i++)
        {
            var down = Raylib.IsMouseButtonDown(Buttons[i]);
            if (down != _buttons[i])
            {
                _buttons[i] = down;
                _events.Add(new DeviceEvent(down ? DeviceEventKind.MouseDown : DeviceEventKind.MouseUp, (int)Buttons[i], MousePosition));
            }
        }

        SampleTouches();
    }

    /// <summary>Hands over the changes since the last call and the mouse movement over them.</summary>
    public Vector2 Drain(List<DeviceEvent> into)
    {
        into.AddRange(_events);
        _events.Clear();
        var delta = _mouseDelta;
        _mouseDelta = Vector2.Zero;
        return delta;
    }

    private void SampleTouches()
    {
        var count = Raylib.GetTouchPointCount();
        _seen.Clear();
        for (var i = 0; i < count; i++)
        {
            _seen[Raylib.GetTouchPointId(i)] = Raylib.GetTouchPosition(i);
        }

        foreach (var (id, pos) in _seen)
        {
            if (!_fingers.TryGetValue(id, out var old))
            {
                _events.Add(new DeviceEvent(DeviceEventKind.TouchDown, id, pos));
            }
            else if (old != pos)
            {
                _events.Add(new DeviceEvent(DeviceEventKind.TouchMove, id, pos));
            }
        }

        foreach (var (id, pos) in _fingers)
        {
            if (!_seen.ContainsKey(id))
            {
                _events.Add(new DeviceEvent(DeviceEventKind.TouchUp, id, pos));
            }
        }

        _fingers.Clear();
        foreach (var (id, pos) in _seen)
        {
            _fingers[id] = pos;
        }
    }
}
