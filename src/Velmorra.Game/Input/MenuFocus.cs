using System.Numerics;
using Velmorra.Engine.Content;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Input;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;

namespace Velmorra.Game.Input;

/// <summary>
/// Menus and panels with a pad: while the pad is what the player last used and no level is being
/// played (a menu, a pause, a cutscene, an end panel), the d-pad moves a focus ring between the
/// widgets a finger could press, A presses the focused one as a tap would, left and right move a
/// focused slider, and B presses the screen's way back (a "Back" or "Resume" button). The
/// desktop's arrows, Enter and Backspace press the same buttons: the ring comes up at the first of
/// them (that press only shows it) and stays until the mouse or a finger presses.
/// </summary>
public sealed class MenuFocus : IFrameSystem
{
    /// <summary>The pointer a pad's press is routed as (fingers are 0 and up, mouse buttons −1 to −3).</summary>
    public const int PadPointerId = -9;

    private const float RingWidth = 3f;
    private const float RingMargin = 6f;

    private readonly EngineHost _host;
    private readonly List<Selectable> _candidates = new();
    private GameObject? _ring;
    private bool _keysLead;

    public MenuFocus(EngineHost host) => _host = host;

    /// <summary>The widget the ring is on, or null.</summary>
    public Selectable? Focused { get; private set; }

    public static MenuFocus For(EngineHost host) => host.GetOrAddSystem(static h => new MenuFocus(h));

    public void Tick(FramePhase phase)
    {
        // After the frame's steps: a press that resumes the game must not also reach the player,
        // who stepped while the panel still held time still.
        if (phase != FramePhase.AfterAnimation)
        {
            return;
        }

        var input = _host.Input;
        var woke = FollowKeys(input);
        if ((input.LastDevice != InputDeviceKind.Gamepad && !_keysLead) || InPlay())
        {
            Drop();
            return;
        }

        Collect();
        if (_candidates.Count == 0)
        {
            Drop();
            return;
        }

        if (Focused == null || !_candidates.Contains(Focused))
        {
            Focused = First();
        }

        if (woke)
        {
            ShowRing();
            return;
        }

        if (Focused is Slider slider && (input.GetButtonDown(GamepadBindings.MenuLeft) || input.GetButtonDown(GamepadBindings.MenuRight)))
        {
            var step = (slider.MaxValue - slider.MinValue) * 0.05f * (input.GetButtonDown(GamepadBindings.MenuRight) ? 1f : -1f);
            slider.Value = Math.Clamp(slider.Value + (slider.WholeNumbers ? MathF.Round(step) : step), slider.MinValue, slider.MaxValue);
        }
        else
        {
            Move(input);
        }

        if (input.GetButtonDown(GamepadBindings.Submit) && Focused is Button)
        {
            Tap(Focused);
        }
        else if (input.GetButtonDown(GamepadBindings.Cancel) && Back() is { } back)
        {
            Tap(back);
        }

        ShowRing();
    }

    /// <summary>
    /// Keyboard menu keys lead the focus from their first press (true then: the press that woke
    /// the ring) until a pointer presses or the player takes up another device.
    /// </summary>
    private bool FollowKeys(InputRegistry input)
    {
        if (input.LastDevice != InputDeviceKind.KeyboardMouse || UiEventSystem.For(_host).IsPressed(PointerInput.MouseId))
        {
            _keysLead = false;
            return false;
        }

        if (_keysLead || InPlay() || !AnyMenuKey(input))
        {
            return false;
        }

        _keysLead = true;
        return Focused == null;
    }

    private static bool AnyMenuKey(InputRegistry input) =>
        input.GetButtonDown(GamepadBindings.MenuUp) || input.GetButtonDown(GamepadBindings.MenuDown) ||
        input.GetButtonDown(GamepadBindings.MenuLeft) || input.GetButtonDown(GamepadBindings.MenuRight) ||
        input.GetButtonDown(GamepadBindings.Submit) || input.GetButtonDown(GamepadBindings.Cancel);

    /// <summary>A level is being played: its look field takes input and time runs.</summary>
    private bool InPlay() =>
        _host.Time.TimeScale > 0f && _host.FindFirst<FixedTouchField>() is { IsActiveAndEnabled: true };

