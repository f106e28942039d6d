using System.Numerics;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Input;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;

namespace Velmorra.Game.Tests.Screens;

/// <summary>
/// Presses the pointer at the centre (and four points round it) of every interactable widget on screen and says which ones
/// did not get the press, and what took it instead. The press is let go off screen, so no
/// button clicks; the virtual buttons the presses touched are cleared afterwards.
/// </summary>
internal static class PointerReach
{
    private const int Probe = 77;
    private static readonly Vector2 Nowhere = new(-10000f, -10000f);
    private static readonly Vector2[] Spots = [Vector2.Zero, new(-0.3f, -0.3f), new(0.3f, -0.3f), new(-0.3f, 0.3f), new(0.3f, 0.3f)];

    /// <param name="root">Only the widgets under this object count (a panel that covers the rest on purpose); null for all.</param>
    /// <param name="pressed">How many widgets were pressed.</param>
    public static List<string> Check(EngineHost host, string where, GameObject? root, out int pressed)
    {
        var events = UiEventSystem.For(host);
        var graphics = new List<Graphic>();
        events.CollectGraphics(graphics);
        var screen = new Rect(Vector2.Zero, host.Pointers.ScreenSize);
        var problems = new List<string>();
        var checkedWidgets = new HashSet<GameObject>();
        foreach (var g in graphics)
        {
            var widget = g.GameObject;
            if (!g.RaycastTarget || !IsInteractableWidget(widget) || (root != null && !IsUnder(widget, root)) || !checkedWidgets.Add(widget))
            {
                continue;
            }

            var rect = g.RectTransform.ScreenRect;
            if (!screen.Contains(rect.Center))
            {
                problems.Add($"{where}: '{PathOf(widget)}' has its centre off screen at ({rect.Center.X:0}, {rect.Center.Y:0})");
                continue;
            }

            // The centre and four points round it: a panel over a corner of a widget counts too.
            foreach (var spot in Spots)
            {
                var point = rect.Center + (rect.Size * spot);
                if (Press(events, point, widget) is { } problem)
                {
                    problems.Add($"{where}: '{PathOf(widget)}' {problem}");
                    break;
                }
            }
        }

        host.Input.Reset();
        pressed = checkedWidgets.Count;
        return problems;
    }

    /// <summary>Presses at the point and lets go off screen; what went wrong, or null when the widget got the press.</summary>
    private static string? Press(UiEventSystem events, Vector2 point, GameObject widget)
    {
        events.Process(new PointerEvent(PointerEventKind.Down, Probe, point));
        var press = events.GetPress(Probe);
        var took = press == null ? null : press.PointerPress ?? press.PointerDrag;
        var reached = press != null && (press.PointerPress == widget || press.PointerDrag == widget);
        var hit = press?.PressedWidget;
        events.Process(new PointerEvent(PointerEventKind.Up, Probe, Nowhere));
        return reached
            ? null
            : $"does not get a press at ({point.X:0}, {point.Y:0}); '{PathOf(hit)}' is on top"
                + (took != null && took != hit ? $" and '{PathOf(took)}' takes it" : string.Empty);
    }

    /// <summary>Something a player presses or drags, switched on and not greyed out.</summary>
    public static bool IsInteractableWidget(GameObject go)
    {
        var handles = false;
        foreach (var c in go.Components)
        {
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            if (c is Selectable s && !s.IsInteractable)
            {
                return false;
            }

            handles |= c is IPointerDownHandler or IPointerClickHandler or IDragHandler;
        }

        return handles && !UnderClosedGroup(go);
    }

    private static bool UnderClosedGroup(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is CanvasGroup { Enabled: true } g && (!g.Interactable || !g.BlocksRaycasts))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static bool IsUnder(GameObject go, GameObject root)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject == root)
            {
                return true;
            }
        }

        return false;
    }

    private static string PathOf(GameObject? go)
    {
        if (go == null)
        {
            return "nothing";
        }

        var names = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            names.Add(t.GameObject.Name);
        }

        names.Reverse();
        return string.Join("/", names);
    }
}
