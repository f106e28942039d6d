using System.Diagnostics;
using Velmorra.Game.Tests.Level;

namespace Velmorra.Game.Tests.Reliability;

/// <summary>The save file is read only when it is a regular file: a FIFO or a device in its place is set aside, not waited on.</summary>
public sealed class SaveFilePlaceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velmorra-saveplace-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("a FIFO")]
    [InlineData("a link to /dev/urandom")]
    public void A_continued_level_with_something_else_in_place_of_its_save_starts_fresh_with_one_line(string what)
    {
        var save = Path.Combine(_dir, "save.xml");
        if (what == "a FIFO")
        {
            using var mk = Process.Start("mkfifo", [save]);
            mk.WaitForExit();
        }
        else
        {
            File.CreateSymbolicLink(save, "/dev/urandom");
        }

        using var room = new LevelRoom(_dir, host => host.Prefs.SetInt("LoadGame", 1));

        var line = Assert.Single(room.Host.Log.Lines, l => l.Text.StartsWith("Save file", StringComparison.Ordinal));
        Assert.Contains("it is not a regular file", line.Text);
        Assert.Single(Directory.GetFileSystemEntries(_dir, "save.xml.damaged-*"));
    }
}
