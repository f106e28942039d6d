namespace Velmorra.Engine.Rendering;

/// <summary>The generated meshes; each is centred on its object and spans <see cref="MeshRenderer.Size"/>.</summary>
public enum PrimitiveShape
{
    Box,

    /// <summary>A flat quad in x and z facing up; the size's y is ignored.</summary>
    Plane,

    Sphere,

    /// <summary>Upright along y.</summary>
    Cylinder,

    /// <summary>Upright along y; the radius is the smaller of half the x and z sizes.</summary>
    Capsule,
}
