/*
 * Selects how the synthesiser shapes a noise layer's random samples.
 */
namespace Velmorra.Engine.Audio;

public enum NoiseColor
{
    White,
    Pink,
    Brown,
}
