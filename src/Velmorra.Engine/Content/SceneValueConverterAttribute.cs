/*
 * Ties a type to the class that converts its scene values: the constructor checks that class, and
 * Create makes a new instance on each call and returns its Convert method as a delegate.
 */
namespace Velmorra.Engine.Content;

/// <summary>Puts on a type how scene files give its values, so no composition root has to register it.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class SceneValueConverterAttribute : Attribute
{
    public SceneValueConverterAttribute(Type converterType)
    {
        ArgumentNullException.ThrowIfNull(converterType);
        // Create relies on both conditions for its cast and its construction without arguments.
        if (!typeof(ISceneValueConverter).IsAssignableFrom(converterType) || converterType.GetConstructor(Type.EmptyTypes) == null)
        {
            throw new ArgumentException($"{converterType.Name} must implement ISceneValueConverter and have a parameterless constructor.", nameof(converterType));
        }

        ConverterType = converterType;
    }

    public Type ConverterType { get; }

    internal SceneValueConverter Create()
    {
        var converter = (ISceneValueConverter)Activator.CreateInstance(ConverterType)!;
        return converter.Convert;
    }
}
