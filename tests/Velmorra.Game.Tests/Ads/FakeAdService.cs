using Velmorra.Game.Ads;

namespace Velmorra.Game.Tests.Ads;

/// <summary>An ad network that answers only when the test says so, from whatever thread the test chooses.</summary>
internal sealed class FakeAdService : IAdvertisingService
{
    public List<string> Calls { get; } = new();

    public (string GameId, bool TestMode)? Initialized { get; private set; }

    public IAdInitializationListener? InitListener { get; private set; }

    public IAdLoadListener? LoadListener { get; private set; }

    public IAdShowListener? ShowListener { get; private set; }

    public int Loads => Calls.Count(c => c.StartsWith("load "));

    public int Shows => Calls.Count(c => c.StartsWith("show "));

    public void Initialize(string gameId, bool testMode, IAdInitializationListener listener)
    {
        Initialized = (gameId, testMode);
        InitListener = listener;
        Calls.Add("init " + gameId);
    }

    public void Load(string placementId, IAdLoadListener listener)
    {
        LoadListener = listener;
        Calls.Add("load " + placementId);
    }

    public void Show(string placementId, IAdShowListener listener)
    {
        ShowListener = listener;
        Calls.Add("show " + placementId);
    }

    public void CancelShow(string placementId) => Calls.Add("cancel " + placementId);

    /// <summary>Runs an answer on a thread of its own and waits for it, as a network's callback thread would.</summary>
    public static void FromAnotherThread(Action answer)
    {
        var thread = new Thread(() => answer());
        thread.Start();
        thread.Join();
    }
}
