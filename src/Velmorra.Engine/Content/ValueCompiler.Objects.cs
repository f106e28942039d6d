/*
 * Compiles references to scene objects, records and event bindings into recipes, which make the
 * real values later, during the build. Reference and CompileEvent find their targets through
 * ResolveTarget, which maps an id through the field's scope and looks it up in the scene index;
 * the index therefore has to be complete before compiling starts. Record and BindWithArgument call
 * Compile again for the values inside them and extend the field context, so that a fault names the
 * full path. A value that does not fit ends in a ContentFault at its node.
 */
using System.Collections;
using System.Reflection;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Content;

internal sealed partial class ValueCompiler
{
    private static readonly string[] BindingKeys = ["target", "operation", "argument"];

    /// <summary>
    /// Interfaces count because a component may implement them. Those that derive from IEnumerable
    /// do not, since fields such as IList&lt;T&gt; hold lists and not references.
    /// </summary>
    private static bool IsComponentLike(Type type) =>
        typeof(Component).IsAssignableFrom(type) || (type.IsInterface && !typeof(IEnumerable).IsAssignableFrom(type));

    /// <summary>
    /// Tells whether a type is written as a list, and what its items are. When it returns false,
    /// element is null and must not be used.
    /// </summary>
    private static bool ListElement(Type type, out Type element, out bool asArray)
    {
        asArray = false;
        element = null!;
        // Only arrays of one dimension count; int[,] is not a list here.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            element = type.GetElementType()!;
            asArray = true;
            return true;
        }

        if (!type.IsGenericType)
        {
            return false;
        }

