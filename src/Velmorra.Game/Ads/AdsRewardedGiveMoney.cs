using System.Globalization;
using Velmorra.Engine.Scenes;
using Velmorra.Game.Meta;

namespace Velmorra.Game.Ads;

/// <summary>
/// The rewarded placement: keeps one advertisement loaded, shows it on request and pays
/// Voziriduzu for every showing watched to the end. Service answers may come from another
/// thread, so each is handed to the main loop through <see cref="mainThredJobs"/>.
/// </summary>
public sealed class AdsRewardedGiveMoney : Behaviour, IAdLoadListener, IAdShowListener
{
    public const string RewardMessage = "You got {0} Ruzivizor";
    public const float RetrySeconds = 5f;

    public string _androidAdUnitId = "Rewarded_Android";
    public string _iOSAdUnitId = "Rewarded_iOS";
    public string _adUnitId = string.Empty;
    public Queue<Action> mainThredJobs = new();

    /// <summary>Written on the main loop only: the service's answers reach it through the queue.</summary>
    public bool OnAdReady;

    private IAdvertisingService Service => AdvertisingServices.For(Host).Service;

    protected override void Awake()
    {
        _adUnitId = _androidAdUnitId;
        OnAdReady = false;
    }

    protected override void Update()
    {
        while (TryTakeJob(out var job))
        {
            job();
        }
    }

    protected override void OnDestroy() => OnAdReady = false;

    public void LoadAd()
    {
        Debug.Log("Loading Ad: " + _adUnitId);
        Service.Load(_adUnitId, this);
    }

    public void RetryLoadAd() => Invoke(nameof(LoadAd), RetrySeconds);

    public void ShowAd()
    {
        OnAdReady = false;
        Service.Show(_adUnitId, this);
    }

    public void AdLoaded(string placementId) => Post(() =>
    {
        Debug.Log("Ad Loaded: " + placementId);
        if (placementId == _adUnitId)
        {
            OnAdReady = true;
        }
    });

    public void AdLoadFailed(string placementId, AdLoadError error, string message) => Post(() =>
    {
        Debug.Log("Error loading Ad Unit " + placementId + ": " + error + " - " + message);
        RetryLoadAd();
    });

    public void ShowFailed(string placementId, AdShowError error, string message) => Post(() =>
    {
        Debug.Log("Error showing Ad Unit " + placementId + ": " + error + " - " + message);
        RetryLoadAd();
    });

    public void ShowStarted(string placementId)
    {
    }

    public void ShowClicked(string placementId)
    {
    }

    public void ShowCompleted(string placementId, AdShowCompletionState state)
    {
        if (placementId != _adUnitId || state != AdShowCompletionState.COMPLETED)
        {
            return;
        }

        Post(Reward);
        Post(() =>
        {
            Debug.Log("Rewarded advertisement completed");
            Service.Load(_adUnitId, this);
        });
    }

    public void Reward()
    {
        Debug.Log("Kasih Player Diamond");
        var amount = Random.Range(1000, 10000);
        var menu = MainMenu.Instance;
        if (menu != null && !menu.IsDestroyed)
        {
            menu.ShowMessage(string.Format(CultureInfo.InvariantCulture, RewardMessage, amount));
        }

        var profile = GameManager.Instance;
        if (profile == null)
        {
            Debug.Error($"No profile to pay the advertisement's {amount} Voziriduzu to.");
            return;
        }

        profile.VoziriduzuMoney += amount;
    }

    private void Post(Action job)
    {
        lock (mainThredJobs)
        {
            mainThredJobs.Enqueue(job);
        }
    }

    private bool TryTakeJob(out Action job)
    {
        lock (mainThredJobs)
        {
            return mainThredJobs.TryDequeue(out job!);
        }
    }
}
