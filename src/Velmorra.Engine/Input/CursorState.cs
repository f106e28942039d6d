namespace Velmorra.Engine.Input;

public enum CursorLockMode
{
    None,
    Locked,
    Confined,
}

/// <summary>The system pointer's visibility and lock; the desktop program applies them each frame.</summary>
public sealed class CursorState
{
    public bool Visible { get; set; } = true;

    public CursorLockMode LockState { get; set; } = CursorLockMode.None;
}
