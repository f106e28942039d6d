/*
 * Checks how the preference and encrypted stores treat files whose version differs from their own.
 * Each test writes a file by hand into a temporary folder, opens a store on it, changes a value,
 * and then compares both the store's answers and the file on disk. The folder is deleted when the
 * test is disposed.
 */
using System.Text.Json.Nodes;
using Velmorra.Engine.Diagnostics;
using Velmorra.Engine.Persistence;

namespace Velmorra.Engine.Tests.Reliability;

/// <summary>A store file keeps its version; one from a newer game is read for what it holds and never overwritten.</summary>
public sealed class StoreVersionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velmorra-version-").FullName;

    private string PrefsPath => Path.Combine(_dir, PreferenceStore.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_file_of_an_older_version_is_written_back_with_its_own_version()
    {
        File.WriteAllText(PrefsPath, """{"version": 0, "values": {"Volume": {"float": 0.5}}}""");

        var log = new DebugLog();
        var store = new PreferenceStore(PrefsPath, log);
        // Setting a value is enough to write the file; no separate save call is made before it is
        // read back.
        store.SetInt("HasSaveGame", 1);

        var written = JsonNode.Parse(File.ReadAllText(PrefsPath))!;
        Assert.Equal(0, (int)written["version"]!);
        // A second store reads the rewritten file, which shows that Volume survived a write caused
        // by another key.
        Assert.Equal(0.5f, new PreferenceStore(PrefsPath, log).GetFloat("Volume"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_file_of_a_newer_version_is_read_for_the_keys_it_knows_and_left_in_place()
    {
        const string Newer = """{"version": 7, "values": {"Volume": {"float": 0.5}, "Colour": {"rgb": [1, 2, 3]}}, "extra": true}""";
        File.WriteAllText(PrefsPath, Newer);

        var log = new DebugLog();
        var store = new PreferenceStore(PrefsPath, log);
        // The change lives in memory only: the store answers 0.9 below while the file keeps its
        // 0.5.
        store.SetFloat("Volume", 0.9f);

        Assert.Equal(0.9f, store.GetFloat("Volume"));
        Assert.Equal(Newer, File.ReadAllText(PrefsPath));
        Assert.Contains("newer version", Assert.Single(log.Lines).Text);
    }

    [Fact]
    public void A_profile_of_a_newer_version_is_read_and_never_overwritten()
    {
        var settings = new EncryptedStoreSettings();
        var path = Path.Combine(_dir, settings.FileName);
        const string Newer = """{"version": 2, "values": {"VOZIRIDUZU_MONEY": {"long": 900}, "Gems": {"decimal": 4}}}""";
        File.WriteAllText(path, Newer);

        var log = new DebugLog();
        var store = new EncryptedStore(_dir, log);
        Assert.Equal(900, store.GetLong("VOZIRIDUZU_MONEY", 0, settings));
        store.SetLong("VOZIRIDUZU_MONEY", 1000, settings);

        Assert.Equal(1000, store.GetLong("VOZIRIDUZU_MONEY", 0, settings));
        Assert.Equal(Newer, File.ReadAllText(path));
        // Two reads and a write on the same newer file leave one log line in total, not one each.
        Assert.Single(log.Lines);
    }
}
