using System.Numerics;

namespace Velmorra.Devices;

internal enum DeviceEventKind
{
    KeyDown,
    KeyUp,
    MouseDown,
    MouseUp,
    TouchDown,
    TouchMove,
    TouchUp,
}

/// <summary>
/// A change a device reported, in order. Code: the key, the mouse button, or the finger id.
/// Positions are window pixels from the top-left corner.
/// </summary>
internal readonly record struct DeviceEvent(DeviceEventKind Kind, int Code, Vector2 Position);
