/*
 * Feeds FrameOverlay made-up timestamps and frame times, so its one-second statistics can be
 * checked without a window or a real clock.
 */
using Velmorra.Devices;

namespace Velmorra.Desktop.Tests.Devices;

public class FrameOverlayTests
{
    [Fact]
    public void The_figures_cover_the_last_second_only_and_the_99th_percentile_is_the_hitch()
    {
        var overlay = new FrameOverlay();
        // Two seconds of slow frames, a pause, then under a second of 60 quick ones with one hitch among them.
        var now = 0.0;
        for (var i = 0; i < 40; i++)
        {
            now += 0.05;
            overlay.Record(now, 50f);
        }

        now += 0.5;
        for (var i = 0; i < 60; i++)
        {
            now += 1.0 / 61.0;
            overlay.Record(now, i == 30 ? 40f : 16f);
        }

        // The clock stands near 3.48, so the window opens near 2.48, after the last slow frame at
        // 2.0.
        var (frames, mean, p99) = overlay.LastSecond(now);

        Assert.Equal(60, frames);
        Assert.Equal(((59 * 16f) + 40f) / 60f, mean, 3);
        Assert.Equal(40f, p99);
    }

    [Fact]
    public void Past_its_capacity_it_keeps_the_newest_frames()
    {
        var overlay = new FrameOverlay();
        for (var i = 0; i < 3000; i++)
        {
            overlay.Record(i * 0.0005, i < 2500 ? 100f : 1f);
        }

        // The last second spans about 2000 records, more than the 1024 kept. The newest 1024 hold
        // 524 slow and 500 quick frames, a mean near 51.7.
        var (frames, mean, _) = overlay.LastSecond(2999 * 0.0005);

        Assert.Equal(1024, frames);
        Assert.True(mean < 100f, $"mean {mean}: the oldest frames were kept instead of the newest");
    }
}
