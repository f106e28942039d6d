namespace Velmorra.Engine.Audio;

/// <summary>How a 3D sound fades with distance.</summary>
public enum AudioRolloff
{
    /// <summary>min / distance: full within the minimum, no quieter beyond the maximum.</summary>
    Inverse,

    /// <summary>Full within the minimum, falling in a straight line to silence at the maximum.</summary>
    Linear,
}
