using System.Collections;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;

namespace Velmorra.Game.Meta;

/// <summary>Loads the next scene behind a progress bar: the main menu from the start scene, otherwise the stored "SceneName".</summary>
public sealed class SceneLoader : Behaviour
{
    public bool isStartScene;
    public string sceneName = string.Empty;
    public string mainMenuSceneName = "MainMenu";
    public Image? loadingBar;

    protected override void Awake() =>
        sceneName = isStartScene ? mainMenuSceneName : Host.Prefs.GetString(PreferenceKeys.SceneName, string.Empty);

    protected override void Start() => StartCoroutine(SceneLoad());

    public IEnumerator SceneLoad()
    {
        var operation = Host.Scenes.LoadSceneAsync(sceneName);
        while (operation != null && !operation.IsDone)
        {
            if (loadingBar != null)
            {
                loadingBar.FillAmount = operation.Progress / 0.9f;
            }

            yield return null;
        }

        // A name that is no scene (an old or damaged preference) or a scene that would not build:
        // back to the menu with a word for the player, instead of waiting here for ever.
        if ((operation == null || operation.Error != null) && sceneName != mainMenuSceneName)
        {
            Debug.Error($"Scene '{sceneName}' cannot be loaded; going to '{mainMenuSceneName}'.");
            if (sceneName.Length > 0)
            {
                MenuNotice.For(Host).Post(LevelEntry.CouldNotOpenText);
            }

            sceneName = mainMenuSceneName;
            StartCoroutine(SceneLoad());
        }
    }
}
