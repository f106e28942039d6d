/*
 * Turns the JSON tree of a scene or prefab file into a flat list of object drafts, expanding each
 * placed prefab into the objects it holds. ReadScene and ReadPrefab reset the object count, fill
 * one list and pass it to SiblingOrder as the last step. ReadObject and Place call each other: an
 * object with a "prefab" key goes to Place, which sends the prefab's objects back to ReadObject
 * under a new reference scope. That scope turns the ids of one file into keys for the whole scene.
 * The count, the chain of open prefabs and the prefab cache are instance state without locks, so a
 * reader does one read at a time.
 */
using System.Text.RegularExpressions;

namespace Velmorra.Engine.Content;

/// <summary>
/// Reads a scene (or prefab) file into object drafts, placing prefabs with their overrides.
/// Checks the shape of every object; field values are checked later by the compiler.
/// </summary>
internal sealed partial class SceneDocumentReader
{
    /// <summary>
    /// CheckKeys refuses whatever is not listed here before the key is read, so a new object key
    /// has to be added here as well as handled in ReadObject or ApplyObjectKeys.
    /// </summary>
    private static readonly string[] ObjectKeys = ["id", "name", "tag", "layer", "active", "parent", "before", "transform", "components", "prefab", "overrides"];
    /// <summary>
    /// These are the keys ApplyObjectKeys handles. The ones that give an object its identity and
    /// place (id, parent, before, prefab) are left out, so an override cannot rename the key of a
    /// prefab's object or move it to another parent.
    /// </summary>
    private static readonly string[] OverrideKeys = ["name", "tag", "layer", "active", "transform", "components"];
    private static readonly string[] TransformKeys = ["position", "euler", "scale"];

    private readonly ComponentTypeRegistry _types;
    private readonly Func<string, string?> _findPrefab;
    /// <summary>
    /// Parsed prefab files by name, kept for the life of the reader and not just for one read.
    /// Every placement of a prefab walks the same nodes, so reading must not change them.
    /// </summary>
    private readonly Dictionary<string, ContentNode> _prefabFiles = new(StringComparer.Ordinal);
    /// <summary>
    /// The prefabs being expanded right now, outermost first. It is used as a stack, and only to
    /// find a prefab that places itself.
    /// </summary>
    private readonly List<string> _placing = new();

    public SceneDocumentReader(ComponentTypeRegistry types, Func<string, string?> findPrefab)
    {
        _types = types;
        _findPrefab = findPrefab;
    }

    /// <summary>Prefab names are plain words; they become a file name, so nothing else may pass.</summary>
    public static bool IsPrefabName(string name) => PrefabNamePattern().IsMatch(name);

    /// <summary>The most objects one scene or prefab may expand to.</summary>
    public const int MaxObjects = 100_000;

    /// <summary>
    /// Counts across all nested prefabs of one read, which is why it is a field and why both public
    /// read methods set it back to zero.
    /// </summary>
    private int _objectCount;

    public List<ObjectDraft> ReadScene(string path)
    {
        _objectCount = 0;
        var root = ContentJson.ReadFile(path);
        var drafts = new List<ObjectDraft>();
        foreach (var obj in ObjectList(root))
        {
            ReadObject(obj, ReferenceScope.Scene, null, drafts);
        }

        // Ordering has to wait for the complete list, since "before" may name an object that
        // stands later in the file.
        return SiblingOrder.Apply(drafts);
    }

    /// <summary>A prefab on its own (run-time placing): its root's key is the prefab's name.</summary>
    public List<ObjectDraft> ReadPrefab(string prefabName, ContentNode origin)
    {
        _objectCount = 0;
        var drafts = new List<ObjectDraft>();
        // The name is both the prefab to find and the key of its root, so an object "lid" in
        // prefab "crate" gets the key "crate.lid".
        Place(prefabName, prefabName, origin, null, drafts, out _);
        return SiblingOrder.Apply(drafts);
    }

    /// <summary>
    /// Checks the outer frame of a file and returns its entries. Each returned entry is known to be
    /// an object, so callers can ask it for keys without looking at its kind.
    /// </summary>
    private static List<ContentNode> ObjectList(ContentNode root)
    {
        if (root.Kind != ContentNodeKind.Object)
        {
            throw ContentFault.At(root, "a scene file is an object with an \"objects\" list");
        }

        // Runs before the list is looked up, so a misspelt "object" is reported as an unknown key
        // and not as a missing "objects".
        foreach (var m in root.Members)
        {
            if (m.Key != "objects")
            {
                throw ContentFault.At(m.Value, $"unknown key '{m.Key}' at the top of the file (expected only \"objects\")");
            }
        }

        var objects = root.Get("objects");
        if (objects == null || objects.Kind != ContentNodeKind.Array)
        {
            throw ContentFault.At(objects ?? root, "\"objects\" must be a list of objects");
        }

        foreach (var o in objects.Items)
        {
            if (o.Kind != ContentNodeKind.Object)
            {
                throw ContentFault.At(o, $"each entry of \"objects\" is an object, not {o.Describe()}");
            }
        }

        return objects.Items;
    }

