namespace Velmorra.Engine.Input;

/// <summary>
/// The registry of named virtual axes and buttons for the whole process. A button reads as
/// "went down" in exactly one frame after each press: the frame whose input step follows it.
/// </summary>
public sealed class InputRegistry
{
    private readonly Dictionary<string, VirtualAxis> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonState> _buttons = new(StringComparer.Ordinal);

    /// <summary>The device the player last used (devices set it as they report input); touch until told otherwise.</summary>
    public InputDeviceKind LastDevice { get; set; } = InputDeviceKind.Touch;

    public void RegisterAxis(VirtualAxis axis)
    {
        ArgumentNullException.ThrowIfNull(axis);
        _axes[axis.Name] = axis;
    }

    /// <summary>Removes the axis registered under the name (only that object, if given).</summary>
    public void UnregisterAxis(string name, VirtualAxis? only = null)
    {
        if (_axes.TryGetValue(name, out var a) && (only == null || ReferenceEquals(a, only)))
        {
            _axes.Remove(name);
        }
    }

    public bool AxisExists(string name) => _axes.ContainsKey(name);

    /// <summary>The value last written; 0 for a name that nothing has registered.</summary>
    public float GetAxis(string name) => _axes.TryGetValue(name, out var a) ? a.Value : 0f;

    /// <summary>Writes the named axis, registering one when nothing has (scripted input, desktop key bindings).</summary>
    public void SetAxis(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_axes.TryGetValue(name, out var a))
        {
            a = new VirtualAxis(name);
            _axes[name] = a;
        }

        a.Value = value;
    }

    public void PressButton(string name)
    {
        var b = Button(name);
        b.Held = true;
        b.PendingDown = true;
    }

    public void ReleaseButton(string name)
    {
        var b = Button(name);
        b.Held = false;
    }

    /// <summary>True in exactly one frame after each press.</summary>
    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var b) && b.DownNow;

    public bool GetButton(string name) => _buttons.TryGetValue(name, out var b) && (b.Held || b.DownNow);

    /// <summary>Called by the host once per frame after the devices' step.</summary>
    internal void LatchFrame()
    {
        foreach (var b in _buttons.Values)
        {
            b.DownNow = b.PendingDown;
            b.PendingDown = false;
        }
    }

    /// <summary>Forgets every axis value and button state (a fresh host between tests).</summary>
    public void Reset()
    {
        _axes.Clear();
        _buttons.Clear();
        LastDevice = InputDeviceKind.Touch;
    }

    private ButtonState Button(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_buttons.TryGetValue(name, out var b))
        {
            b = new ButtonState();
            _buttons[name] = b;
        }

        return b;
    }

    private sealed class ButtonState
    {
        public bool Held;
        public bool PendingDown;
        public bool DownNow;
    }
}
