using System.Numerics;
using Velmorra.Automation;
using Velmorra.Boot;
using Velmorra.CommandLine;
using Velmorra.Engine.UI;
using Velmorra.Game.Meta;
using Velmorra.Game.Tests.Rig;

namespace Velmorra.Game.Tests.Meta;

/// <summary>
/// The game as shipped, headless, from its start scene to the main menu; the test presses the
/// menu's widgets with the mouse at their centres, as the player does, 0.02 s a frame.
/// </summary>
internal sealed class ShippedGame : SceneRig
{
    /// <param name="dataDirectory">Another run's data directory (kept): the game started again.</param>
    /// <param name="beforeStart">Runs on the profile once the start scene has brought it up, before the menu.</param>
    public ShippedGame(string? dataDirectory = null, Action<GameManager>? beforeStart = null, string[]? contentRoots = null)
        : base("velmorra-game-", dataDirectory, dir => GameBoot.CreateHost(new LaunchOptions { Headless = true, DataDirectory = dir, Seed = 3, ContentRoots = contentRoots ?? [] }))
    {
        StartScene.BringUp(Host);
        Step();
        beforeStart?.Invoke(Profile);
        RunUntil(() => Scene == "MainMenu", 2, "the menu after the start scene");
        Step();
    }

    public GameManager Profile => GameManager.Instance!;

    public string Scene => Host.Scenes.ActiveScene.Name;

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
}
