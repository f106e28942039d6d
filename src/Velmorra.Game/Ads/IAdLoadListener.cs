namespace Velmorra.Game.Ads;

/// <summary>Hears how a load went. May be called on any thread.</summary>
public interface IAdLoadListener
{
    void AdLoaded(string placementId);

    void AdLoadFailed(string placementId, AdLoadError error, string message);
}
