namespace Velmorra.Engine.Animation;

/// <summary>What a clip does at its end.</summary>
public enum ClipWrapMode
{
    /// <summary>Plays once, leaves the last pose and stops playing.</summary>
    Once,

    /// <summary>Starts again from the beginning until stopped.</summary>
    Loop,

    /// <summary>Holds the last pose and keeps counting as playing until stopped.</summary>
    Clamp,
}
