/*
 * Checks that preferences reach the disk and come back, and that an unreadable file does not stop
 * the store from starting. The tests write through one store and read through a second one on the
 * same path, so the values must come from the file and not from memory. xUnit builds a new
 * instance of the class for each test case, which gives the case its own temporary directory and
 * log; Dispose then removes the directory.
 */
using Velmorra.Engine.Diagnostics;
using Velmorra.Engine.Persistence;

namespace Velmorra.Engine.Tests.Persistence;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velmorra-prefs-").FullName;
    private readonly DebugLog _log = new();

    private string PrefsPath => Path.Combine(_dir, PreferenceStore.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_survive_a_restart_with_their_types_and_absent_keys_read_as_defaults()
    {
        var store = new PreferenceStore(PrefsPath, _log);
        store.SetFloat("Volume", 0.25f);
        store.SetInt("HasSaveGame", 1);
        store.SetString("SceneName", "MainMenu");

        // No save call stands between the setters and this line, so a setter must have written its
        // value by the time it returns.
        var again = new PreferenceStore(PrefsPath, _log);
        Assert.Equal(0.25f, again.GetFloat("Volume", 1f));
        Assert.Equal(1, again.GetInt("HasSaveGame"));
        Assert.Equal("MainMenu", again.GetString("SceneName"));
        Assert.Equal(50f, again.GetFloat("Sensitivity", 50f));
        Assert.Equal(string.Empty, again.GetString("LastLevel"));
        // A key of another type reads as the default, as absent keys do.
        Assert.Equal(7, again.GetInt("Volume", 7));
        Assert.True(again.HasKey("Volume"));

        again.DeleteKey("Volume");
        Assert.False(new PreferenceStore(PrefsPath, _log).HasKey("Volume"));
    }

    [Fact]
    public void A_write_leaves_no_temporary_file_and_replaces_the_old_file_whole()
    {
        var store = new PreferenceStore(PrefsPath, _log);
        for (var i = 0; i < 20; i++)
        {
            store.SetInt("Count", i);
        }

        // The whole directory is listed, so a leftover file under any other name fails the test.
        Assert.Equal([PreferenceStore.FileName], Directory.GetFiles(_dir).Select(f => Path.GetFileName(f)).ToArray());
        Assert.Equal(19, new PreferenceStore(PrefsPath, _log).GetInt("Count"));
    }

    [Theory]
    [InlineData("{\"version\":1,\"values\":{\"Volume\":{\"flo")]
    [InlineData("not json at all")]
    [InlineData("{\"version\":1,\"values\":{\"Volume\":{\"double\":1}}}")]
    [InlineData("[]")]
    public void A_damaged_file_starts_empty_keeps_the_file_aside_and_logs_one_line(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var store = new PreferenceStore(PrefsPath, _log);

        Assert.False(store.HasKey("Volume"));
        var aside = Directory.GetFiles(_dir, PreferenceStore.FileName + ".damaged-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Single(_log.Lines);

        // The next write makes a fresh, readable file and leaves the damaged one alone.
        store.SetInt("HasSaveGame", 0);
        // The default 5 differs from the stored 0, so a lost value would show up as 5.
        Assert.Equal(0, new PreferenceStore(PrefsPath, _log).GetInt("HasSaveGame", 5));
        Assert.Equal(content, File.ReadAllText(aside[0]));
    }
}
