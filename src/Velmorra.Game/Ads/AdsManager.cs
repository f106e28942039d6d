using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Ads;

/// <summary>Starts the advertising service once per run and keeps the rewarded placement alive across scenes.</summary>
public sealed class AdsManager : Behaviour, IAdInitializationListener
{
    private static readonly HostSingleton<AdsManager> Slot = new();

    public static AdsManager? Instance => Slot.Current;

    public string _androidGameId = string.Empty;
    public string _iOSGameId = string.Empty;
    public bool _testMode = true;
    public string _gameId = string.Empty;
    public AdsRewardedGiveMoney adsRewardedGiveMoney = null!;

    // Set when the service is started; the answers come back through the main loop.
    private readonly Queue<Action> _answers = new();

    protected override void Awake()
    {
        _testMode = Host.App.IsDebugBuild;
        // A manager left behind by another, finished game (a test's host) does not count.
        if (Slot.Claim(this))
        {
            Host.DontDestroyOnLoad(GameObject);
        }
        else
        {
            Destroy(GameObject);
        }

        InitializeAds();
    }

    protected override void Start() => adsRewardedGiveMoney.LoadAd();

    protected override void Update()
    {
        while (TryTake(out var answer))
        {
            answer();
        }
    }

    protected override void OnDestroy() => Slot.Release(this);

    public void InitializeAds()
    {
        _gameId = Host.App.Platform == Engine.App.PlatformKind.IPhone ? _iOSGameId : _androidGameId;
        AdvertisingServices.For(Host).Service.Initialize(_gameId, _testMode, this);
    }

    public void InitializationCompleted() => Post(() => Debug.Log("Advertising service initialisation complete."));

    public void InitializationFailed(AdInitializationError error, string message) =>
        Post(() => Debug.Log($"Advertising service initialisation failed: {error} - {message}"));

    // The service may answer from its own thread; the log is the main loop's.
    private void Post(Action answer)
    {
        lock (_answers)
        {
            _answers.Enqueue(answer);
        }
    }

    private bool TryTake(out Action answer)
    {
        lock (_answers)
        {
            return _answers.TryDequeue(out answer!);
        }
    }
}
