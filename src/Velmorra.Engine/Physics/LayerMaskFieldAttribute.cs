namespace Velmorra.Engine.Physics;

/// <summary>
/// Marks a whole-number field or property that holds a mask of layers: a scene file may give it
/// as a number or as a list of layer names (<c>["Default", "Door"]</c>).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class LayerMaskFieldAttribute : Attribute
{
}