    private void Collect()
    {
        _candidates.Clear();
        var ui = UiEventSystem.For(_host);
        foreach (var s in _host.FindAll<Selectable>())
        {
            if (!s.IsActiveAndEnabled || !s.IsInteractable || s.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }

            var r = rt.ScreenRect;
            if (r.Width <= 0f || r.Height <= 0f)
            {
                continue;
            }

            // Only what a finger could press: the topmost widget at its centre is it (or a part of it).
            var hit = ui.Raycast(r.Center);
            if (hit != null && (ReferenceEquals(hit.GameObject, s.GameObject) || ReferenceEquals(hit.GetComponentInParent<Selectable>(), s)))
            {
                _candidates.Add(s);
            }
        }
    }

    /// <summary>The top-left widget: where a reader starts.</summary>
    private Selectable First()
    {
        Selectable best = _candidates[0];
        foreach (var s in _candidates)
        {
            var a = Centre(s);
            var b = Centre(best);
            if (a.Y > b.Y + 1f || (MathF.Abs(a.Y - b.Y) <= 1f && a.X < b.X))
            {
                best = s;
            }
        }

        return best;
    }

    private void Move(InputRegistry input)
    {
        var direction = input.GetButtonDown(GamepadBindings.MenuUp) ? Vector2.UnitY
            : input.GetButtonDown(GamepadBindings.MenuDown) ? -Vector2.UnitY
            : input.GetButtonDown(GamepadBindings.MenuLeft) ? -Vector2.UnitX
            : input.GetButtonDown(GamepadBindings.MenuRight) ? Vector2.UnitX
            : Vector2.Zero;
        if (direction == Vector2.Zero || Focused == null)
        {
            return;
        }

        var from = Centre(Focused);
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in _candidates)
        {
            if (ReferenceEquals(s, Focused))
            {
                continue;
            }

            var d = Centre(s) - from;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f)
            {
                continue;
            }

            // Straight ahead first: sideways distance counts double.
            var across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            var score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }

        if (best != null)
        {
            Focused = best;
        }
    }

    private Selectable? Back()
    {
        foreach (var s in _candidates)
        {
            var name = s.GameObject.Name;
            if (s is Button && (name.Contains("Back", StringComparison.Ordinal) || name.StartsWith("Resume", StringComparison.Ordinal)))
            {
                return s;
            }
        }

        return null;
    }

    private void Tap(Selectable target)
    {
        var ui = UiEventSystem.For(_host);
        var at = Centre(target);
        ui.Process(new PointerEvent(PointerEventKind.Down, PadPointerId, at));
        ui.Process(new PointerEvent(PointerEventKind.Up, PadPointerId, at));
    }

    private static Vector2 Centre(Selectable s) => s.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>Four thin bars just outside the focused widget, drawn over it as its last child.</summary>
    private void ShowRing()
    {
        if (Focused == null)
        {
            return;
        }

        if (_ring == null || _ring.IsDestroyed)
        {
            _ring = MakeRing();
        }

        if (!ReferenceEquals(_ring.Transform.Parent, Focused.Transform))
        {
            _ring.Transform.SetParent(Focused.Transform, worldPositionStays: false);
        }

        _ring.SetActive(true);
    }

    private GameObject MakeRing()
    {
        var ring = _host.CreateObject("FocusRing");
        var rt = ring.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = new Vector2(RingMargin * 2f, RingMargin * 2f);
        Bar(ring, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, RingWidth));
        Bar(ring, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, RingWidth));
        Bar(ring, new Vector2(0, 0), new Vector2(0, 1), new Vector2(RingWidth, 0));
        Bar(ring, new Vector2(1, 0), new Vector2(1, 1), new Vector2(RingWidth, 0));
        return ring;
    }

    private void Bar(GameObject ring, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var bar = _host.CreateObject("FocusRingBar", ring.Transform);
        var rt = bar.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.SizeDelta = size;
        var image = bar.AddComponent<Image>();
        image.Color = new Color(1f, 0.86f, 0.55f, 0.95f);
        image.RaycastTarget = false;
    }

    private void Drop()
    {
        Focused = null;
        if (_ring != null && !_ring.IsDestroyed)
        {
            _ring.SetActive(false);
        }
    }
}
