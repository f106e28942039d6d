using Velmorra.Engine.Scenes;
using Velmorra.Engine.Hosting;
using Velmorra.Game.Meta;

namespace Velmorra.Game.Tests.Meta;

/// <summary>A headless host with a started profile on the shipped catalogue, writing into its own data directory.</summary>
internal sealed class ProfileRig : IDisposable
{
    public static readonly LevelCatalogue Catalogue = LevelCatalogue.Load(TestContent.File(LevelCatalogue.FileName));

    private readonly bool _ownsDirectory;

    public ProfileRig(string? dataDirectory = null, int seed = 1, bool start = true)
    {
        _ownsDirectory = dataDirectory == null;
        DataDirectory = dataDirectory ?? System.IO.Directory.CreateTempSubdirectory("velmorra-profile-").FullName;
        // A test that failed half-way must not leave its profile in the way of the next one.
        HostSingletons.ForgetAll();
        Host = new EngineHost(new EngineHostOptions { DataDirectory = DataDirectory, Seed = seed });
        var go = Host.CreateObject("GameManager");
        Profile = go.AddComponent<GameManager>();
        Profile.actChapters = Catalogue.Acts;
        if (start)
        {
            Host.Step(0.02f);
        }
    }

    public string DataDirectory { get; }

    public EngineHost Host { get; }

    public GameManager Profile { get; }

    public string ProfileFile => Path.Combine(DataDirectory, Engine.Persistence.EncryptedStoreSettings.DefaultFileName);

    /// <summary>Ends this run and starts another on the same data directory.</summary>
    public ProfileRig Restart(int seed = 1)
    {
        Host.Destroy(Profile.GameObject);
        return new ProfileRig(DataDirectory, seed);
    }

    /// <summary>Selects like the selection screen does: the act by position, then the difficulty by look-up.</summary>
    public DifficultyVelmorraOstrelSO Select(int act, Modes mode, int difficulty)
    {
        Profile.SetCurrentActChapter(act);
        Profile.currentSelectedLevel = Profile.GetVelmorraSO(Profile.currentActChapter!.actId, mode, difficulty);
        return Profile.currentSelectedLevel;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsDirectory)
        {
            System.IO.Directory.Delete(DataDirectory, recursive: true);
        }
    }
}
