namespace Velmorra.Engine.Rendering;

public enum LightType
{
    Point,

    /// <summary>A cone along the object's forward.</summary>
    Spot,
}
