/*
 * Uses reflection to list the members of a type that scene content may set, and reads or writes
 * them on an instance. Of builds the table for a type on first use and caches it; Find and Suggest
 * both work from that table. SceneCompiler looks up each written field here and stores the slot in
 * its assignment.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Content;

/// <summary>
/// A configuration member a scene file may set: a public field, a public property with a public
/// setter, or a public event member (filled even when read-only).
/// </summary>
internal sealed class MemberSlot
{
    /// <summary>
    /// Shared by all hosts and kept for the life of the process, so the inner dictionaries must not
    /// be changed after Collect returns them.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MemberSlot>> Cache = new();
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private MemberSlot(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
        CanWrite = !field.IsInitOnly;
        IsLayerMask = field.IsDefined(typeof(Physics.LayerMaskFieldAttribute), inherit: true);
    }

    private MemberSlot(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
        CanWrite = property.SetMethod is { IsPublic: true };
        IsLayerMask = property.IsDefined(typeof(Physics.LayerMaskFieldAttribute), inherit: true);
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>
    /// Can be false only for event members, which Collect admits without a public setter; such an
    /// event is reached through Get and filled in place.
    /// </summary>
    public bool CanWrite { get; }

    /// <summary>A mask of layers: a list of layer names is accepted as well as a number.</summary>
    public bool IsLayerMask { get; }

    public bool IsEvent => typeof(SceneEvent).IsAssignableFrom(Type);

    /// <summary>
    /// Each constructor sets exactly one of the two fields, so when _field is null _property is
    /// not.
    /// </summary>
    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field != null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }

    /// <summary>
    /// Threads that race on a new type may both run Collect, but one table is stored and returned
    /// to both.
    /// </summary>
    public static IReadOnlyDictionary<string, MemberSlot> Of(Type type) => Cache.GetOrAdd(type, Collect);

    public static MemberSlot? Find(Type type, string name) => Of(type).GetValueOrDefault(name);

    /// <summary>The member meant by a misspelt name, to suggest in a message.</summary>
    public static string? Suggest(Type type, string name) => NameSuggestion.Closest(name, Of(type).Keys);

    private static Dictionary<string, MemberSlot> Collect(Type type)
    {
        var slots = new Dictionary<string, MemberSlot>(StringComparer.Ordinal);
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            // A readonly int field is left out, while a readonly SceneEvent field is kept.
            if (!f.IsInitOnly || typeof(SceneEvent).IsAssignableFrom(f.FieldType))
            {
                // TryAdd keeps the first slot for a name, since reflection can return both a
                // member and the inherited one it hides; Add would throw.
                slots.TryAdd(f.Name, new MemberSlot(f));
            }
        }

        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            // An indexer needs arguments that a plain field name cannot give.
            if (p.GetIndexParameters().Length > 0)
            {
                continue;
            }

            var settable = p.SetMethod is { IsPublic: true };
            var eventGetter = p.GetMethod is { IsPublic: true } && typeof(SceneEvent).IsAssignableFrom(p.PropertyType);
            if (settable || eventGetter)
            {
                slots.TryAdd(p.Name, new MemberSlot(p));
            }
        }

        return slots;
    }
}
