namespace Velmorra.Game.GhostMode;

/// <summary>What a debug cheat button does when clicked.</summary>
public enum CheatType
{
    DISABLE_VELMORRA = 0,
    PAUSE_TIMER_GHOST_MODE = 1,
}
