namespace Velmorra.Game.Ads;

/// <summary>How a showing ended: only a completed one earns the reward.</summary>
public enum AdShowCompletionState
{
    SKIPPED,
    COMPLETED,
    UNKNOWN,
}
