/*
 * Chooses which coefficients the synthesiser's filter computes for a layer.
 */
namespace Velmorra.Engine.Audio;

public enum SoundFilterKind
{
    Lowpass,
    Highpass,
    Bandpass,
}
