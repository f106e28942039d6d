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

    /// <summary>A box with chamfered edges (furniture boards, mattresses, cushions).</summary>
    RoundedBox,

    /// <summary>A ramp: full height at -z, nothing at +z.</summary>
    Wedge,

    /// <summary>A picture or mirror frame in x and y, open in the middle, <c>Size.z</c> deep.</summary>
    Frame,

    /// <summary>Upright along y, a point at the top.</summary>
    Cone,

    /// <summary>A turned vase with a neck and a lip, open at the top.</summary>
    Vase,

    /// <summary>A wine bottle: body, shoulder and neck.</summary>
    Bottle,

    /// <summary>A hollow basin with rounded walls, open at the top (a bathtub, a sink).</summary>
    Tub,

    /// <summary>A turned leg or baluster, upright along y.</summary>
    TurnedLeg,

    /// <summary>A long skirt from the waist (top) to a ragged hem (bottom), folded, seen from both sides.</summary>
    Gown,

    /// <summary>A slim torso from the hips (bottom) to the neck (top), shoulders at the top.</summary>
    Bodice,

    /// <summary>Long hair over a head: a crown at the top and strands falling, parted off-centre in front (+z).</summary>
    Hair,

    /// <summary>A head with a face towards +z: sunken eyes and mouth painted dark in the vertex colours.</summary>
    Head,

    /// <summary>A thin hand hanging down (-y): palm at the top, long fingers, the palm facing +z.</summary>
    Hand,
}
