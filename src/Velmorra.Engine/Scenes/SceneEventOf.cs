namespace Velmorra.Engine.Scenes;

/// <summary>An event with a value (a slider's new value). Bindings without a fixed argument receive the value.</summary>
public class SceneEvent<T> : SceneEvent
{
    private readonly List<Action<T>> _valueListeners = new();

    public void AddListener(Action<T> listener) => _valueListeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _valueListeners.Remove(listener);

    public void Invoke(T value)
    {
        foreach (var b in Bindings.ToArray())
        {
            Guard(b.Target, () => b.Call(value, hasEventValue: true));
        }

        foreach (var l in _valueListeners.ToArray())
        {
            Guard(null, () => l(value));
        }
    }
}
