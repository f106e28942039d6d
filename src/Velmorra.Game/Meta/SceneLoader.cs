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
        sceneName = isStartScene ? mainMenuSceneName : Host.Prefs.GetString("SceneName", string.Empty);

    protected override void Start() => StartCoroutine(SceneLoad());

    public IEnumerator SceneLoad()
    {
        var operation = Host.Scenes.LoadSceneAsync(sceneName);
        if (operation == null)
        {
            // A stored name that is not a scene (an old or damaged preference): go to the menu instead of hanging here.
            if (sceneName != mainMenuSceneName)
            {
                Debug.Error($"Scene '{sceneName}' cannot be loaded; going to '{mainMenuSceneName}'.");
                operation = Host.Scenes.LoadSceneAsync(mainMenuSceneName);
            }

            if (operation == null)
            {
                yield break;
            }
        }

        while (!operation.IsDone)
        {
            if (loadingBar != null)
            {
                loadingBar.FillAmount = operation.Progress / 0.9f;
            }

            yield return null;
        }
    }
}
