/*
 * Maps each draft's key to its position in the list and refuses a list in which two drafts share a
 * key.
 */
namespace Velmorra.Engine.Content;

/// <summary>The objects of one scene by key, so references can be checked before anything is built.</summary>
internal sealed class SceneIndex
{
    private readonly Dictionary<string, int> _byKey = new(StringComparer.Ordinal);

    public SceneIndex(List<ObjectDraft> drafts)
    {
        Drafts = drafts;
        for (var i = 0; i < drafts.Count; i++)
        {
            var d = drafts[i];
            if (!_byKey.TryAdd(d.Key, i))
            {
                // TryAdd keeps the first entry, so the map still leads to the earlier draft and
                // the message can name both places.
                var first = drafts[_byKey[d.Key]].Node;
                throw new ContentFault(d.Node.File, d.Node.Line, $"the id is used twice (first at {Path.GetFileName(first.File)}:{first.Line})", d.Key, "id") { Note = d.Note };
            }
        }
    }

    public List<ObjectDraft> Drafts { get; }

    /// <summary>
    /// The index is a position in Drafts and holds only while that list keeps its order.
    /// </summary>
    public bool TryFind(string key, out int index) => _byKey.TryGetValue(key, out index);
}
