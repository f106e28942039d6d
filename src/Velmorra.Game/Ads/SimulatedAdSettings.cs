using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Ads;

/// <summary>
/// How the desktop's simulated ad network behaves, set in the scene beside the ad manager
/// (listed before it, so the settings are in place when the manager starts the service).
/// </summary>
public sealed class SimulatedAdSettings : Behaviour
{
    public float loadSeconds = 0.5f;
    public float showSeconds = 3f;
    public AdShowCompletionState outcome = AdShowCompletionState.COMPLETED;
    public int failLoads;
    public bool failInitialization;
    public bool callbacksOnWorkerThread = true;
    public bool showOverlay = true;

    /// <summary>"fail", "skip", "never answer", "answer twice", or empty for a network that behaves.</summary>
    public string fault = string.Empty;

    protected override void Awake()
    {
        if (AdvertisingServices.For(Host).Simulated is not { } service)
        {
            return;
        }

        service.LoadSeconds = loadSeconds;
        service.ShowSeconds = showSeconds;
        service.Outcome = outcome;
        service.FailLoads = failLoads;
        service.FailInitialization = failInitialization;
        // A headless run repeats frame for frame; answers from the thread pool would land wherever the pool got to.
        service.CallbacksOnWorkerThread = callbacksOnWorkerThread && Host.App.Platform != Engine.App.PlatformKind.Headless;
        service.ShowOverlay = showOverlay;
        if (SimulatedAdFaults.TryParse(fault, out var parsed))
        {
            service.Fault = parsed;
        }
        else
        {
            Debug.Error($"SimulatedAdSettings: fault '{fault}' is not one of {SimulatedAdFaults.Accepted}; the simulated network behaves.");
        }
    }
}
