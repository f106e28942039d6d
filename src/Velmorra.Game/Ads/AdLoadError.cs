namespace Velmorra.Game.Ads;

/// <summary>Why a placement could not be loaded.</summary>
public enum AdLoadError
{
    UNKNOWN,
    INITIALIZE_FAILED,
    INTERNAL_ERROR,
    INVALID_ARGUMENT,
    NO_FILL,
    TIMEOUT,
}
