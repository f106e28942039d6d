using System.Reflection;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Content;

/// <summary>
/// The component types scene files may name, found by simple name among registered assemblies
/// (the engine's always; the game's by the composition root; a test's by the test). A name found
/// in two places is refused when used, with both full names, so nobody gets the wrong one silently.
/// Also holds converters for value types that need more than the built-in rules.
/// </summary>
public sealed class ComponentTypeRegistry
{
    // Scanning an assembly is the slow part, and every host of a test run asks for the same ones.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Assembly, Type[]> UsableTypes = new();
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _assemblies = new();
    private readonly Dictionary<Type, SceneValueConverter> _converters = new();

    public ComponentTypeRegistry() => Register(typeof(Component).Assembly);

    public IReadOnlyCollection<Assembly> Assemblies => _assemblies;

    /// <summary>Every concrete, visible component type of the assembly.</summary>
    public void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (!_assemblies.Add(assembly))
        {
            return;
        }

        foreach (var t in UsableTypes.GetOrAdd(assembly, ScanAssembly))
        {
            Add(t);
        }
    }

    public void Register(Type componentType)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        if (!IsUsable(componentType))
        {
            throw new ArgumentException($"{componentType.FullName} is not a concrete component type with a parameterless constructor.", nameof(componentType));
        }

        Add(componentType);
    }

    /// <summary>The type of that simple (or full) name; false with the reason when unknown or ambiguous.</summary>
    public bool TryResolve(string name, out Type type, out string problem)
    {
        type = null!;
        problem = string.Empty;
        if (!_byName.TryGetValue(name, out var list))
        {
            var hint = Suggest(name);
            problem = $"unknown component type '{name}'" + (hint == null ? string.Empty : $" (did you mean '{hint}'?)");
            return false;
        }

        if (list.Count > 1)
        {
            problem = $"component type name '{name}' is ambiguous: {string.Join(", ", list.Select(t => t.FullName).Order(StringComparer.Ordinal))}; use the full name";
            return false;
        }

        type = list[0];
        return true;
    }

    /// <summary>A value type a scene file can set that the built-in rules do not know (a clip by name).</summary>
    public void AddConverter(Type valueType, SceneValueConverter converter)
    {
        ArgumentNullException.ThrowIfNull(valueType);
        ArgumentNullException.ThrowIfNull(converter);
        _converters[valueType] = converter;
    }

    internal SceneValueConverter? FindConverter(Type valueType)
    {
        for (var t = valueType; t != null; t = t.BaseType)
        {
            if (_converters.TryGetValue(t, out var c))
            {
                return c;
            }

            var attr = t.GetCustomAttribute<SceneValueConverterAttribute>(inherit: false);
            if (attr != null)
            {
                var made = attr.Create();
                _converters[t] = made;
                return made;
            }
        }

        return null;
    }

    private void Add(Type t)
    {
        AddName(t.Name, t);
        if (t.FullName != null)
        {
            AddName(t.FullName, t);
        }
    }

    private void AddName(string name, Type t)
    {
        if (!_byName.TryGetValue(name, out var list))
        {
            list = new List<Type>(1);
            _byName[name] = list;
        }

        if (!list.Contains(t))
        {
            list.Add(t);
        }
    }

    private string? Suggest(string name) => NameSuggestion.Closest(name, _byName.Keys.Where(k => !k.Contains('.')));

    private static Type[] ScanAssembly(Assembly assembly)
    {
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = ex.Types.Where(t => t != null).ToArray()!;
        }

        return types.Where(t => t.IsVisible && IsUsable(t)).ToArray();
    }

    private static bool IsUsable(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters
        && t.GetConstructor(Type.EmptyTypes) != null;
}
