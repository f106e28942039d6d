/*
 * Tells which kind of backend call an AudioCall record describes.
 */
namespace Velmorra.Engine.Audio;

public enum AudioCallKind
{
    Play,
    Update,
    Stop,
    Listener,
}
