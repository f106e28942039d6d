using System.Numerics;

namespace Velmorra.Engine.Input;

/// <summary>
/// What the devices (the desktop program, the automation runner) report about the screen: its
/// size, the mouse position, the current touches, and the queue of pointer presses, moves and
/// releases that the UI event system routes at the start of the next frame.
/// Screen coordinates are pixels with the origin at the bottom-left corner and y up, so a drag
/// upwards reads as a positive y movement; a device whose y grows downwards flips it
/// (see <see cref="FromTopLeft"/>). Pointer ids: touches 0 and up, mouse buttons below 0
/// (left −1, right −2, middle −3).
/// </summary>
public sealed class PointerInput
{
    public const int MouseId = -1;

    /// <summary>More than this many events without a reader means nobody routes them; the oldest go.</summary>
    public const int MaxQueued = 256;

    private readonly List<Touch> _touches = new(10);
    // A list read from a head index: merging a move into the last event needs the tail.
    private readonly List<PointerEvent> _queue = new(32);
    private int _head;
    private Vector2 _screenSize = new(1280f, 720f);

    /// <summary>The drawable area in pixels; canvases scale to it.</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set
        {
            if (!(value.X > 0f && value.Y > 0f && float.IsFinite(value.X) && float.IsFinite(value.Y)))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The screen size must be positive and finite.");
            }

            _screenSize = value;
        }
    }

    /// <summary>Where the mouse is; devices may set it every frame, presses and moves of a mouse button set it too.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>The fingers on the screen, in the order they touched down.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    public int QueuedCount => _queue.Count - _head;

    /// <summary>Turns a device position whose y grows downwards into screen coordinates.</summary>
    public Vector2 FromTopLeft(float x, float y) => new(x, _screenSize.Y - y);

    public Touch GetTouch(int index) => _touches[index];

    /// <summary>A press; false (and nothing changes) for a position that is not a finite number.</summary>
    public bool Down(int pointerId, Vector2 position)
    {
        if (!IsFinite(position))
        {
            return false;
        }

        if (pointerId >= 0)
        {
            var i = IndexOfFinger(pointerId);
            if (i >= 0)
            {
                // A second press of a finger that never lifted: the device lost its release.
                Enqueue(new PointerEvent(PointerEventKind.Up, pointerId, _touches[i].Position));
                _touches.RemoveAt(i);
            }

            _touches.Add(new Touch(pointerId, position));
        }
        else
        {
            MousePosition = position;
        }

        Enqueue(new PointerEvent(PointerEventKind.Down, pointerId, position));
        return true;
    }

    /// <summary>A move of a pressed pointer (or a hovering mouse); moves of one pointer within a frame merge.</summary>
    public bool Move(int pointerId, Vector2 position)
    {
        if (!IsFinite(position))
        {
            return false;
        }

        if (pointerId >= 0)
        {
            var i = IndexOfFinger(pointerId);
            if (i < 0)
            {
                return false;
            }

            _touches[i] = new Touch(pointerId, position);
        }
        else
        {
            MousePosition = position;
        }

        var move = new PointerEvent(PointerEventKind.Move, pointerId, position);
        if (QueuedCount > 0 && _queue[^1] is { Kind: PointerEventKind.Move } last && last.PointerId == pointerId)
        {
            _queue[^1] = move;
        }
        else
        {
            Enqueue(move);
        }

        return true;
    }

    /// <summary>A release; false for a finger that is not down or a position that is not a finite number.</summary>
    public bool Up(int pointerId, Vector2 position)
    {
        if (!IsFinite(position))
        {
            return false;
        }

        if (pointerId >= 0)
        {
            var i = IndexOfFinger(pointerId);
            if (i < 0)
            {
                return false;
            }

            _touches.RemoveAt(i);
        }
        else
        {
            MousePosition = position;
        }

        Enqueue(new PointerEvent(PointerEventKind.Up, pointerId, position));
        return true;
    }

    /// <summary>For the UI event system: the next event in the order the devices reported them.</summary>
    public bool TryDequeue(out PointerEvent next)
    {
        if (_head < _queue.Count)
        {
            next = _queue[_head++];
            if (_head == _queue.Count)
            {
                ClearQueue();
            }

            return true;
        }

        next = default;
        return false;
    }

    public void ClearQueue()
    {
        _queue.Clear();
        _head = 0;
    }

    /// <summary>Lifts every finger and forgets the queue (a fresh run between tests, a lost window focus).</summary>
    public void Reset()
    {
        _touches.Clear();
        ClearQueue();
    }

    private void Enqueue(PointerEvent e)
    {
        if (QueuedCount >= MaxQueued)
        {
            _head++;
            if (_head >= MaxQueued)
            {
                _queue.RemoveRange(0, _head);
                _head = 0;
            }
        }

        _queue.Add(e);
    }

    private int IndexOfFinger(int fingerId)
    {
        for (var i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].FingerId == fingerId)
            {
                return i;
            }
        }

        return -1;
    }

    private static bool IsFinite(Vector2 p) => float.IsFinite(p.X) && float.IsFinite(p.Y);
}
