namespace Velmorra.Game.Ads;

/// <summary>Hears how a showing went. May be called on any thread.</summary>
public interface IAdShowListener
{
    void ShowFailed(string placementId, AdShowError error, string message);

    void ShowStarted(string placementId);

    void ShowClicked(string placementId);

    void ShowCompleted(string placementId, AdShowCompletionState state);
}
