namespace Velmorra.Engine.Content;

/// <summary>
/// How ids of one file map to object keys: scene ids stand as they are; a prefab's ids become
/// "instance.local", and the prefab's root id becomes the instance's own id.
/// </summary>
internal sealed class ReferenceScope
{
    public static readonly ReferenceScope Scene = new(null, null);

    public ReferenceScope(string? prefix, string? rootLocalId)
    {
        Prefix = prefix;
        RootLocalId = rootLocalId;
    }

    public string? Prefix { get; }

    public string? RootLocalId { get; }

    public string Map(string localId) =>
        Prefix == null ? localId : localId == RootLocalId ? Prefix : Prefix + "." + localId;
}

/// <summary>A field value as written, with the scope its references resolve in and where it was placed from.</summary>
internal sealed record FieldDraft(string Name, ContentNode Value, ReferenceScope Scope, string? Note);

internal sealed class ComponentDraft(Type type, ContentNode node, string? note)
{
    public Type Type { get; } = type;

    public ContentNode Node { get; set; } = node;

    public string? Note { get; } = note;

    public List<FieldDraft> Fields { get; } = new();

    public void SetField(FieldDraft field)
    {
        var i = Fields.FindIndex(f => f.Name == field.Name);
        if (i >= 0)
        {
            Fields[i] = field;
        }
        else
        {
            Fields.Add(field);
        }
    }
}

/// <summary>One object of a scene as read from its file (and its prefab), before it is checked and compiled.</summary>
internal sealed class ObjectDraft(string key, ContentNode node, string? note)
{
    public string Key { get; } = key;

    /// <summary>The node the object was written in (for a prefab's objects: in the prefab file).</summary>
    public ContentNode Node { get; set; } = node;

    public string? Note { get; set; } = note;

    public string? Name { get; set; }

    public string? Tag { get; set; }

    public int Layer { get; set; }

    public bool Active { get; set; } = true;

    public string? ParentKey { get; set; }

    public ContentNode? ParentNode { get; set; }

    /// <summary>The sibling this object is put in front of ("before"), or null for file order.</summary>
    public string? BeforeKey { get; set; }

    public ContentNode? BeforeNode { get; set; }

    public ContentNode? Position { get; set; }

    public ContentNode? Euler { get; set; }

    public ContentNode? Scale { get; set; }

    public List<ComponentDraft> Components { get; } = new();
}
