namespace Velmorra.Game.Ads;

/// <summary>
/// An advertising service: start it once, then load and show placements. Every answer comes back
/// through the listener, possibly later and possibly on another thread.
/// </summary>
public interface IAdvertisingService
{
    void Initialize(string gameId, bool testMode, IAdInitializationListener listener);

    void Load(string placementId, IAdLoadListener listener);

    void Show(string placementId, IAdShowListener listener);

    /// <summary>The game has stopped waiting for this showing: take down whatever still covers the screen.</summary>
    void CancelShow(string placementId);
}
