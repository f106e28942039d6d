/*
 * Calls methods chosen by name on an object's components, searching by reflection once and then
 * reusing a stored receiver list. Invoke has Resolve build that list on the first call, or again
 * when a stored receiver has been destroyed; Resolve asks Find for each component's method and
 * Arguments for what to pass it. Because the list is kept, the start object matters only while
 * resolving, so one instance serves one start object.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Animation;

/// <summary>
/// A named operation called on the components of an object, as clip and timeline events do:
/// every component of the first object (the start, then its parents) that has an operation of
/// that name taking no argument or one the argument fits. Resolved once, then called cheaply.
/// </summary>
internal sealed class OperationCall
{
    /// <summary>
    /// Shared by all instances. A null value records that the type has no fitting method, so a
    /// failed search is not repeated either.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type Type, string Name, Type? Arg), MethodInfo?> Methods = new();
    private readonly List<(Component Target, MethodInfo Method, object?[]? Args, Action? Direct)> _receivers = new(1);
    private bool _resolved;

    public OperationCall(string operation, object? argument)
    {
        Operation = operation;
        Argument = argument;
    }

    public string Operation { get; }

    public object? Argument { get; }

    /// <summary>
    /// Calls the receivers under <paramref name="start"/>; false (and one log line per caller) when
    /// there are none. The place for messages is built only when there is something to say.
    /// </summary>
    public bool Invoke(GameObject start, bool searchParents, string owner, string what, HashSet<string> reported)
    {
        if (!_resolved || HasDestroyedReceiver())
        {
            Resolve(start, searchParents);
        }

        if (_receivers.Count == 0)
        {
            var message = $"{owner} event of '{what}': no component of '{start.Name}' has an operation '{Operation}'{DescribeArgument()}.";
            if (reported.Add(message))
            {
                start.Host.Log.Error(message);
            }

            return false;
        }

        for (var i = 0; i < _receivers.Count; i++)
        {
            var (target, method, args, direct) = _receivers[i];
            // The check before the loop is not enough: a receiver called earlier in this pass may
            // have destroyed this one.
            if (target.IsDestroyed)
            {
                continue;
            }

            try
            {
                if (direct != null)
                {
                    direct();
                }
                else
                {
                    method.Invoke(target, args);
                }
            }
            catch (Exception ex)
            {
                // Reflection wraps a failure in TargetInvocationException while the direct
                // delegate throws it bare; unwrapping logs the real cause either way. The loop
                // then goes on, so one failing receiver does not stop the rest, and the result is
                // still true.
                var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
                start.Host.Log.Error($"{owner} event of '{what}': {target}.{Operation} failed: {inner.GetType().Name}: {inner.Message}");
            }
        }

        return true;
    }

    private bool HasDestroyedReceiver()
    {
        foreach (var r in _receivers)
        {
            if (r.Target.IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }

    private void Resolve(GameObject start, bool searchParents)
    {
        _resolved = true;
        _receivers.Clear();
        for (var t = start.Transform; t != null; t = searchParents ? t.Parent : null)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c.IsDestroyed)
                {
                    continue;
                }

                var method = Find(c.GetType(), Operation, Argument?.GetType());
                if (method != null)
                {
                    var args = Arguments(method);
                    // A delegate bound to the component spares reflection on later calls, but
                    // Action fits only a parameterless void method; the others go through
                    // method.Invoke.
                    var direct = args == null && method.ReturnType == typeof(void) ? method.CreateDelegate<Action>(c) : null;
                    _receivers.Add((c, method, args, direct));
                }
            }

            if (_receivers.Count > 0)
            {
                return;
            }
        }
    }

    private object?[]? Arguments(MethodInfo method)
    {
        var ps = method.GetParameters();
        // This can happen even when Argument is set: Find fell back to a parameterless method, and
        // the argument is dropped.
        if (ps.Length == 0)
        {
            return null;
        }

        var arg = Argument;
        if (arg is int i && ps[0].ParameterType == typeof(float))
        {
            arg = (float)i;
        }

        return [arg];
    }

    private static MethodInfo? Find(Type type, string name, Type? argType) =>
        Methods.GetOrAdd((type, name, argType), static key =>
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            MethodInfo? parameterless = null;
            // Climbs from the component's own type to just below Component, one level at a time
            // with DeclaredOnly, since GetMethods would not list a base type's private methods
            // otherwise. A fitting one-argument method wins over a parameterless one even from a
            // base: for an int argument, Open(int) in the base beats Open() in the derived type.
            for (var t = key.Type; t != null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != key.Name || m.IsGenericMethodDefinition)
                    {
                        continue;
                    }

                    var ps = m.GetParameters();
                    if (ps.Length == 0)
                    {
                        parameterless ??= m;
                    }
                    else if (ps.Length == 1 && key.Arg != null && Accepts(ps[0].ParameterType, key.Arg))
                    {
                        return m;
                    }
                }
            }

            return parameterless;
        });

    /// <summary>
    /// IsAssignableFrom is false for int to float, so that pair is allowed explicitly; Arguments
    /// then turns 3 into 3f.
    /// </summary>
    private static bool Accepts(Type parameter, Type argument) =>
        parameter.IsAssignableFrom(argument) || (parameter == typeof(float) && argument == typeof(int));

    private string DescribeArgument() => Argument == null ? string.Empty : $" taking {Argument.GetType().Name}";
}
