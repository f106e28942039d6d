using System.Collections;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Content;

/// <summary>The objects being built, by index in the scene's object list, and the host.</summary>
internal sealed class BuildContext(EngineHost host, GameObject[] objects)
{
    public EngineHost Host { get; } = host;

    public GameObject[] Objects { get; } = objects;
}

/// <summary>A value checked at load that makes a fresh value for each built object (lists are never shared).</summary>
internal abstract class ValueRecipe
{
    public abstract object? Make(BuildContext ctx);
}

internal sealed class ConstantRecipe(object? value) : ValueRecipe
{
    public object? Value { get; } = value;

    public override object? Make(BuildContext ctx) => Value;
}

internal enum ReferenceKind
{
    GameObject,
    Transform,
    Component,
}

internal sealed class ReferenceRecipe(int objectIndex, ReferenceKind kind, Type? componentType) : ValueRecipe
{
    public override object? Make(BuildContext ctx)
    {
        var go = ctx.Objects[objectIndex];
        return kind switch
        {
            ReferenceKind.GameObject => go,
            ReferenceKind.Transform => go.Transform,
            _ => go.GetComponent(componentType!),
        };
    }
}

internal sealed class ListRecipe(Type elementType, bool asArray, ValueRecipe[] items) : ValueRecipe
{
    public override object? Make(BuildContext ctx)
    {
        if (asArray)
        {
            var array = Array.CreateInstance(elementType, items.Length);
            for (var i = 0; i < items.Length; i++)
            {
                array.SetValue(items[i].Make(ctx), i);
            }

            return array;
        }

        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), items.Length)!;
        foreach (var item in items)
        {
            list.Add(item.Make(ctx));
        }

        return list;
    }
}

internal sealed class DictionaryRecipe(Type valueType, (string Key, ValueRecipe Value)[] entries) : ValueRecipe
{
    public override object? Make(BuildContext ctx)
    {
        var dict = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType))!;
        foreach (var (key, value) in entries)
        {
            dict[key] = value.Make(ctx);
        }

        return dict;
    }
}

/// <summary>A record (class or struct) made with its parameterless constructor, then its members set.</summary>
internal sealed class RecordRecipe(Type type, (MemberSlot Slot, ValueRecipe Value)[] members) : ValueRecipe
{
    public override object? Make(BuildContext ctx)
    {
        var record = Activator.CreateInstance(type)!;
        foreach (var (slot, value) in members)
        {
            slot.Set(record, value.Make(ctx));
        }

        return record;
    }
}

/// <summary>A record made through its one public constructor, arguments by parameter name.</summary>
internal sealed class ConstructedRecipe(System.Reflection.ConstructorInfo constructor, ValueRecipe[] arguments) : ValueRecipe
{
    public override object? Make(BuildContext ctx)
    {
        var args = new object?[arguments.Length];
        for (var i = 0; i < args.Length; i++)
        {
            args[i] = arguments[i].Make(ctx);
        }

        return constructor.Invoke(args);
    }
}

/// <summary>A value for a converter the loader does not own; it runs while the scene is built.</summary>
internal sealed class ConvertedRecipe(SceneValueConverter converter, ContentNode node, Type targetType, string? objectId, string field) : ValueRecipe
{
    public override object? Make(BuildContext ctx)
    {
        try
        {
            return converter(node.ToElement(), targetType, ctx.Host);
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException or KeyNotFoundException or InvalidOperationException)
        {
            throw ContentFault.At(node, ex.Message, objectId, field);
        }
    }
}

/// <summary>Scene bindings of an event: made fresh, or added to the event a component already holds.</summary>
internal sealed class EventRecipe(Type eventType, EventRecipe.Binding[] bindings) : ValueRecipe
{
    public override object? Make(BuildContext ctx)
    {
        var ev = (SceneEvent)Activator.CreateInstance(eventType)!;
        Fill(ev, ctx);
        return ev;
    }

    public void Fill(SceneEvent ev, BuildContext ctx)
    {
        foreach (var b in bindings)
        {
            var target = (Component)b.Target.Make(ctx)!;
            ev.Bindings.Add(new SceneEventBinding(target, b.Operation, b.Argument?.Make(ctx)));
        }
    }

    internal sealed record Binding(ReferenceRecipe Target, System.Reflection.MethodInfo Operation, ValueRecipe? Argument);
}
