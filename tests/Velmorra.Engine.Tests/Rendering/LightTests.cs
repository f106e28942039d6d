/*
 * Samples light intensity at explicit times, so no host steps are needed. A steady light must be
 * constant, while a flickering one must stay in its range and depend on its seed.
 */
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Rendering;

namespace Velmorra.Engine.Tests.Rendering;

public class LightTests
{
    private readonly EngineHost _host = new();

    [Fact]
    public void A_steady_light_keeps_its_intensity()
    {
        var light = _host.CreateObject("Lamp").AddComponent<Light>();
        light.Intensity = 2f;

        Assert.All(Enumerable.Range(0, 50), i => Assert.Equal(2f, light.IntensityAt(i * 0.1)));
    }

    [Fact]
    public void A_flickering_light_dips_within_its_flicker_amount_and_repeats_for_a_seed()
    {
        var a = _host.CreateObject("A").AddComponent<Light>();
        a.Intensity = 2f;
        a.Flicker = 0.5f;
        a.FlickerSeed = 4;
        var b = _host.CreateObject("B").AddComponent<Light>();
        b.Intensity = 2f;
        b.Flicker = 0.5f;
        b.FlickerSeed = 4;
        // This light differs from the other two only in its seed, so any difference in its samples
        // comes from that.
        var other = _host.CreateObject("C").AddComponent<Light>();
        other.Intensity = 2f;
        other.Flicker = 0.5f;
        other.FlickerSeed = 5;

        var samples = Enumerable.Range(0, 400).Select(i => a.IntensityAt(i * 0.037)).ToArray();

        // Intensity 2 with a flicker of 0.5 can dip to 2 * (1 - 0.5) = 1 and never rises above 2;
        // the margin covers float rounding.
        Assert.All(samples, v => Assert.InRange(v, 1f - 1e-5f, 2f + 1e-5f));
        Assert.True(samples.Max() - samples.Min() > 0.5f, "the light never visibly flickered");
        Assert.Equal(samples, Enumerable.Range(0, 400).Select(i => b.IntensityAt(i * 0.037)));
        Assert.NotEqual(samples, Enumerable.Range(0, 400).Select(i => other.IntensityAt(i * 0.037)));
    }
}