    /// <summary>
    /// Appends what one entry stands for to the list: a single draft, or every object of the prefab
    /// it places. Values are laid down in order, first the prefab's own, then the keys of this
    /// entry, then its overrides, and the later ones win.
    /// </summary>
    private void ReadObject(ContentNode node, ReferenceScope scope, string? note, List<ObjectDraft> into)
    {
        var idNode = node.Get("id");
        if (idNode == null || idNode.Kind != ContentNodeKind.String || !IdPattern().IsMatch(idNode.Text!))
        {
            var what = idNode == null ? "has no \"id\"" : $"has the id {idNode.Describe()}; ids are letters, digits, '_' and '-'";
            // Built by hand because there is no valid key yet, and the Fault helper needs one.
            throw new ContentFault(node.File, (idNode ?? node).Line, $"an object {what}", field: "id") { Note = note };
        }

        var key = scope.Map(idNode.Text!);
        CheckKeys(node, ObjectKeys, key, note);

        ObjectDraft draft;
        var prefabNode = node.Get("prefab");
        // Kept apart from the outer list so that overrides search only the objects of this
        // placement.
        var placed = new List<ObjectDraft>();
        if (prefabNode != null)
        {
            if (prefabNode.Kind != ContentNodeKind.String || !IsPrefabName(prefabNode.Text!))
            {
                throw Fault(prefabNode, key, "prefab", $"expected a prefab name (letters, digits, '_'), got {prefabNode.Describe()}", note);
            }

            Place(prefabNode.Text!, key, prefabNode, note, placed, out draft);

            // Like any scene object, a placed prefab is named by its id unless it says otherwise.
            draft.Name = idNode.Text;
            // From here on the root belongs to the entry that placed it. SceneIndex takes the file
            // and line of a repeated id from Node, and without this it would point into the
            // prefab's file.
            draft.Note = note;
            draft.Node = node;
        }
        else
        {
            if (node.Get("overrides") is { } stray)
            {
                throw Fault(stray, key, "overrides", "\"overrides\" needs a \"prefab\"", note);
            }

            // Only plain objects are counted. A placed prefab adds nothing itself, because its
            // objects, the root included, come through this line on their own: two plain objects
            // and a prefab of five make seven. Exactly MaxObjects still passes.
            if (++_objectCount > MaxObjects)
            {
                // Prefabs placing prefabs multiply; a runaway file must fail here, not fill the memory.
                throw Fault(idNode, key, "id", $"the scene expands to more than {MaxObjects} objects (counting every object its prefabs place)", note);
            }

            draft = new ObjectDraft(key, node, note) { Name = idNode.Text };
            placed.Add(draft);
        }

        ApplyObjectKeys(draft, node, scope, note);
        // Only the key is worked out here; whether such an object exists is not checked in this
        // class. A prefab's root has no parent in its own file, so for a placement this is where
        // the root gets one.
        if (node.Get("parent") is { } parent)
        {
            draft.ParentKey = scope.Map(ReferencedId(parent, key, "parent", note));
            draft.ParentNode = parent;
        }

        if (node.Get("before") is { } before)
        {
            draft.BeforeKey = scope.Map(ReferencedId(before, key, "before", note));
            draft.BeforeNode = before;
        }

        // Comes last because it needs the finished placement, including the objects of prefabs
        // nested in it.
        if (node.Get("overrides") is { } overrides)
        {
            ApplyOverrides(draft, overrides, placed, scope, note);
        }

        into.AddRange(placed);
    }

