namespace Velmorra.Engine.Audio;

/// <summary>
/// The desktop device's pan law, so a capture sounds as the speakers would: each side gets
/// y = x(3 - x²)/2 of the gain, x running 0..1 toward that side (0.5 in the middle, about -3.3 dB).
/// </summary>
public static class StereoPanLaw
{
    /// <summary>The device's pan, 1 (left) .. 0 (right), for an engine pan, -1 (left) .. +1 (right).</summary>
    public static float DevicePan(float pan) => Math.Clamp(0.5f - (0.5f * pan), 0f, 1f);

    /// <summary>Left and right levels for a gain and an engine pan (-1 left .. +1 right).</summary>
    public static (float Left, float Right) Levels(float gain, float pan)
    {
        var left = DevicePan(pan);
        var right = 1f - left;
        return (gain * 0.5f * left * (3f - (left * left)), gain * 0.5f * right * (3f - (right * right)));
    }
}
