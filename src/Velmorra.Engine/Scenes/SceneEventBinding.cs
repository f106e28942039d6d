using System.Reflection;

namespace Velmorra.Engine.Scenes;

/// <summary>
/// One listener bound in a scene file: an operation of a component, with an optional fixed
/// argument. The loader resolves the method when the scene loads, so a missing operation fails the load.
/// </summary>
public sealed class SceneEventBinding
{
    public SceneEventBinding(Component target, MethodInfo operation, object? argument)
    {
        Target = target;
        Operation = operation;
        Argument = argument;
    }

    public Component Target { get; }

    public MethodInfo Operation { get; }

    /// <summary>The fixed argument; null for an operation without parameters (or one that takes the event's value).</summary>
    public object? Argument { get; }

    internal void Call(object? eventValue, bool hasEventValue)
    {
        var parameters = Operation.GetParameters();
        if (parameters.Length == 0)
        {
            Operation.Invoke(Target, null);
        }
        else if (Argument != null || !hasEventValue)
        {
            Operation.Invoke(Target, [Argument]);
        }
        else
        {
            Operation.Invoke(Target, [eventValue]);
        }
    }

    /// <summary>The operation of this name on the component that takes no argument or one of the given type.</summary>
    public static MethodInfo? FindOperation(Type componentType, string name, Type? argumentType)
    {
        foreach (var m in componentType.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name)
            {
                continue;
            }

            var ps = m.GetParameters();
            if (argumentType == null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argumentType))
            {
                return m;
            }
        }

        return null;
    }
}