    /// <summary>
    /// Expands one prefab into the list under the given key and returns the draft of its root, so
    /// that the caller can lay its own values over it.
    /// </summary>
    private void Place(string prefabName, string key, ContentNode at, string? note, List<ObjectDraft> into, out ObjectDraft root)
    {
        // Looks only at the chain that is open now. If "a" places "b" and "b" places "a", the
        // chain is a, b and the message reads "a → b → a". Placing one prefab twice side by side
        // is fine, since its name is gone from the chain after the first.
        if (_placing.Contains(prefabName))
        {
            throw Fault(at, key, "prefab", $"prefab '{prefabName}' places itself ({string.Join(" → ", _placing)} → {prefabName})", note);
        }

        var file = LoadPrefab(prefabName, at, key, note);
        var objects = ObjectList(file);
        var roots = objects.Where(o => o.Get("parent") == null).ToList();
        // The placement's key, parent and transform go to one object, so there has to be exactly
        // one root to take them.
        if (roots.Count != 1)
        {
            throw new ContentFault(file.File, file.Line, $"a prefab has exactly one object without a parent; this one has {roots.Count}") { Note = $"placed as '{key}' in {at.File}" };
        }

        // The scope below needs the root's id before ReadObject gets to check it. Only its kind is
        // tested here; the allowed letters are still checked in ReadObject.
        var rootId = roots[0].Get("id");
        if (rootId?.Kind != ContentNodeKind.String)
        {
            throw new ContentFault(file.File, roots[0].Line, "an object has no \"id\"", field: "id");
        }

        var innerNote = $"prefab '{prefabName}' placed as '{key}' in {Path.GetFileName(at.File)}:{at.Line}";
        var scope = new ReferenceScope(key, rootId.Text);
        _placing.Add(prefabName);
        try
        {
            // The root is searched for only among the drafts added by this call, not among those
            // already in the list.
            var first = into.Count;
            foreach (var o in objects)
            {
                ReadObject(o, scope, innerNote, into);
            }

            // The root may stand anywhere in the file, so it is found by key. This relies on the
            // scope mapping the root's id to the placement's key itself, without a suffix.
            root = into[into.FindIndex(first, d => d.Key == key)];
        }
        finally
        {
            // Also runs when a fault is thrown; otherwise the name would stay in the chain and a
            // later read with this reader would report a false circle.
            _placing.RemoveAt(_placing.Count - 1);
        }
    }

    private ContentNode LoadPrefab(string prefabName, ContentNode at, string key, string? note)
    {
        if (_prefabFiles.TryGetValue(prefabName, out var cached))
        {
            return cached;
        }

        var path = _findPrefab(prefabName)
            ?? throw Fault(at, key, "prefab", $"no prefab '{prefabName}' (looked for prefabs/{prefabName}.prefab.json in every content root)", note);
        var node = ContentJson.ReadFile(path);
        // Stored only after a successful parse, so a prefab that was missing or broken is looked
        // up again next time.
        _prefabFiles[prefabName] = node;
        return node;
    }

    /// <summary>name, tag, layer, active, transform and components: on a new object, or over a prefab's.</summary>
    private void ApplyObjectKeys(ObjectDraft draft, ContentNode node, ReferenceScope scope, string? note)
    {
        // A key that is absent leaves the draft as it was. That lets the same code fill a new
        // object and change single values of a prefab's object.
        var key = draft.Key;
        if (node.Get("name") is { } name)
        {
            draft.Name = ExpectString(name, key, "name", note);
        }

        if (node.Get("tag") is { } tag)
        {
            draft.Tag = ExpectString(tag, key, "tag", note);
        }

        if (node.Get("layer") is { } layer)
        {
            // The text of the number has to parse as an int, so 2.5 is refused as well as -1 and
            // 32.
            if (layer.Kind != ContentNodeKind.Number || !int.TryParse(layer.Text, out var l) || l < 0 || l > 31)
            {
                throw Fault(layer, key, "layer", $"expected a whole number from 0 to 31, got {layer.Describe()}", note);
            }

            draft.Layer = l;
        }

        if (node.Get("active") is { } active)
        {
            if (active.Kind != ContentNodeKind.Bool)
            {
                throw Fault(active, key, "active", $"expected true or false, got {active.Describe()}", note);
            }

            draft.Active = active.Bool;
        }

        if (node.Get("transform") is { } transform)
        {
            if (transform.Kind != ContentNodeKind.Object)
            {
                throw Fault(transform, key, "transform", $"expected an object with position, euler and scale, got {transform.Describe()}", note);
            }

            CheckKeys(transform, TransformKeys, key, note, "transform.");
            // Each part is replaced on its own: an override that gives only "position" keeps the
            // prefab's euler and scale. The nodes are stored as they are, without a look at their
            // values.
            draft.Position = transform.Get("position") ?? draft.Position;
            draft.Euler = transform.Get("euler") ?? draft.Euler;
            draft.Scale = transform.Get("scale") ?? draft.Scale;
        }

        if (node.Get("components") is { } components)
        {
            MergeComponents(draft, components, scope, note);
        }
    }

