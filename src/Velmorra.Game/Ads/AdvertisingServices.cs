using Velmorra.Engine.Hosting;

namespace Velmorra.Game.Ads;

/// <summary>
/// The advertising service of a host. A desktop has no ad network, so it is the simulated one
/// unless something (a test, a store build) puts another in its place before the ad manager starts.
/// </summary>
public sealed class AdvertisingServices : IFrameSystem
{
    private readonly EngineHost _host;
    private IAdvertisingService? _service;

    private AdvertisingServices(EngineHost host) => _host = host;

    public IAdvertisingService Service
    {
        get => _service ??= new SimulatedAdService(_host);
        set => _service = value;
    }

    /// <summary>The simulated service, when that is the one in use.</summary>
    public SimulatedAdService? Simulated => Service as SimulatedAdService;

    public static AdvertisingServices For(EngineHost host) => host.GetOrAddSystem(h => new AdvertisingServices(h));

    public void Tick(FramePhase phase)
    {
        if (phase == FramePhase.EndOfFrame && _service is SimulatedAdService simulated)
        {
            simulated.Tick(_host.Time.UnscaledDeltaTime);
        }
    }
}
