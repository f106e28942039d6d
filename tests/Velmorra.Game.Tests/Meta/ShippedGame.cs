using System.Numerics;
using Velmorra.Automation;
using Velmorra.Boot;
using Velmorra.CommandLine;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.UI;
using Velmorra.Game.Ads;
using Velmorra.Game.Meta;

namespace Velmorra.Game.Tests.Meta;

/// <summary>
/// The game as shipped, headless, from its start scene to the main menu; the test presses the
/// menu's widgets with the mouse at their centres, as the player does, 0.02 s a frame.
/// </summary>
internal sealed class ShippedGame : IDisposable
{
    public const float Dt = 0.02f;

    private readonly bool _ownsDirectory;

    /// <param name="dataDirectory">Another run's data directory (kept): the game started again.</param>
    /// <param name="beforeStart">Runs on the profile once the start scene has brought it up, before the menu.</param>
    public ShippedGame(string? dataDirectory = null, Action<GameManager>? beforeStart = null, string[]? contentRoots = null)
    {
        GameManager.Instance = null;
        MainMenu.Instance = null;
        AdsManager.Instance = null;
        // A level left running by an earlier test (its host dropped, never unloaded) keeps its instance.
        Velmorra.Game.LevelFlow.GameplayManager.Instance = null;
        Velmorra.Game.GhostMode.GhostModeGameplayManager.Instance = null;
        _ownsDirectory = dataDirectory == null;
        DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("velmorra-game-").FullName;
        Host = GameBoot.CreateHost(new LaunchOptions { Headless = true, DataDirectory = DataDirectory, Seed = 3, ContentRoots = contentRoots ?? [] });
        StartScene.BringUp(Host);
        Step();
        beforeStart?.Invoke(Profile);
        RunUntil(() => Scene == "MainMenu", 2, "the menu after the start scene");
        Step();
    }

    public EngineHost Host { get; }

    public string DataDirectory { get; }

    public GameManager Profile => GameManager.Instance!;

    public string Scene => Host.Scenes.ActiveScene.Name;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step(Dt);
        }
    }

    /// <summary>Frames until the condition holds; fails after the timeout in simulated seconds.</summary>
    public void RunUntil(Func<bool> condition, double timeout, string what)
    {
        for (var t = 0.0; !condition(); t += Dt)
        {
            Assert.True(t < timeout, $"timed out after {timeout} s waiting for {what}");
            Host.Step(Dt);
        }
    }

    /// <summary>A mouse press and release at the centre of the named, visible widget.</summary>
    public void Tap(string objectName)
    {
        var widget = Host.Find(objectName);
        Assert.True(widget is { ActiveInHierarchy: true }, $"'{objectName}' is not on screen");
        var centre = widget!.GetComponent<RectTransform>()!.ScreenRect.Center;
        Host.Pointers.Down(-1, centre);
        Step();
        Host.Pointers.Up(-1, centre);
        Step();
    }

    public string Text(string objectName) => Host.Find(objectName)!.GetComponent<TextLabel>()!.Text;

    public bool Shown(string objectName) => Host.Find(objectName) is { ActiveInHierarchy: true };

    public void Dispose()
    {
        GameManager.Instance = null;
        MainMenu.Instance = null;
        AdsManager.Instance = null;
        if (_ownsDirectory)
        {
            try
            {
                Directory.Delete(DataDirectory, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
