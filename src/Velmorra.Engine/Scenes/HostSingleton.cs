using Velmorra.Engine.Hosting;

namespace Velmorra.Engine.Scenes;

/// <summary>
/// The one live component of a kind that other code reaches through a static. It counts only
/// while its object lives: once destroyed (its scene unloaded, its host disposed) it reads as
/// null, so a manager left by a finished game never answers for the next one.
/// </summary>
public sealed class HostSingleton<T> : IHostSingleton where T : Component
{
    private T? _current;

    public HostSingleton() => HostSingletons.Register(this);

    /// <summary>The live instance, or null.</summary>
    public T? Current => _current is { IsDestroyed: false } c ? c : null;

    /// <summary>The live instance when it belongs to this host, or null.</summary>
    public T? In(EngineHost host) => Current.AliveIn(host);

    /// <summary>First one wins: true when the component holds the slot (no other lives in its host).</summary>
    public bool Claim(T component)
    {
        var live = In(component.Host);
        if (live != null && !ReferenceEquals(live, component))
        {
            return false;
        }

        _current = component;
        return true;
    }

    /// <summary>Latest one wins: a level's manager takes over from any earlier one.</summary>
    public void Take(T component) => _current = component;

    /// <summary>Called from the component's destroy step; a later holder is left alone.</summary>
    public void Release(T component)
    {
        if (ReferenceEquals(_current, component))
        {
            _current = null;
        }
    }

    void IHostSingleton.Forget() => _current = null;
}
