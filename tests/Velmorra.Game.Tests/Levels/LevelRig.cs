using Velmorra.Automation;
using Velmorra.Boot;
using Velmorra.CommandLine;
using Velmorra.Game.LevelFlow;
using Velmorra.Game.Meta;
using Velmorra.Game.Player;
using Velmorra.Game.Tests.Rig;

namespace Velmorra.Game.Tests.Levels;

/// <summary>
/// A real level, headless, the way the game reaches it: the start scene's profile first, a
/// selection, then the level; frames of 0.02 s stepped by the test.
/// </summary>
internal sealed class LevelRig : SceneRig
{
    /// <param name="dataDirectory">Another rig's data directory (kept on dispose): a level played again where it saved.</param>
    /// <param name="continueGame">Starts the level with "LoadGame" = 1, as "Continue" does.</param>
    /// <param name="selection">"ACT/MODE/DIFFICULTY"; by default the scene's own act and mode at difficulty 0.</param>
    public LevelRig(string scene = "Act1Standard", string? selection = null, int seed = 12345, Action<LevelRig>? beforeFirstFrame = null,
        string? dataDirectory = null, bool continueGame = false)
        : base("velmorra-level-", dataDirectory, dir => GameBoot.CreateHost(new LaunchOptions { Headless = true, DataDirectory = dir, Seed = seed }))
    {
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

    /// <summary>
    /// The level with no opening and the ghost switched off, run to the first respawn: the player
    /// free to walk the route. <paramref name="alsoBeforeFirstFrame"/> adds a test's own set-up.
    /// </summary>
    public static LevelRig Quiet(string scene = "Act1Standard", string? selection = null, string? dataDirectory = null,
        bool continueGame = false, Action<LevelRig>? alsoBeforeFirstFrame = null)
    {
        var rig = new LevelRig(scene, selection, dataDirectory: dataDirectory, continueGame: continueGame, beforeFirstFrame: r =>
        {
            r.Flow.cutsceneOpening = null;
            r.Flow.enemy.Enabled = false;
            alsoBeforeFirstFrame?.Invoke(r);
        });
        rig.RunUntil(() => !rig.Player.locked, 5, "the first respawn");
        return rig;
    }

    public GameplayManager Flow => GameplayManager.Instance!;

    public PlayerController Player => Flow.player;

    public GameManager Profile => GameManager.Instance!;

    /// <summary>Scaled seconds since the level's first frame.</summary>
    public double Time => Host.Time.TimeAsDouble;
}
