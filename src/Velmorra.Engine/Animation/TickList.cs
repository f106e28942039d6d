namespace Velmorra.Engine.Animation;

/// <summary>
/// Registered items ticked in order. Removal during a pass leaves a hole that is closed after
/// the pass, so an event that disables a player cannot skip or repeat another one.
/// </summary>
internal sealed class TickList<T>
    where T : class
{
    private readonly List<T?> _items = new();
    private int _holes;
    private int _passes;

    public int Count => _items.Count;

    public T? this[int index] => _items[index];

    public void Add(T item) => _items.Add(item);

    public void Remove(T item)
    {
        var i = _items.IndexOf(item);
        if (i < 0)
        {
            return;
        }

        if (_passes > 0)
        {
            _items[i] = null;
            _holes++;
        }
        else
        {
            _items.RemoveAt(i);
        }
    }

    public void BeginPass() => _passes++;

    public void EndPass()
    {
        if (--_passes == 0 && _holes > 0)
        {
            _items.RemoveAll(static x => x == null);
            _holes = 0;
        }
    }
}