    private void ApplyOverrides(ObjectDraft root, ContentNode overrides, List<ObjectDraft> placed, ReferenceScope scope, string? note)
    {
        if (overrides.Kind != ContentNodeKind.Object)
        {
            throw Fault(overrides, root.Key, "overrides", "expected an object keyed by the prefab's object ids", note);
        }

        foreach (var (localId, value) in overrides.Members)
        {
            // With root key "door1", the entry "handle" means "door1.handle", and "handle.knob"
            // reaches into a prefab placed as "handle". The root cannot be named here; its changes
            // stand on the placing object itself.
            var targetKey = root.Key + "." + localId;
            var target = placed.Find(d => d.Key == targetKey)
                ?? throw Fault(value, root.Key, $"overrides.{localId}", $"the prefab has no object '{localId}' (it has: {string.Join(", ", placed.Where(d => d != root).Select(d => d.Key[(root.Key.Length + 1)..]))})", note);
            if (value.Kind != ContentNodeKind.Object)
            {
                throw Fault(value, targetKey, "overrides", $"expected an object, got {value.Describe()}", note);
            }

            CheckKeys(value, OverrideKeys, targetKey, note);
            ApplyObjectKeys(target, value, scope, note);
        }
    }

    /// <summary>A component of a type the object already has (the n-th of that type) gets its fields replaced; others are added.</summary>
    private void MergeComponents(ObjectDraft draft, ContentNode components, ReferenceScope scope, string? note)
    {
        if (components.Kind != ContentNodeKind.Array)
        {
            throw Fault(components, draft.Key, "components", $"expected a list of components, got {components.Describe()}", note);
        }

        // How many components of each type this list has named so far; it pairs the n-th one here
        // with the n-th one on the draft.
        var seen = new Dictionary<Type, int>();
        for (var i = 0; i < components.Items.Count; i++)
        {
            var c = components.Items[i];
            var field = $"components[{i}]";
            if (c.Kind != ContentNodeKind.Object)
            {
                throw Fault(c, draft.Key, field, $"expected an object with a \"type\", got {c.Describe()}", note);
            }

            var typeNode = c.Get("type");
            if (typeNode == null || typeNode.Kind != ContentNodeKind.String)
            {
                throw Fault(typeNode ?? c, draft.Key, field + ".type", "a component names its type in \"type\"", note);
            }

            if (!_types.TryResolve(typeNode.Text!, out var type, out var problem))
            {
                throw Fault(typeNode, draft.Key, field + ".type", problem, note);
            }

            var n = seen.GetValueOrDefault(type);
            seen[type] = n + 1;
            // Types must be equal, so a derived type is not a match. If the draft has two of a
            // type and the list names three, the first two are changed and the third is added.
            var existing = draft.Components.Where(x => x.Type == type).Skip(n).FirstOrDefault();
            if (existing == null)
            {
                existing = new ComponentDraft(type, c, note);
                draft.Components.Add(existing);
            }

            foreach (var (name, value) in c.Members)
            {
                if (name != "type")
                {
                    // Scope and note are stored with each field, because after an override one
                    // component can hold fields from two files whose ids mean different objects.
                    existing.SetField(new FieldDraft(name, value, scope, note));
                }
            }
        }
    }

    /// <summary>
    /// Names are compared exactly, so "Name" is refused where "name" is allowed. The prefix only
    /// serves the path in the message, as in "transform.rotation".
    /// </summary>
    private static void CheckKeys(ContentNode node, string[] allowed, string key, string? note, string prefix = "")
    {
        foreach (var m in node.Members)
        {
            if (Array.IndexOf(allowed, m.Key) < 0)
            {
                throw Fault(m.Value, key, prefix + m.Key, $"unknown key '{m.Key}' (allowed: {string.Join(", ", allowed)})", note);
            }
        }
    }

    /// <summary>"id" or "@id" of another object.</summary>
    private static string ReferencedId(ContentNode node, string key, string field, string? note)
    {
        var text = node.Kind == ContentNodeKind.String ? node.Text! : null;
        if (text != null && text.StartsWith('@'))
        {
            text = text[1..];
        }

        if (text == null || text.Length == 0)
        {
            throw Fault(node, key, field, $"expected the id of another object, got {node.Describe()}", note);
        }

        return text;
    }

    private static string ExpectString(ContentNode node, string key, string field, string? note) =>
        node.Kind == ContentNodeKind.String ? node.Text! : throw Fault(node, key, field, $"expected a text, got {node.Describe()}", note);

    private static ContentFault Fault(ContentNode node, string key, string field, string problem, string? note) =>
        new(node.File, node.Line, problem, key, field) { Note = note };

    /// <summary>
    /// Ids leave out the signs that have a meaning elsewhere: '.' joins a placement's key to an
    /// inner id, '@' starts a reference and '/' splits off its component type.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_-]+$")]
    private static partial Regex IdPattern();

    [GeneratedRegex("^[A-Za-z0-9_]+$")]
    private static partial Regex PrefabNamePattern();
}
