/*
 * Checks that a window size and fullscreen flag survive a save and a load, and that missing,
 * damaged or extreme contents still give a usable size. The tests put the file in a temporary
 * directory, through Save or by hand, and read it back with Load. The log passed in shows whether
 * Load had anything to report.
 */
using Velmorra.Devices;
using Velmorra.Engine.Diagnostics;

namespace Velmorra.Desktop.Tests.Devices;

public sealed class WindowMemoryTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velmorra-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_window_size_and_fullscreen_flag_come_back_next_run()
    {
        var log = new DebugLog();
        // Nothing is saved yet: a missing file gives the default and, as the empty log at the end
        // shows, is not reported.
        Assert.Equal(WindowMemory.Default, WindowMemory.Load(_dir, log));

        new WindowMemory(900, 500, true).Save(_dir, log);

        Assert.Equal(new WindowMemory(900, 500, true), WindowMemory.Load(_dir, log));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Three kinds of damage: JSON cut short, valid JSON that is not an object, and a width of the
    /// wrong type.
    /// </summary>
    [Theory]
    [InlineData("{ \"width\": 9")]
    [InlineData("[]")]
    [InlineData("{ \"width\": \"wide\", \"height\": 3 }")]
    public void A_damaged_file_gives_the_default_size_and_one_line(string text)
    {
        var log = new DebugLog();
        File.WriteAllText(Path.Combine(_dir, WindowMemory.FileName), text);

        Assert.Equal(WindowMemory.Default, WindowMemory.Load(_dir, log));
        Assert.Single(log.Lines);
        // Kept beside, as the other stores keep theirs.
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, WindowMemory.FileName + ".damaged-*"))));
    }

    /// <summary>
    /// The sizes are doubles so that numbers far outside the range of int can be written. In the
    /// second row the height stays 500, so each side is bounded by itself.
    /// </summary>
    [Theory]
    [InlineData(100000, 100000, WindowMemory.MaxWidth, WindowMemory.MaxHeight)]
    [InlineData(2147483647, 500, WindowMemory.MaxWidth, 500)]
    [InlineData(1e30, -1e30, WindowMemory.MaxWidth, WindowMemory.MinHeight)]
    public void A_huge_remembered_size_is_brought_within_the_largest_window(double width, double height, int expectedWidth, int expectedHeight)
    {
        // Invariant formatting keeps the numbers valid JSON whatever the machine's culture.
        File.WriteAllText(Path.Combine(_dir, WindowMemory.FileName), FormattableString.Invariant($"{{\"width\": {width}, \"height\": {height}}}"));

        var m = WindowMemory.Load(_dir, new DebugLog());

        Assert.Equal((expectedWidth, expectedHeight), (m.Width, m.Height));
        var onSmallMonitor = m.Bounded(1280, 720);
        Assert.True(onSmallMonitor.Width <= 1280 && onSmallMonitor.Height <= 720, $"{onSmallMonitor}");
    }

    [Fact]
    public void A_tiny_remembered_size_is_raised_to_the_smallest_window()
    {
        File.WriteAllText(Path.Combine(_dir, WindowMemory.FileName), "{\"width\": 10, \"height\": -4}");

        var m = WindowMemory.Load(_dir, new DebugLog());

        Assert.Equal((WindowMemory.MinWidth, WindowMemory.MinHeight), (m.Width, m.Height));
    }
}
