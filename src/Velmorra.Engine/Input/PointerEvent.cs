using System.Numerics;

namespace Velmorra.Engine.Input;

/// <summary>A pointer change as a device reported it; the UI event system turns these into widget events.</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, int PointerId, Vector2 Position);
