/*
 * Plays 50,000 frames with one stop call each and checks that the call log stays within its
 * capacity and drops old entries, not the newest.
 */
using Velmorra.Engine.Audio;

namespace Velmorra.Engine.Tests.Reliability;

public class AudioCallLogTests
{
    [Fact]
    public void The_headless_backend_keeps_its_latest_calls_within_its_capacity_however_long_the_play()
    {
        var frame = 0;
        // The lambda captures the variable itself, so each call is stamped with the loop's current
        // frame.
        var backend = new RecordingAudioBackend(() => frame) { Capacity = 1000 };
        for (frame = 0; frame < 50_000; frame++)
        {
            backend.Stop(frame);
        }

        Assert.InRange(backend.Calls.Count, 1, 1000);
        Assert.Equal(49_999, backend.Calls[^1].Frame);
        Assert.Equal(49_998, backend.Calls[^2].Frame);
    }
}
