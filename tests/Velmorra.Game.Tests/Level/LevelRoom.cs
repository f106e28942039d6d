using Velmorra.Boot;
using Velmorra.CommandLine;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;
using Velmorra.Game.Level;
using Velmorra.Game.Tests.Automation;
using Velmorra.Game.Tests.Player;

namespace Velmorra.Game.Tests.Level;

/// <summary>
/// The fixture level (Fixtures/Level) loaded headless. Several rooms may share one data
/// directory, so one saves and the next continues.
/// </summary>
internal sealed class LevelRoom : IDisposable
{
    public const float Dt = 0.02f;

    private readonly bool _ownsDir;

    /// <param name="dataDir">Shared data directory; a fresh one (removed on dispose) when null.</param>
    /// <param name="beforeLoad">Runs on the new host before the level loads (preferences, files).</param>
    public LevelRoom(string? dataDir = null, Action<EngineHost>? beforeLoad = null, int? seed = null)
    {
        _ownsDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("velmorra-level-").FullName;
        Host = GameBoot.CreateHost(
            new LaunchOptions { Headless = true, DataDirectory = DataDir, ContentRoots = [Fixtures.Root("Level")], Seed = seed },
            typeof(QuietGameplayManager).Assembly);
        beforeLoad?.Invoke(Host);
        Host.Scenes.LoadNow("LevelRoom");
        Step();
    }

    public string DataDir { get; }

    public EngineHost Host { get; }

    public string SavePath => Path.Combine(DataDir, "save.xml");

    public QuietGameplayManager Flow => (QuietGameplayManager)LevelFlow.GameplayManager.Instance!;

    public SaveGameManager Saver => Host.FindFirst<SaveGameManager>()!;

    public NullAudioBackend Audio => (NullAudioBackend)Host.Audio().Backend;

    public GameObject Object(string name) =>
        Host.AllObjects(includeInactive: true).FirstOrDefault(o => o.Name == name) ?? throw new InvalidOperationException($"no object '{name}'");

    public bool Has(string name) => Host.AllObjects(includeInactive: true).Any(o => o.Name == name);

    public T Get<T>(string name) where T : class =>
        Object(name).GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}");

    /// <summary>An object inside a placed prefab, by its path below the prefab's root ("Grid/Block3").</summary>
    public T Part<T>(string root, string path) where T : class =>
        Object(root).Transform.Find(path)?.GameObject.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at '{path}' below '{root}'");

    public int Count(string counter) => Get<EventCounter>(counter).calls;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step(Dt);
        }
    }

    public void Run(double seconds) => Step((int)Math.Round(seconds / Dt));

    public void Dispose()
    {
        if (!_ownsDir)
        {
            return;
        }

        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
