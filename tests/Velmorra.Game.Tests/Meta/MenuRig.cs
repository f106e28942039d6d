/*
 * Builds a complete menu run in memory for tests: a host on a temporary directory, a started
 * profile, and a scene source that creates the menu, loading and level scenes on demand. The
 * constructor's order matters, since the profile must be running and the caller's preferences
 * stored before "MainMenu" loads and reads them. BuildMenu then wires by hand the references that
 * the components expect, using Child for each nested object and Bind for the continue button.
 * Afterwards tests reach the parts through the properties and move time with Frame and Run.
 * Disposing the rig ends the host and removes its directory.
 */
using System.Numerics;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;
using Velmorra.Game.LevelFlow;
using Velmorra.Game.Meta;

namespace Velmorra.Game.Tests.Meta;

/// <summary>
/// A headless run on the shipped catalogue with a menu built in code: the profile in the
/// persistent scene, a "MainMenu" with its popups, selection screen and start button, a
/// "LoadScene" with its bar, and empty level scenes.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    /// <summary>
    /// 441 samples at 44100 Hz make a clip of 10 milliseconds. The names matter, because tests
    /// identify a played sound by them.
    /// </summary>
    public static readonly AudioClip Click = new("click", new float[441], 1, 44100);
    public static readonly AudioClip Sting = new("sting", new float[441], 1, 44100);

    /// <param name="acts">The catalogue; the shipped one unless given (see <see cref="TestCatalogues"/>).</param>
    public MenuRig(Action<EngineHost>? beforeMenu = null, long money = 0, bool loadMenu = true, List<ActChapterSO>? acts = null)
    {
        // Singletons such as MainMenu.Instance outlive a host, so leftovers from an earlier run
        // are dropped before a new host is created.
        HostSingletons.ForgetAll();
        DataDirectory = Directory.CreateTempSubdirectory("velmorra-menu-").FullName;
        Host = new EngineHost(new EngineHostOptions { DataDirectory = DataDirectory, Seed = 7 });
        var source = new DelegateSceneSource()
            .Add("MainMenu", BuildMenu)
            .Add("LoadScene", (h, s) =>
            {
                // The builders only create unborn objects and never call Birth themselves, so
                // every field can be set before a component starts.
                var go = h.CreateUnborn("Loader", s);
                var bar = go.AddComponent<Image>();
                bar.FillMethod = ImageFillMethod.Horizontal;
                bar.FillAmount = 0f;
                go.AddComponent<SceneLoader>().loadingBar = bar;
            });
        foreach (var level in new[] { "Act1Standard", "Act1Ghost", "Act2Standard", "Act2Ghost" })
        {
            // A level holds a single marker object. The tests only need the scene to exist under
            // the right name; the loop variable is fresh in each round, so each builder keeps its
            // own.
            source.Add(level, (h, s) => h.CreateUnborn(level + "Marker", s));
        }

        Host.Scenes.AddSource(source);
        // Created while no test scene is loaded yet, so the profile is not part of "MainMenu" and
        // is still there after the menu and "LoadScene" have been replaced.
        var profileObject = Host.CreateUnborn("GameManager", Host.Scenes.ActiveScene);
        Profile = profileObject.AddComponent<GameManager>();
        Profile.actChapters = acts ?? ProfileRig.Catalogue.Acts;
        Profile.voziriduzuIcon = "voziriduzu";
        Profile.buttonClickSfx = Click;
        // Without this the source would try to play by itself as soon as the object is born.
        profileObject.AddComponent<AudioSource>().PlayOnAwake = false;
        Host.Birth(profileObject);
        // One frame lets the profile finish starting before its money is set. Setting it earlier
        // would risk the start overwriting it with the stored value.
        Host.Step(0.02f);
        Profile.VoziriduzuMoney = money;
        // The last chance to change preferences or the version before the menu reads them. With
        // loadMenu false the callback still runs, but no menu exists.
        beforeMenu?.Invoke(Host);
        if (loadMenu)
        {
            Host.Scenes.LoadNow("MainMenu");
        }
    }

    public string DataDirectory { get; }

    public EngineHost Host { get; }

    public GameManager Profile { get; }

    /// <summary>
    /// Valid only once "MainMenu" has been loaded; Popup and Message depend on it too.
    /// </summary>
    public MainMenu Menu => MainMenu.Instance!;

    /// <summary>
    /// Inactive objects are included because pressing start switches the selection screen off, and
    /// tests still look at it afterwards.
    /// </summary>
    public LevelSelection Selection => Host.FindFirst<LevelSelection>(includeInactive: true)!;

    public StartGameButton StartButton => Selection.startGameButton;

    public BuyPopupCanvas Popup => Menu.buyPopupCanvas!;

    public CanvasMessage Message => Menu.canvasMessage!;

    public string SceneName => Host.Scenes.ActiveScene.Name;

    /// <summary>Every scene loaded from now on, by name.</summary>
    public List<string> RecordLoads()
    {
        var names = new List<string>();
        // The handler stays attached for the host's lifetime, so the returned list keeps growing
        // while the test runs.
        Host.Scenes.SceneLoaded += s => names.Add(s.Name);
        return names;
    }

    public void Frame() => Host.Step(0.02f);

    public void Run(float seconds)
    {
        // Steps whole frames until the time is reached, so it rounds up: 2.05 seconds takes 103
        // steps and advances 2.06. A test of a delay should keep more than one frame of distance
        // from it.
        for (var t = 0f; t < seconds; t += 0.02f)
        {
            Host.Step(0.02f);
        }
    }

    public TextLabel Label(string name) => Host.Find(name)!.GetComponent<TextLabel>()!;

    public Button Button(string name) => Host.Find(name)!.GetComponent<Button>()!;

    /// <summary>A press of the start button as the player makes it.</summary>
    public void PressStart() => StartButton._button!.Click();

    /// <summary>The start button on a locked difficulty, then Buy in the popup that asks.</summary>
    public void BuyShown()
    {
        PressStart();
        // Stops here when the shown difficulty is not for sale, since the press would then have
        // done something other than ask.
        Assert.True(Popup.GameObject.ActiveSelf, "the purchase popup asks first");
        Popup.OnBuy();
    }

    public void Dispose()
    {
        // The host goes first so that it is no longer using the directory when that is deleted.
        Host.Dispose();
        Directory.Delete(DataDirectory, recursive: true);
    }

    private static void BuildMenu(EngineHost h, Scene s)
    {
        var menuObject = h.CreateUnborn("Menu", s);
        menuObject.AddComponent<Canvas>();
        var menu = menuObject.AddComponent<MainMenu>();
        menu.continueButton = Child(h, s, menuObject, "Continue").AddComponent<Button>();
        // Bound by method name, as scene data would do it, so renaming or re-signing ContinueGame
        // is noticed by the tests that click the button.
        Bind(menu.continueButton.OnClick, menu, nameof(MainMenu.ContinueGame));
        menu.volumeSlider = Child(h, s, menuObject, "Volume").AddComponent<Slider>();
        var sensitivity = Child(h, s, menuObject, "Sensitivity").AddComponent<Slider>();
        // The range is widened before the menu starts; the sensitivities used, such as the default
        // 50, have to fit within it.
        sensitivity.MaxValue = 100f;
        menu.sensitivitySlider = sensitivity;

        var messageObject = Child(h, s, menuObject, "MessagePopup");
        // Switched off before the component is added, so the popup is first enabled when something
        // is shown. The purchase popup below follows the same order.
        messageObject.SetActive(false);
        var message = messageObject.AddComponent<CanvasMessage>();
        message.messageText = Child(h, s, messageObject, "MessageText").AddComponent<TextLabel>();
        menu.canvasMessage = message;

        var popupObject = Child(h, s, menuObject, "BuyPopup");
        popupObject.SetActive(false);
        var popup = popupObject.AddComponent<BuyPopupCanvas>();
        popup.messageText = Child(h, s, popupObject, "PopupText").AddComponent<TextLabel>();
        popup.priceText = Child(h, s, popupObject, "PopupPrice").AddComponent<TextLabel>();
        popup.priceIcon = Child(h, s, popupObject, "PopupIcon").AddComponent<Image>();
        popup.balanceAfterText = Child(h, s, popupObject, "PopupBalance").AddComponent<TextLabel>();
        menu.buyPopupCanvas = popup;

        var screen = Child(h, s, menuObject, "Selection");
        var selection = screen.AddComponent<LevelSelection>();
        selection.leftActSelect = Child(h, s, screen, "ActLeft").AddComponent<Button>();
        selection.rightActSelect = Child(h, s, screen, "ActRight").AddComponent<Button>();
        selection.actImage = Child(h, s, screen, "ActImage").AddComponent<Image>();
        selection.actTitleText = Child(h, s, screen, "ActTitle").AddComponent<TextLabel>();
        selection.standardModeButton = Child(h, s, screen, "Standard").AddComponent<Button>();
        selection.ghostModeButton = Child(h, s, screen, "Ghost").AddComponent<Button>();
        // Each canvas group sits on the mode button's own object, so it affects that button and
        // whatever lies beneath it.
        selection.standardModeCanvasGroup = selection.standardModeButton.GameObject.AddComponent<CanvasGroup>();
        selection.ghostModeCanvasGroup = selection.ghostModeButton.GameObject.AddComponent<CanvasGroup>();
        selection.modeDescText = Child(h, s, screen, "ModeDesc").AddComponent<TextLabel>();
        selection.leftDifficultySelect = Child(h, s, screen, "DifficultyLeft").AddComponent<Button>();
        selection.rightDifficultySelect = Child(h, s, screen, "DifficultyRight").AddComponent<Button>();
        selection.difficultyNameText = Child(h, s, screen, "DifficultyName").AddComponent<TextLabel>();
        selection.difficultyDescText = Child(h, s, screen, "DifficultyDesc").AddComponent<TextLabel>();

        var startObject = Child(h, s, screen, "StartButton");
        // StartGameButton needs a Button on its own object. Its _button field is not set here; the
        // component fills it in, and PressStart relies on that.
        startObject.AddComponent<Button>();
        var start = startObject.AddComponent<StartGameButton>();
        start._levelSelection = selection;
        start.playTextGO = Child(h, s, startObject, "PlayText");
        start.buyGroupGo = Child(h, s, startObject, "BuyGroup");
        start.priceText = Child(h, s, start.buyGroupGo, "Price").AddComponent<TextLabel>();
        start.currencyIcon = Child(h, s, start.buyGroupGo, "PriceIcon").AddComponent<Image>();
        start.comingSoonGO = Child(h, s, startObject, "ComingSoon");
        start.comingSoonGO.SetActive(false);
        // Hangs under the menu, not under the selection screen: the start press hides that screen,
        // and a child of it would vanish with it.
        start.lightVelmorra = Child(h, s, menuObject, "GhostLight");
        start.lightVelmorra.SetActive(false);
        start.startGameSfx = Sting;
        // The screen and its start button refer to each other, so both directions have to be set.
        selection.startGameButton = start;

        var balance = Child(h, s, menuObject, "Balance");
        balance.AddComponent<CurrencyUI>().currencyValueText = balance.AddComponent<TextLabel>();
        // The label is added first and VersionText joins it on the same object, where the
        // component finds the text to fill.
        Child(h, s, menuObject, "Version").AddComponent<TextLabel>().GameObject.AddComponent<VersionText>();
    }

    private static GameObject Child(EngineHost h, Scene s, GameObject parent, string name)
    {
        // The name is also the key for Host.Find, which Label and Button use, so names within the
        // menu have to stay distinct.
        var go = h.CreateUnborn(name, s);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 40);
        return go;
    }

    /// <summary>What the scene file's event binding does.</summary>
    public static void Bind(SceneEvent e, Component target, string operation) =>
        e.Bindings.Add(new SceneEventBinding(target, SceneEventBinding.FindOperation(target.GetType(), operation, null)!, null));
}
