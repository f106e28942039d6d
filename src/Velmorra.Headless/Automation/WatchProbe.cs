/*
 * Turns one watch expression into a reader that notes when its value changes. Create parses the
 * text, settles the type the chain starts from, looks each member up on the type of the one before
 * and closes WatchProbe<T> over the type of the last. After that Sample does the work at each
 * reading: Root reuses or finds the target, the compiled getter walks the chain, and a WatchSample
 * is added only if the outcome differs from the previous one. The comparison uses the probe's own
 * fields, so a caller may clear Samples between readings.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using Velmorra.Engine.Content;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;
using Ex = System.Linq.Expressions.Expression;

namespace Velmorra.Automation;

/// <summary>
/// One --watch: finds its object or component (and keeps it while it lives), reads the member
/// chain through a compiled getter, and records the first value and every change. When nothing
/// changes, a sample costs no allocation.
/// </summary>
internal abstract class WatchProbe
{
    protected WatchProbe(TargetPath path, Type? componentType)
    {
        Path = path;
        ComponentType = componentType;
    }

    public TargetPath Path { get; }

    public string Text => Path.Text;

    public List<WatchSample> Samples { get; } = new();

    protected Type? ComponentType { get; }

    public abstract void Sample(EngineHost host, double time);

    /// <summary>Checks the expression against the types; a bad one is an argument fault (exit 2).</summary>
    public static WatchProbe Create(string expression, ComponentTypeRegistry types)
    {
        if (!TargetPath.TryParse(expression, out var path, out var problem))
        {
            throw new AutomationFailure($"--watch {problem}.", 2);
        }

        Type rootType;
        Type? componentType = null;
        if (path.IsTransform)
        {
            rootType = typeof(Transform);
        }
        else if (path.IsGameObject)
        {
            rootType = typeof(GameObject);
        }
        else if (types.TryResolve(path.Head, out var t, out var why))
        {
            rootType = componentType = t;
        }
        else
        {
            throw new AutomationFailure($"--watch '{expression}': {why}.", 2);
        }

        var chain = new List<MemberInfo>();
        var current = rootType;
        // The walk uses declared types, not those of the objects met at run time, so a member that
        // only a subclass has is refused here with exit code 2.
        foreach (var name in path.Members)
        {
            var m = FindMember(current, name)
                ?? throw new AutomationFailure($"--watch '{expression}': {current.Name} has no field or property '{name}'.", 2);
            chain.Add(m);
            current = m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;
        }

        // The value's type is known only now, so the generic class is closed by reflection. The
        // arguments must match the constructor of WatchProbe<T> in order and type; the compiler
        // does not check them.
        var probe = typeof(WatchProbe<>).MakeGenericType(current);
        return (WatchProbe)Activator.CreateInstance(probe, path, componentType, rootType, chain.ToArray())!;
    }

    /// <summary>The value as the report keeps it: a snapshot that later changes cannot alter.</summary>
    public static object? Snapshot(object? value, int depth = 0) => value switch
    {
        null => null,
        string or bool or char or Enum => value,
        _ when value.GetType().IsPrimitive || value is decimal => value,
        System.Numerics.Vector2 or System.Numerics.Vector3 or System.Numerics.Vector4 or System.Numerics.Quaternion => value,
        Component c => $"{c.GameObject.Name}/{c.GetType().Name}",
        GameObject go => go.Name,
        Transform t => t.GameObject.Name,
        IEnumerable list when depth < 3 => list.Cast<object?>().Take(100).Select(x => Snapshot(x, depth + 1)).ToArray(),
        _ when depth < 3 && IsPlainRecord(value.GetType()) => value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public)
            .ToDictionary(f => f.Name, f => Snapshot(f.GetValue(value), depth + 1), StringComparer.Ordinal),
        _ => value.ToString(),
    };

    /// <summary>A record of the scene format (public fields, no text form of its own): reported field by field.</summary>
    private static bool IsPlainRecord(Type type)
    {
        // GetMethod returns the most derived ToString, so a declaring type of object or ValueType
        // means that nothing overrides it and its text would be no more than the type's name.
        var toString = type.GetMethod(nameof(ToString), Type.EmptyTypes)!.DeclaringType;
        return (toString == typeof(object) || toString == typeof(ValueType)) && type.GetFields(BindingFlags.Instance | BindingFlags.Public).Length > 0;
    }

    private static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;

        // The words of the scene format's transform read the same in a watch.
        if (type == typeof(Transform))
        {
            name = name switch
            {
                "euler" => nameof(Transform.EulerAngles),
                "localEuler" => nameof(Transform.LocalEulerAngles),
                "scale" => nameof(Transform.LocalScale),
                _ => name,
            };
        }

        // An exact match wins over one that differs in case, and at either step a field wins over
        // a property. Indexers are left out because the getter has no argument to give them.
        MemberInfo? found = type.GetField(name, flags) ?? (MemberInfo?)type.GetProperties(flags).FirstOrDefault(p => p.Name == name && p.GetIndexParameters().Length == 0);
        return found
            ?? type.GetFields(flags).FirstOrDefault(f => string.Equals(f.Name, name, StringComparison.OrdinalIgnoreCase))
            ?? (MemberInfo?)type.GetProperties(flags).FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase) && p.GetIndexParameters().Length == 0);
    }
}

/// <summary>A watch whose value is a <typeparamref name="T"/>; compares without boxing.</summary>
internal sealed class WatchProbe<T> : WatchProbe
{
    private readonly Getter _get;
    /// <summary>
    /// Holds the component, or the Transform for both the "transform" and the "gameObject" head;
    /// null until something is found.
    /// </summary>
    private object? _root;
    private bool _seen;
    /// <summary>
    /// Kept apart from _last because default(T) can be a real reading: a first value of 0 or false
    /// must still be recorded.
    /// </summary>
    private bool _lastMissing;
    private T _last = default!;

    public WatchProbe(TargetPath path, Type? componentType, Type rootType, MemberInfo[] chain)
        : base(path, componentType) => _get = Compile(rootType, chain);

    private delegate bool Getter(object root, out T value);

    public override void Sample(EngineHost host, double time)
    {
        var root = Root(host);
        // No target and a null link on the way both count as missing and are recorded once as
        // null. Readings of missing, missing, 0, 0, 5 leave three samples: null, 0 and 5.
        if (root == null || !_get(root, out var value))
        {
            if (!_seen || !_lastMissing)
            {
                Samples.Add(new WatchSample(time, null));
            }

            _lastMissing = true;
        }
        else if (!_seen || _lastMissing || !EqualityComparer<T>.Default.Equals(value, _last))
        {
            // The sample gets a snapshot, while _last keeps the raw value, since the next
            // comparison is made on T.
            Samples.Add(new WatchSample(time, Snapshot(value)));
            _last = value;
            _lastMissing = false;
        }

        _seen = true;
    }

    private object? Root(EngineHost host)
    {
        switch (_root)
        {
            // A component found by type alone is dropped once it is inactive or disabled, so that
            // the search can move to another. One found through an object name is kept until it is
            // destroyed.
            case Component c when !c.IsDestroyed && (Path.ObjectName != null || c.IsActiveAndEnabled):
                return c;
            case Transform t when !t.GameObject.IsDestroyed:
                return Path.IsTransform ? t : t.GameObject;
        }

        if (ComponentType != null)
        {
            // A failed search leaves null here, so the next sample searches again and picks up
            // objects that appear later.
            _root = TargetFinder.FindComponent(host, Path.ObjectName, ComponentType);
            return _root;
        }

        var go = TargetFinder.FindObject(host, Path.ObjectName!);
        _root = go?.Transform;
        return go == null ? null : Path.IsTransform ? go.Transform : go;
    }

    /// <summary>
    /// Builds one method that casts the root, steps through the chain and returns false at the
    /// first null link. T must be the type of the last member, as Create ensures, or the final
    /// assignment cannot be built.
    /// </summary>
    private static Getter Compile(Type rootType, MemberInfo[] chain)
    {
        var root = Ex.Parameter(typeof(object), "root");
        var value = Ex.Parameter(typeof(T).MakeByRefType(), "value");
        var done = Ex.Label(typeof(bool), "done");
        var vars = new List<ParameterExpression>();
        var body = new List<Expression>();
        Expression current = Ex.Convert(root, rootType);
        foreach (var m in chain)
        {
            // Each link is stored in its own variable, so a property getter runs once per reading
            // and the null test sees the same object as the access after it.
            var v = Ex.Variable(current.Type);
            vars.Add(v);
            body.Add(Ex.Assign(v, current));
            if (!v.Type.IsValueType)
            {
                // A missing link (a null reference on the way) reads as "no value", never as a crash.
                body.Add(Ex.IfThen(
                    Ex.ReferenceEqual(v, Ex.Constant(null, v.Type)),
                    Ex.Block(
                        Ex.Assign(value, Ex.Default(typeof(T))),
                        Ex.Return(done, Ex.Constant(false)))));
            }

            current = Ex.MakeMemberAccess(v, m);
        }

        // The last member is not tested for null: a null there is a value, not a missing link.
        // Falling through to the label returns true, while the jumps above carry false.
        body.Add(Ex.Assign(value, current));
        body.Add(Ex.Label(done, Ex.Constant(true)));
        return Ex.Lambda<Getter>(Ex.Block(vars, body), root, value).Compile();
    }
}
