namespace Velmorra.Engine.Scenes;

/// <summary>
/// An event whose listeners are bound in the scene (operations on components) or added at run
/// time. Listeners run in order: scene bindings first, then run-time listeners. One failing
/// listener is logged and the others still run.
/// </summary>
public class SceneEvent
{
    private readonly List<Action> _listeners = new();

    /// <summary>Filled by the scene loader.</summary>
    public List<SceneEventBinding> Bindings { get; } = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Removes the run-time listeners; scene bindings stay, as they are part of the scene.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var b in Bindings.ToArray())
        {
            Guard(b.Target, () => b.Call(null, hasEventValue: false));
        }

        foreach (var l in _listeners.ToArray())
        {
            Guard(null, l);
        }
    }

    internal static void Guard(Component? target, Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : ex;
            var host = target?.GameObject.Host;
            if (host == null)
            {
                throw;
            }

            host.Log.Error($"Event listener {target} failed: {inner.GetType().Name}: {inner.Message}");
        }
    }
}
