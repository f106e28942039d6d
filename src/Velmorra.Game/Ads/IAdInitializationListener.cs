namespace Velmorra.Game.Ads;

/// <summary>Hears how the service's start went. May be called on any thread.</summary>
public interface IAdInitializationListener
{
    void InitializationCompleted();

    void InitializationFailed(AdInitializationError error, string message);
}
