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

    /// <summary>Hidden and held at the window centre, as during play.</summary>
    public void Lock()
    {
        Visible = false;
        LockState = CursorLockMode.Locked;
    }

    /// <summary>Shown and free, as on a menu or a pause panel.</summary>
    public void Release()
    {
        Visible = true;
        LockState = CursorLockMode.None;
    }
}
