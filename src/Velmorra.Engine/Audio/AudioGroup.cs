namespace Velmorra.Engine.Audio;

/// <summary>Which of the player's volume settings a sound answers to (besides the master volume).</summary>
public enum AudioGroup
{
    Effects,
    Music,
}
