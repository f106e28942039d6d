using Velmorra.Automation;
using Velmorra.Boot;
using Velmorra.CommandLine;
using Velmorra.Engine.Hosting;
using Velmorra.Game.LevelFlow;
using Velmorra.Game.Meta;
using Velmorra.Game.Player;

namespace Velmorra.Game.Tests.Levels;

/// <summary>
/// A real level, headless, the way the game reaches it: the start scene's profile first, a
/// selection, then the level; frames of 0.02 s stepped by the test.
/// </summary>
internal sealed class LevelRig : IDisposable
{
    public const float Dt = 0.02f;

    private readonly string _dataDir;
    private readonly bool _ownsDataDir;

    /// <param name="dataDirectory">Another rig's data directory (kept on dispose): a level played again where it saved.</param>
    /// <param name="continueGame">Starts the level with "LoadGame" = 1, as "Continue" does.</param>
    /// <param name="selection">"ACT/MODE/DIFFICULTY"; by default the scene's own act and mode at difficulty 0.</param>
    public LevelRig(string scene = "Act1Standard", string? selection = null, int seed = 12345, Action<LevelRig>? beforeFirstFrame = null,
        string? dataDirectory = null, bool continueGame = false)
    {
        _ownsDataDir = dataDirectory == null;
        _dataDir = dataDirectory ?? Directory.CreateTempSubdirectory("velmorra-level-").FullName;
        Host = GameBoot.CreateHost(new LaunchOptions { Headless = true, DataDirectory = _dataDir, Seed = seed });
        StartScene.BringUp(Host);
        Assert.Null(StartScene.Select(selection, scene));
        if (continueGame)
        {
            Host.Prefs.SetInt("LoadGame", 1);
        }

        Host.Scenes.LoadNow(scene);
        beforeFirstFrame?.Invoke(this);
        Step();
    }

    public EngineHost Host { get; }

    public string DataDirectory => _dataDir;

    public GameplayManager Flow => GameplayManager.Instance!;

    public PlayerController Player => Flow.player;

    public GameManager Profile => GameManager.Instance!;

    /// <summary>Scaled seconds since the level's first frame.</summary>
    public double Time => Host.Time.TimeAsDouble;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step(Dt);
        }
    }

    /// <summary>Runs frames for this many unscaled seconds.</summary>
    public void Run(double seconds) => Step((int)Math.Round(seconds / Dt));

    /// <summary>Runs until the condition holds; fails after the timeout (unscaled seconds).</summary>
    public double RunUntil(Func<bool> condition, double timeout, string what)
    {
        var start = Host.Time.UnscaledTimeAsDouble;
        while (!condition())
        {
            Assert.True(Host.Time.UnscaledTimeAsDouble - start < timeout, $"timed out after {timeout} s waiting for {what}");
            Host.Step(Dt);
        }

        return Host.Time.UnscaledTimeAsDouble - start;
    }

    public void Dispose()
    {
        // The level's single instances die with its host; the next test must not find them.
        GameplayManager.Instance = null;
        Velmorra.Game.GhostMode.GhostModeGameplayManager.Instance = null;
        MainMenu.Instance = null;
        Velmorra.Game.Ads.AdsManager.Instance = null;
        GameManager.Instance = null;
        if (!_ownsDataDir)
        {
            return;
        }

        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
