using System.Collections;
using System.Globalization;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.Timing;
using Velmorra.Game.Meta;

namespace Velmorra.Game.Ads;

/// <summary>
/// The rewarded placement: keeps one advertisement loaded, shows it on request and pays
/// Voziriduzu for every showing watched to the end. Service answers may come from another
/// thread, so each is handed to the main loop through <see cref="mainThredJobs"/>.
/// </summary>
public sealed class AdsRewardedGiveMoney : Behaviour, IAdLoadListener, IAdShowListener
{
    /// <summary>The reward's message, with the wallet's own name and number format.</summary>
    public const string RewardMessage = "You got {0} Voziriduzu";
    public const float RetrySeconds = 5f;

    public const string NotShownMessage = "The ad could not be shown.";

    /// <summary>A showing that has not ended by then is taken as failed.</summary>
    public const float ShowTimeoutSeconds = 30f;

    public string _androidAdUnitId = "Rewarded_Android";
    public string _iOSAdUnitId = "Rewarded_iOS";
    public string _adUnitId = string.Empty;
    public Queue<Action> mainThredJobs = new();

    /// <summary>Written on the main loop only: the service's answers reach it through the queue.</summary>
    public bool OnAdReady;

    // The showing we are waiting for, by number; 0 when none. An answer that comes when none is
    // awaited (a second report of the same end, or one after we gave up) changes nothing.
    private int _showing;
    private int _lastShowing;

    private IAdvertisingService Service => AdvertisingServices.For(Host).Service;

    /// <summary>True from a show request until its end, its failure or its timeout.</summary>
    public bool IsShowing => _showing != 0;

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
        _showing = ++_lastShowing;
        StartCoroutine(GiveUpOnSilence(_showing));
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
        if (placementId != _adUnitId || !IsShowing)
        {
            return;
        }

        _showing = 0;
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
        if (placementId != _adUnitId)
        {
            return;
        }

        Post(() => EndShowing(state));
    }

    public void Reward()
    {
        Debug.Log("Kasih Player Diamond");
        var amount = Random.Range(1000, 10000);
        var menu = MainMenu.Instance;
        if (menu != null && !menu.IsDestroyed)
        {
            menu.ShowMessage(string.Format(CultureInfo.InvariantCulture, RewardMessage, MoneyFormat.N0(amount)));
        }

        var profile = GameManager.Instance;
        if (profile == null)
        {
            Debug.Error($"No profile to pay the advertisement's {amount} Voziriduzu to.");
            return;
        }

        profile.IncreaseMoney(Currency.VOZIRIDUZU, amount);
    }

    /// <summary>Main loop: the end of the showing we wait for; anything else is a stray answer.</summary>
    private void EndShowing(AdShowCompletionState state)
    {
        if (!IsShowing)
        {
            Debug.Log($"Ignoring a {state} answer for Ad Unit {_adUnitId}: no showing is awaited.");
            return;
        }

        _showing = 0;
        if (state == AdShowCompletionState.COMPLETED)
        {
            Reward();
            Debug.Log("Rewarded advertisement completed");
            Service.Load(_adUnitId, this);
            return;
        }

        // Nothing is paid, but the next advertisement is made ready all the same.
        Debug.Log($"Rewarded advertisement ended {state}: nothing is paid.");
        LoadAd();
    }

    private IEnumerator GiveUpOnSilence(int showing)
    {
        yield return new WaitForSecondsRealtime(ShowTimeoutSeconds);
        if (_showing != showing)
        {
            yield break;
        }

        _showing = 0;
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Ad Unit {_adUnitId} gave no answer in {ShowTimeoutSeconds} s; the showing is taken as failed."));
        Service.CancelShow(_adUnitId);
        var menu = MainMenu.Instance;
        if (menu != null && !menu.IsDestroyed)
        {
            menu.ShowMessage(NotShownMessage);
        }

        RetryLoadAd();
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
