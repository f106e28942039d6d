using Velmorra.Boot;
using Velmorra.CommandLine;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;
using Velmorra.Game.Level;
using Velmorra.Game.Tests.Automation;
using Velmorra.Game.Tests.Player;
using Velmorra.Game.Tests.Rig;

namespace Velmorra.Game.Tests.Level;

/// <summary>
/// The fixture level (Fixtures/Level) loaded headless. Several rooms may share one data
/// directory, so one saves and the next continues.
/// </summary>
internal sealed class LevelRoom : SceneRig
{
    /// <param name="dataDir">Shared data directory; a fresh one (removed on dispose) when null.</param>
    /// <param name="beforeLoad">Runs on the new host before the level loads (preferences, files).</param>
    public LevelRoom(string? dataDir = null, Action<EngineHost>? beforeLoad = null, int? seed = null)
        : base("velmorra-level-", dataDir, dir => GameBoot.CreateHost(
            new LaunchOptions { Headless = true, DataDirectory = dir, ContentRoots = [Fixtures.Root("Level")], Seed = seed },
            typeof(QuietGameplayManager).Assembly))
    {
        beforeLoad?.Invoke(Host);
        Host.Scenes.LoadNow("LevelRoom");
        Step();
    }

    public string DataDir => DataDirectory;

    public string SavePath => Path.Combine(DataDir, "save.xml");

    public QuietGameplayManager Flow => (QuietGameplayManager)LevelFlow.GameplayManager.Instance!;

    public SaveGameManager Saver => Host.FindFirst<SaveGameManager>()!;

    public RecordingAudioBackend Audio => (RecordingAudioBackend)AudioSystem.For(Host).Backend;

    /// <summary>An object inside a placed prefab, by its path below the prefab's root ("Grid/Block3").</summary>
    public T Part<T>(string root, string path) where T : class =>
        Object(root).Transform.Find(path)?.GameObject.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at '{path}' below '{root}'");

    public int Count(string counter) => Get<EventCounter>(counter).calls;
}
