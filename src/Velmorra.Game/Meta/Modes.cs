namespace Velmorra.Game.Meta;

public enum Modes
{
    /// <summary>A human escaping the haunted house.</summary>
    STANDARD_MODE = 0,

    /// <summary>The ghost hunting prey.</summary>
    GHOST_MODE = 1,
}
