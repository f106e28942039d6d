namespace Velmorra.Engine.Scenes;

/// <summary>
/// Every <see cref="HostSingleton{T}"/> of the process, so a fresh host in the same process
/// (a test, a benchmark run) can start with none of them held.
/// </summary>
public static class HostSingletons
{
    private static readonly List<WeakReference<IHostSingleton>> Slots = new();

    internal static void Register(IHostSingleton slot)
    {
        lock (Slots)
        {
            Slots.Add(new WeakReference<IHostSingleton>(slot));
        }
    }

    /// <summary>Empties every slot.</summary>
    public static void ForgetAll()
    {
        lock (Slots)
        {
            foreach (var weak in Slots)
            {
                if (weak.TryGetTarget(out var slot))
                {
                    slot.Forget();
                }
            }
        }
    }

    /// <summary>The component when it is alive and belongs to the host, else null.</summary>
    public static T? AliveIn<T>(this T? component, Hosting.EngineHost host) where T : Component =>
        component is { IsDestroyed: false } && component.Host == host ? component : null;
}
