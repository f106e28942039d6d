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
        Assert.Equal(WindowMemory.Default, WindowMemory.Load(_dir, log));

        new WindowMemory(900, 500, true).Save(_dir, log);

        Assert.Equal(new WindowMemory(900, 500, true), WindowMemory.Load(_dir, log));
        Assert.Empty(log.Lines);
    }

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
    }

    [Fact]
    public void A_tiny_remembered_size_is_raised_to_the_smallest_window()
    {
        File.WriteAllText(Path.Combine(_dir, WindowMemory.FileName), "{\"width\": 10, \"height\": -4}");

        var m = WindowMemory.Load(_dir, new DebugLog());

        Assert.Equal((WindowMemory.MinWidth, WindowMemory.MinHeight), (m.Width, m.Height));
    }
}
