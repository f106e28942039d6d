using System.Numerics;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Input;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.UI;

/// <summary>
/// The host's canvases and the routing of pointer events to widgets. At the start of each frame
/// it takes the pointer events the devices queued and sends them to the topmost widget that
/// accepts the pointer (higher canvas sort order first, then later in the hierarchy): the press
/// goes to the nearest down handler at or above the widget hit, drags and the release go to the
/// objects the press found wherever the pointer goes, and a release over the same click handler
/// clicks. Also gives the renderer the widgets to draw, in order.
/// </summary>
public sealed class UiEventSystem : IFrameSystem
{
    private readonly EngineHost _host;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _graphics = new(256);
    private readonly Dictionary<int, Press> _presses = new();
    private int _registrations;
    private bool _orderDirty;

    public UiEventSystem(EngineHost host)
    {
        _host = host;

        // Presses queued while no widget existed had nothing to land on.
        host.Pointers.ClearQueue();
    }

    /// <summary>Enabled canvases, bottom first.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortIfNeeded();
            return _canvases;
        }
    }

    public static UiEventSystem For(EngineHost host) => host.GetOrAddSystem(static h => new UiEventSystem(h));

    public void Tick(FramePhase phase)
    {
        if (phase != FramePhase.Input)
        {
            return;
        }

        while (_host.Pointers.TryDequeue(out var e))
        {
            Process(e);
        }
    }

    /// <summary>Routes one pointer event now (the frame's input step does this for queued ones).</summary>
    public void Process(PointerEvent e)
    {
        switch (e.Kind)
        {
            case PointerEventKind.Down:
                PointerDown(e.PointerId, e.Position);
                break;
            case PointerEventKind.Move:
                PointerMove(e.PointerId, e.Position);
                break;
            case PointerEventKind.Up:
                PointerUp(e.PointerId, e.Position);
                break;
        }
    }

    /// <summary>Every graphic to draw, bottom first: canvases by sort order, then hierarchy order.</summary>
    public void CollectGraphics(List<Graphic> into)
    {
        SortIfNeeded();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsActiveAndEnabled && c.IsRoot)
            {
                Walk(c.Transform, into, root: true);
            }
        }
    }

    /// <summary>The topmost graphic that takes a press at the screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        _graphics.Clear();
        CollectGraphics(_graphics);
        for (var i = _graphics.Count - 1; i >= 0; i--)
        {
            if (_graphics[i].AcceptsPointerAt(screenPoint))
            {
                var hit = _graphics[i];
                _graphics.Clear();
                return hit;
            }
        }

        _graphics.Clear();
        return null;
    }

    /// <summary>Every graphic that takes a press at the point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> hits)
    {
        _graphics.Clear();
        CollectGraphics(_graphics);
        for (var i = _graphics.Count - 1; i >= 0; i--)
        {
            if (_graphics[i].AcceptsPointerAt(screenPoint))
            {
                hits.Add(_graphics[i]);
            }
        }

        _graphics.Clear();
    }

    /// <summary>The desktop asks this before turning a mouse drag into looking around.</summary>
    public bool IsPointerOverWidget(Vector2 screenPoint) => Raycast(screenPoint) != null;

    public bool IsPressed(int pointerId) => _presses.ContainsKey(pointerId);

    /// <summary>The press of a pointer that is down, or null.</summary>
    public PointerEventData? GetPress(int pointerId) => _presses.TryGetValue(pointerId, out var p) ? p.Data : null;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.Registration = ++_registrations;
            _canvases.Add(canvas);
            _orderDirty = true;
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void MarkOrderDirty() => _orderDirty = true;

    private void PointerDown(int id, Vector2 position)
    {
        if (_presses.ContainsKey(id))
        {
            // The device lost a release; end the old press where the new one starts.
            PointerUp(id, position);
        }

        var hit = Raycast(position)?.GameObject;
        var down = FindHandler<IPointerDownHandler>(hit);
        var click = FindHandler<IPointerClickHandler>(hit);
        var data = new PointerEventData
        {
            PointerId = id,
            Position = position,
            PressPosition = position,
            Delta = Vector2.Zero,
            PressEventCamera = null,
            PressedWidget = hit,
            PointerPress = down ?? click,
            PointerDrag = FindHandler<IDragHandler>(hit),
            IsPressed = true,
        };
        _presses[id] = new Press(data, click);
        if (down != null)
        {
            Execute<IPointerDownHandler>(down, data, static (h, d) => h.OnPointerDown(d));
        }
    }

    private void PointerMove(int id, Vector2 position)
    {
        if (!_presses.TryGetValue(id, out var press))
        {
            return;
        }

        var data = press.Data;
        var delta = position - data.Position;
        if (delta == Vector2.Zero)
        {
            return;
        }

        data.Delta = delta;
        data.Position = position;
        if (data.PointerDrag != null)
        {
            Execute<IDragHandler>(data.PointerDrag, data, static (h, d) => h.OnDrag(d));
        }
    }

    private void PointerUp(int id, Vector2 position)
    {
        if (!_presses.Remove(id, out var press))
        {
            return;
        }

        var data = press.Data;
        data.Delta = position - data.Position;
        data.Position = position;
        data.IsPressed = false;
        if (data.PointerPress != null)
        {
            Execute<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
        }

        if (press.Click != null)
        {
            var over = FindHandler<IPointerClickHandler>(Raycast(position)?.GameObject);
            if (ReferenceEquals(over, press.Click))
            {
                Execute<IPointerClickHandler>(over, data, static (h, d) => h.OnPointerClick(d));
            }
        }
    }

    /// <summary>The object at or above the widget with an enabled component of the handler kind.</summary>
    private static GameObject? FindHandler<T>(GameObject? from) where T : class
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
        {
            var list = t.GameObject.Components;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is T && list[i].IsActiveAndEnabled)
                {
                    return t.GameObject;
                }
            }
        }

        return null;
    }

    private void Execute<T>(GameObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }

        var list = target.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is T handler && c.IsActiveAndEnabled)
            {
                try
                {
                    call(handler, data);
                }
                catch (Exception ex)
                {
                    // One faulty widget must not stop the others or the frame.
                    _host.Log.Error($"{c.GetType().Name} on '{target.Name}' failed in its pointer handler: {ex.GetType().Name}: {ex.Message}");
                }
            }
        }
    }

    private static void Walk(Transform t, List<Graphic> into, bool root)
    {
        var go = t.GameObject;
        if (go.IsDestroyed || !go.ActiveInHierarchy)
        {
            return;
        }

        var list = go.Components;
        if (!root)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is Canvas { Enabled: false })
                {
                    return;
                }
            }
        }

        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Graphic g && g.IsActiveAndEnabled)
            {
                into.Add(g);
            }
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], into, root: false);
        }
    }

    private void SortIfNeeded()
    {
        if (!_orderDirty)
        {
            return;
        }

        _orderDirty = false;
        _canvases.Sort(CompareCanvases);
    }

    private static int CompareCanvases(Canvas a, Canvas b)
    {
        if (a.SortOrder != b.SortOrder)
        {
            return a.SortOrder.CompareTo(b.SortOrder);
        }

        var byHierarchy = CompareHierarchy(a.GameObject, b.GameObject);
        return byHierarchy != 0 ? byHierarchy : a.Registration.CompareTo(b.Registration);
    }

    /// <summary>Earlier in scene order first (a parent before its children).</summary>
    private static int CompareHierarchy(GameObject a, GameObject b)
    {
        var pa = Path(a);
        var pb = Path(b);
        for (var i = 0; i < Math.Min(pa.Count, pb.Count); i++)
        {
            if (pa[i] != pb[i])
            {
                return pa[i].CompareTo(pb[i]);
            }
        }

        return pa.Count.CompareTo(pb.Count);
    }

    private static List<int> Path(GameObject go)
    {
        var path = new List<int>();
        var t = go.Transform;
        while (t.Parent != null)
        {
            path.Add(IndexIn(t.Parent.Children, t));
            t = t.Parent;
        }

        var scene = t.GameObject.Scene;
        path.Add(IndexIn(scene.RootObjects, t.GameObject));
        path.Add(scene.IsPersistent ? 1 : 0);
        path.Reverse();
        return path;
    }

    private static int IndexIn<T>(IReadOnlyList<T> list, T item) where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    private readonly record struct Press(PointerEventData Data, GameObject? Click);
}