        var def = type.GetGenericTypeDefinition();
        // Compares the generic definition itself, so a class derived from List<T> is not taken as
        // a list.
        if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(ICollection<>)
            || def == typeof(IReadOnlyCollection<>) || def == typeof(IEnumerable<>))
        {
            element = type.GetGenericArguments()[0];
            return true;
        }

        return false;
    }

    private static bool DictionaryValue(Type type, out Type value)
    {
        value = null!;
        if (!type.IsGenericType)
        {
            return false;
        }

        var def = type.GetGenericTypeDefinition();
        var args = type.GetGenericArguments();
        // The key type has to be string because the keys of a JSON object are strings.
        // Dictionaries with other keys return false, with value left null.
        if ((def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>)) && args[0] == typeof(string))
        {
            value = args[1];
            return true;
        }

        return false;
    }

    /// <summary>"@id", "@id/transform", "@id/Type": checked against the scene's objects and their components.</summary>
    private ReferenceRecipe Reference(ContentNode node, Type type, FieldContext at)
    {
        var (indexOf, draft, part) = ResolveTarget(node, type, at);
        if (type == typeof(GameObject))
        {
            return part == null || part == "gameObject"
                ? new ReferenceRecipe(indexOf, ReferenceKind.GameObject, null)
                : throw at.Fault(node, $"a GameObject field takes \"@id\", got {node.Describe()}");
        }

        if (type == typeof(Transform))
        {
            return part == null || part == "transform"
                ? new ReferenceRecipe(indexOf, ReferenceKind.Transform, null)
                : throw at.Fault(node, $"a Transform field takes \"@id\" or \"@id/transform\", got {node.Describe()}");
        }

        var wanted = type;
        if (part != null)
        {
            if (!types.TryResolve(part, out var named, out var problem))
            {
                throw at.Fault(node, problem);
            }

            // The named type has to fit the field, or the later assignment would fail during the
            // build.
            if (!type.IsAssignableFrom(named))
            {
                throw at.Fault(node, $"{named.Name} is not a {type.Name}");
            }

            wanted = named;
        }

        // Looks at the drafts, as no real component exists yet. A component of a derived type also
        // satisfies the reference.
        if (!draft.Components.Exists(c => wanted.IsAssignableFrom(c.Type)))
        {
            var has = draft.Components.Count == 0 ? "none" : string.Join(", ", draft.Components.Select(c => c.Type.Name));
            throw at.Fault(node, $"object '{draft.Key}' has no {wanted.Name} component (it has: {has})");
        }

        return new ReferenceRecipe(indexOf, ReferenceKind.Component, wanted);
    }

    /// <summary>
    /// Splits a reference and finds its object, but does not check the part after the slash; that
    /// is left to the caller.
    /// </summary>
    private (int Index, ObjectDraft Draft, string? Part) ResolveTarget(ContentNode node, Type type, FieldContext at)
    {
        // The length test refuses a lone "@", which names no object.
        if (node.Kind != ContentNodeKind.String || !node.Text!.StartsWith('@') || node.Text.Length < 2)
        {
            throw Mismatch(node, type, at);
        }

        // Both are null when a value is converted outside a scene, as SceneValues does, and then
        // there are no objects to refer to.
        if (index == null || at.Scope == null)
        {
            throw at.Fault(node, "references to scene objects cannot be given here");
        }

        var body = node.Text[1..];
        var slash = body.IndexOf('/');
        var id = slash < 0 ? body : body[..slash];
        var part = slash < 0 ? null : body[(slash + 1)..];
        var key = at.Scope.Map(id);
        if (!index.TryFind(key, out var i))
        {
            var inPrefab = at.Scope.Prefix == null ? string.Empty : " in this prefab";
            throw at.Fault(node, $"no object with id '{id}'{inPrefab} (dangling reference {node.Text})");
        }

        return (i, index.Drafts[i], string.IsNullOrEmpty(part) ? null : part);
    }

    /// <summary>
    /// Compiles a JSON object into a value in one of two ways: by setting members on an instance
    /// made without arguments, or by filling the parameters of the type's only public constructor.
    /// </summary>
    private ValueRecipe Record(ContentNode node, Type type, FieldContext at)
    {
        if (type.IsAbstract || type.IsInterface || typeof(Delegate).IsAssignableFrom(type) || type == typeof(object) || type.IsPointer)
        {
            throw at.Fault(node, $"values of type {type.Name} cannot be given in a scene file");
        }

        if (node.Kind != ContentNodeKind.Object)
        {
            throw Mismatch(node, type, at);
        }

        // A struct goes this way even if it declares constructors, as it can be made without one.
        // Members left out raise no fault here, unlike parameters without a default further down.
        if (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null)
        {
            var members = new List<(MemberSlot, ValueRecipe)>();
            foreach (var (name, value) in node.Members)
            {
                var slot = MemberSlot.Find(type, name) ?? throw UnknownMember(value, type, name, at);
                members.Add((slot, Compile(value, slot.Type, at.Member(name))));
            }

            return new RecordRecipe(type, members.ToArray());
        }

        // Returns public constructors only. A positional record class passes with its one main
        // constructor, because its copy constructor is not public.
        var ctors = type.GetConstructors();
        if (ctors.Length != 1)
        {
            throw at.Fault(node, $"values of type {type.Name} cannot be given in a scene file (no single constructor)");
        }

        var ps = ctors[0].GetParameters();
        // Unknown names are looked for first, so a misspelt field is reported as itself and not as
        // a missing parameter.
        foreach (var (name, value) in node.Members)
        {
            if (!ps.Any(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)))
            {
                throw at.Fault(value, $"{type.Name} has no field '{name}' (it takes: {string.Join(", ", ps.Select(p => p.Name))})");
            }
        }

        var args = new ValueRecipe[ps.Length];
        for (var i = 0; i < ps.Length; i++)
        {
            var p = ps[i];
            // Letter case is ignored, so "volume" fills a parameter named Volume. If nothing
            // matches, the default entry has a null Value; a null written in the file is still a
            // node and counts as given.
            var given = node.Members.FirstOrDefault(m => string.Equals(m.Key, p.Name, StringComparison.OrdinalIgnoreCase));
            if (given.Value != null)
            {
                args[i] = Compile(given.Value, p.ParameterType, at.Member(given.Key));
            }
            else if (p.HasDefaultValue)
            {
                args[i] = new ConstantRecipe(p.DefaultValue);
            }
            else
            {
                // A parameter needs an entry unless it declares a default, even when its type
                // allows null.
                throw at.Fault(node, $"{type.Name} needs '{p.Name}'");
            }
        }

        return new ConstructedRecipe(ctors[0], args);
    }

    /// <summary>
    /// Returns the fault and leaves the throwing to the caller, which lets it stand on the right of
    /// a ?? throw.
    /// </summary>
    public ContentFault UnknownMember(ContentNode at, Type type, string name, FieldContext where)
    {
        var hint = MemberSlot.Suggest(type, name);
        var problem = $"{type.Name} has no field '{name}'" + (hint == null ? string.Empty : $" (did you mean '{hint}'?)");
        return where.Fault(at, problem);
    }

    /// <summary>[{"target": "@id/Type", "operation": "Name", "argument": value}, ...], each operation found on the target's type.</summary>
    private EventRecipe CompileEvent(ContentNode node, Type eventType, FieldContext at)
    {
        if (eventType.IsAbstract || eventType.GetConstructor(Type.EmptyTypes) == null)
        {
            throw at.Fault(node, $"{eventType.Name} cannot be made by the loader");
        }

        if (node.Kind != ContentNodeKind.Array)
        {
            throw at.Fault(node, $"expected a list of {{\"target\": \"@id/Type\", \"operation\": \"Name\"}}, got {node.Describe()}");
        }

        // The type of value the event passes on, or null if it carries none; BindWithout uses it
        // to choose the operation.
        var valueType = EventValueType(eventType);
        var bindings = new EventRecipe.Binding[node.Items.Count];
        for (var i = 0; i < bindings.Length; i++)
        {
            var b = node.Items[i];
            var here = at.Item(i);
            if (b.Kind != ContentNodeKind.Object)
            {
                throw here.Fault(b, $"expected {{\"target\": \"@id/Type\", \"operation\": \"Name\"}}, got {b.Describe()}");
            }

            foreach (var m in b.Members)
            {
                if (Array.IndexOf(BindingKeys, m.Key) < 0)
                {
                    throw here.Fault(m.Value, $"unknown key '{m.Key}' (allowed: {string.Join(", ", BindingKeys)})");
                }
            }

            var targetNode = b.Get("target") ?? throw here.Fault(b, "a binding names its \"target\" component (\"@id/Type\")");
            var opNode = b.Get("operation");
            if (opNode == null || opNode.Kind != ContentNodeKind.String || opNode.Text!.Length == 0)
            {
                throw here.Fault(opNode ?? b, "a binding names its \"operation\"");
            }

            var (_, _, part) = ResolveTarget(targetNode, typeof(Component), here.Member("target"));
            if (part == null)
            {
                throw here.Member("target").Fault(targetNode, $"a binding's target names the component: \"{targetNode.Text}/Type\"");
            }

            // Must come before ResolveComponentType: it faults if the named type is unknown, is no
            // component or is not on the object.
            var target = Reference(targetNode, typeof(Component), here.Member("target"));
            var targetType = ResolveComponentType(part);
            var argNode = b.Get("argument");
            // An "argument" of null is treated as if it were left out, so the operation is then
            // looked up without a fixed argument.
            bindings[i] = argNode is { IsNull: false }
                ? BindWithArgument(target, targetType, opNode, argNode, here)
                : BindWithout(target, targetType, opNode, valueType, here);
        }

        return new EventRecipe(eventType, bindings);
    }

    private Type ResolveComponentType(string name)
    {
        // The result is not checked because Reference has already resolved the same name. Calling
        // this with a name that has not been resolved could return null.
        types.TryResolve(name, out var t, out _);
        return t;
    }

    private EventRecipe.Binding BindWithout(ReferenceRecipe target, Type targetType, ContentNode opNode, Type? valueType, FieldContext at)
    {
        var name = opNode.Text!;
        // An operation that takes the event's value is preferred, and one without parameters is
        // the second choice. For a SceneEvent<float>, an operation taking a float wins over a
        // parameterless one of the same name.
        var op = (valueType == null ? null : SceneEventBinding.FindOperation(targetType, name, valueType))
            ?? SceneEventBinding.FindOperation(targetType, name, null);
        if (op == null)
        {
            var takes = valueType == null ? "without arguments" : $"without arguments or taking {valueType.Name}";
            throw at.Member("operation").Fault(opNode, $"{targetType.Name} has no operation '{name}' {takes}{Operations(targetType)}");
        }

        return new EventRecipe.Binding(target, op, null);
    }

    private EventRecipe.Binding BindWithArgument(ReferenceRecipe target, Type targetType, ContentNode opNode, ContentNode argNode, FieldContext at)
    {
        var name = opNode.Text!;
        // Overloads with exactly one parameter, inherited ones included. The argument's own type
        // is not known yet, so each parameter type is tried in turn.
        var candidates = targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == name && !m.IsGenericMethodDefinition && m.GetParameters().Length == 1)
            .ToList();
        ContentFault? last = null;
        foreach (var c in candidates)
        {
            var parameter = c.GetParameters()[0].ParameterType;
            try
            {
                // Compiling doubles as the test of whether the argument fits. Given "hi" with
                // overloads for int and string, the int one faults, the loop goes on and the
                // string one is bound. The first that fits wins.
                var arg = Compile(argNode, parameter, at.Member("argument"));
                var op = SceneEventBinding.FindOperation(targetType, name, parameter);
                if (op != null)
                {
                    return new EventRecipe.Binding(target, op, arg);
                }
            }
            catch (ContentFault f)
            {
                // Kept and not thrown, as another overload may still accept the argument.
                last = f;
            }
        }

        // With a single candidate its own fault says best what is wrong. With several, the last
        // fault would speak of just one of them, so the general message below is used.
        if (candidates.Count == 1 && last != null)
        {
            throw last;
        }

        throw candidates.Count == 0
            ? at.Member("operation").Fault(opNode, $"{targetType.Name} has no operation '{name}' that takes an argument{Operations(targetType)}")
            : at.Member("argument").Fault(argNode, $"no operation '{name}' of {targetType.Name} takes {argNode.Describe()}");
    }

    private static Type? EventValueType(Type eventType)
    {
        // Walks up the base types, so a class derived from SceneEvent<int> gives int. An event
        // without that base gives null.
        for (var t = eventType; t != null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SceneEvent<>))
            {
                return t.GetGenericArguments()[0];
            }
        }

        return null;
    }

    /// <summary>
    /// Builds the hint at the end of a message. Property accessors and methods declared on object,
    /// Component or Behaviour are left out, overloads show once, and the list stops at twelve names
    /// in ordinal order.
    /// </summary>
    private static string Operations(Type type)
    {
        var names = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => !m.IsSpecialName && m.DeclaringType != typeof(object) && m.DeclaringType != typeof(Component) && m.DeclaringType != typeof(Behaviour))
            .Select(m => m.Name)
            .Distinct()
            .Order(StringComparer.Ordinal)
            .Take(12)
            .ToList();
        return names.Count == 0 ? " (it has none)" : $" (it has: {string.Join(", ", names)})";
    }
}
