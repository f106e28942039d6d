namespace Velmorra.Game.Ads;

/// <summary>Why the advertising service could not start.</summary>
public enum AdInitializationError
{
    UNKNOWN,
    INTERNAL_ERROR,
    INVALID_ARGUMENT,
    AD_BLOCKER_DETECTED,
}
