namespace Velmorra.Engine.Animation;

/// <summary>What a clip track drives on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position (x, y, z).</summary>
    LocalPosition,

    /// <summary>Local rotation, keyed as Euler angles in degrees so a key may turn past 180.</summary>
    LocalEulerAngles,

    /// <summary>Local scale (x, y, z).</summary>
    LocalScale,

    /// <summary>The colour of the object's <see cref="IColorTarget"/> (r, g, b, a).</summary>
    Color,

    /// <summary>Only the alpha of the object's <see cref="IColorTarget"/>.</summary>
    Alpha,

    /// <summary>The opacity of the object's <see cref="IOpacityTarget"/> (a canvas group).</summary>
    Opacity,

    /// <summary>The intensity of the object's <see cref="ILightIntensityTarget"/>.</summary>
    LightIntensity,

    /// <summary>The object's active flag; a value of 0.5 or more is active. Never blended.</summary>
    Active,
}
