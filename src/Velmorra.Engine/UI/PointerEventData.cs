using System.Numerics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.UI;

/// <summary>One pointer's press as the widgets see it; the same object is updated from press to release.</summary>
public sealed class PointerEventData
{
    /// <summary>Touches 0 and up; mouse buttons below 0 (left −1).</summary>
    public int PointerId { get; internal set; }

    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The camera the pressed canvas is seen through; null for screen-space canvases (all of ours).</summary>
    public Component? PressEventCamera { get; internal set; }

    /// <summary>The widget the press landed on (the topmost raycast target), or null.</summary>
    public GameObject? PressedWidget { get; internal set; }

    /// <summary>The object whose down handler took the press (or its click handler when there was none).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that gets the drag steps.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public bool IsPressed { get; internal set; }

    public override string ToString() => $"pointer {PointerId} at {Position}";
}
