using Velmorra.Audio;

namespace Velmorra.Desktop.Tests.Audio;

public class DevicePanTests
{
    // raylib mixes the left channel with the pan value itself: 1 is hard left, 0 hard right. Get this
    // backwards and every sound comes from the wrong side.
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(3f, 0f)]
    public void The_engine_pan_maps_onto_raylib_pan(float engine, float device) =>
        Assert.Equal(device, RaylibAudioBackend.ToDevicePan(engine), 4);
}
