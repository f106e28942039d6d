using System.Numerics;
using Raylib_cs;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Input;
using Velmorra.Engine.UI;
using Velmorra.Game.Input;

namespace Velmorra.Devices;

/// <summary>
/// Mouse and touches into the engine's pointer queue: the left button is pointer −1, touches keep
/// their ids, so on-screen controls work with either. Holding the right button looks around through
/// the look field itself: it is pressed with pointer −2 where it can be hit, and while the button is
/// held the mouse position it reads moves by the mouse's movement (the pointer is locked meanwhile).
/// </summary>
internal sealed class PointerFeed
{
    public const int LookPointerId = -2;

    private readonly EngineHost _host;
    private readonly List<Graphic> _hits = new();
    private Vector2 _lastMouse = new(float.NaN);
    private Vector2 _lookPosition;

    public PointerFeed(EngineHost host) => _host = host;

    /// <summary>The right button is held over a look field.</summary>
    public bool Looking { get; private set; }

    /// <summary>
    /// One frame's changes in order, then the mouse: <paramref name="mouse"/> is its window position
    /// (top-left origin), <paramref name="mouseDelta"/> its movement over the frame (y down).
    /// </summary>
    public void Apply(IReadOnlyList<DeviceEvent> events, Vector2 mouse, Vector2 mouseDelta, Vector2 screenSize)
    {
        var pointers = _host.Pointers;
        pointers.ScreenSize = Vector2.Max(screenSize, Vector2.One);
        foreach (var e in events)
        {
            var at = pointers.FromTopLeft(e.Position.X, e.Position.Y);
            // Prompts name the buttons of what the player last played with.
            if (e.Kind is DeviceEventKind.MouseDown)
            {
                _host.Input.LastDevice = InputDeviceKind.KeyboardMouse;
            }
            else if (e.Kind is DeviceEventKind.TouchDown)
            {
                _host.Input.LastDevice = InputDeviceKind.Touch;
            }

            switch (e.Kind)
            {
                case DeviceEventKind.MouseDown when e.Code == (int)MouseButton.Left && !Looking:
                    pointers.Down(PointerInput.MouseId, at);
                    break;
                case DeviceEventKind.MouseUp when e.Code == (int)MouseButton.Left:
                    pointers.Up(PointerInput.MouseId, Looking ? _lookPosition : at);
                    break;
                case DeviceEventKind.MouseDown when e.Code == (int)MouseButton.Right:
                    BeginLook();
                    break;
                case DeviceEventKind.MouseUp when e.Code == (int)MouseButton.Right:
                    EndLook();
                    break;
                case DeviceEventKind.TouchDown:
                    pointers.Down(e.Code, at);
                    break;
                case DeviceEventKind.TouchMove:
                    pointers.Move(e.Code, at);
                    break;
                case DeviceEventKind.TouchUp:
                    pointers.Up(e.Code, at);
                    break;
            }
        }

        if (Looking)
        {
            // Screen y grows upwards: moving the mouse up looks up.
            _lookPosition += new Vector2(mouseDelta.X, -mouseDelta.Y);
            pointers.MousePosition = _lookPosition;
            return;
        }

        if (mouse != _lastMouse && float.IsFinite(mouse.X) && float.IsFinite(mouse.Y))
        {
            pointers.Move(PointerInput.MouseId, pointers.FromTopLeft(mouse.X, mouse.Y));
            _lastMouse = mouse;
        }
    }

    private void BeginLook()
    {
        if (Looking || !TryFindLookPoint(out var point))
        {
            return;
        }

        Looking = true;
        _lookPosition = point;
        _host.Pointers.Down(LookPointerId, point);
        _host.Pointers.MousePosition = point;
    }

    private void EndLook()
    {
        if (!Looking)
        {
            return;
        }

        Looking = false;
        _host.Pointers.Up(LookPointerId, _lookPosition);
        _lastMouse = new Vector2(float.NaN);
    }

    /// <summary>A screen point where a press lands on an enabled look field (not under another widget).</summary>
    private bool TryFindLookPoint(out Vector2 point)
    {
        point = default;
        var ui = _host.GetSystem<UiEventSystem>();
        var field = _host.FindFirst<FixedTouchField>();
        if (ui == null || field == null)
        {
            return false;
        }

        var rect = (field.GetComponent<Graphic>()?.RectTransform ?? field.GetComponent<RectTransform>())?.ScreenRect;
        if (rect is not { Width: > 0f, Height: > 0f } r)
        {
            return false;
        }

        // The centre first, then a grid over the field: other widgets may cover parts of it.
        for (var i = -1; i < 25; i++)
        {
            var p = i < 0 ? r.Center : new Vector2(r.X + (r.Width * ((i % 5) + 0.5f) / 5f), r.Y + (r.Height * ((i / 5) + 0.5f) / 5f));
            var hit = ui.Raycast(p);
            if (hit != null && (ReferenceEquals(hit.GameObject, field.GameObject) || hit.GetComponentInParent<FixedTouchField>() == field))
            {
                point = p;
                return true;
            }
        }

        return false;
    }
}
