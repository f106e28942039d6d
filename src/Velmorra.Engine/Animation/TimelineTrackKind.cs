namespace Velmorra.Engine.Animation;

public enum TimelineTrackKind
{
    /// <summary>Items play clips on the track's object, sampled at timeline time.</summary>
    Clip,

    /// <summary>The track's object is active during its items and inactive between them.</summary>
    Activation,

    /// <summary>Items play a sound once when reached: on the object's audio source, or flat when it has none.</summary>
    Sound,

    /// <summary>Items call an operation on a component of the track's object when reached.</summary>
    Event,
}
