namespace Velmorra.Engine.Navigation;

/// <summary>Solid runs per column as linked lists in flat arrays, merged where they touch.</summary>
internal sealed class SpanGrid
{
    // Runs closer than this count as one (a wall standing on a floor slab).
    private const float Touch = 1e-3f;

    private readonly int[] _head;
    private readonly List<Span> _spans = new();
    private readonly List<int> _next = new();

    public SpanGrid(int columns)
    {
        _head = new int[columns];
        Array.Fill(_head, -1);
    }

    public void Add(int column, float low, float high, float topNormalY)
    {
        _spans.Add(new Span(low, high, topNormalY));
        _next.Add(_head[column]);
        _head[column] = _spans.Count - 1;
    }

    /// <summary>The column's runs bottom to top, overlapping ones joined.</summary>
    public void Merged(int column, List<Span> into)
    {
        into.Clear();
        for (var s = _head[column]; s >= 0; s = _next[s])
        {
            into.Add(_spans[s]);
        }

        if (into.Count < 2)
        {
            return;
        }

        into.Sort(static (a, b) => a.Low.CompareTo(b.Low));
        var w = 0;
        for (var r = 1; r < into.Count; r++)
        {
            var cur = into[w];
            var next = into[r];
            if (next.Low <= cur.High + Touch)
            {
                into[w] = next.High > cur.High ? new Span(cur.Low, next.High, next.TopNormalY) : cur;
            }
            else
            {
                into[++w] = next;
            }
        }

        into.RemoveRange(w + 1, into.Count - w - 1);
    }
}
