namespace Velmorra.Engine.Content;

/// <summary>
/// Objects come into their parent in file order; "before" puts one in front of a named sibling
/// instead (a scene adding a piece into a placed prefab's group where the prefab's order matters:
/// a canvas draws, and a search by name finds, in child order).
/// </summary>
internal static class SiblingOrder
{
    public static List<ObjectDraft> Apply(List<ObjectDraft> drafts)
    {
        if (!drafts.Exists(d => d.BeforeKey != null))
        {
            return drafts;
        }

        var byKey = new Dictionary<string, ObjectDraft>(StringComparer.Ordinal);
        foreach (var d in drafts)
        {
            // A repeated id is reported by the index later, naming both lines.
            byKey.TryAdd(d.Key, d);
        }

        var waiting = new Dictionary<ObjectDraft, List<ObjectDraft>>();
        foreach (var d in drafts)
        {
            if (d.BeforeKey == null)
            {
                continue;
            }

            if (!byKey.TryGetValue(d.BeforeKey, out var target))
            {
                throw Fault(d, $"no object with id '{d.BeforeKey}'");
            }

            if (target == d)
            {
                throw Fault(d, "an object cannot come before itself");
            }

            if (target.ParentKey != d.ParentKey)
            {
                throw Fault(d, $"'{d.BeforeKey}' is not a sibling: its parent is {Describe(target.ParentKey)}, this object's is {Describe(d.ParentKey)}");
            }

            if (!waiting.TryGetValue(target, out var list))
            {
                waiting[target] = list = new List<ObjectDraft>();
            }

            list.Add(d);
        }

        // Each object that is not put before another goes out in file order, the ones waiting for
        // it (and theirs) first. Without recursion: a long chain must not overflow the stack.
        var ordered = new List<ObjectDraft>(drafts.Count);
        var stack = new Stack<(ObjectDraft Draft, int Next)>();
        foreach (var d in drafts)
        {
            if (d.BeforeKey != null)
            {
                continue;
            }

            stack.Push((d, 0));
            while (stack.Count > 0)
            {
                var (draft, next) = stack.Pop();
                if (waiting.TryGetValue(draft, out var list) && next < list.Count)
                {
                    stack.Push((draft, next + 1));
                    stack.Push((list[next], 0));
                }
                else
                {
                    ordered.Add(draft);
                }
            }
        }

        if (ordered.Count < drafts.Count)
        {
            var placed = ordered.ToHashSet();
            throw Fault(drafts.First(d => !placed.Contains(d)), "the \"before\" keys go round in a circle");
        }

        return ordered;
    }

    private static string Describe(string? parentKey) => parentKey == null ? "none (the top level)" : $"'{parentKey}'";

    private static ContentFault Fault(ObjectDraft d, string problem) =>
        new(d.BeforeNode!.File, d.BeforeNode.Line, problem, d.Key, "before") { Note = d.Note };
}
