using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Meta;

/// <summary>Which page of the menu is up: the main buttons, the selection screen or the settings; closes the popups.</summary>
public sealed class MenuScreens : Behaviour
{
    public GameObject? mainPanel;
    public GameObject? selectionScreen;
    public GameObject? settingsPanel;
    public GameObject? messagePopup;
    public GameObject? buyPopup;

    public void OpenSelection() => Show(selectionScreen);

    public void OpenSettings() => Show(settingsPanel);

    public void BackToMain() => Show(mainPanel);

    public void CloseMessage() => messagePopup?.SetActive(false);

    public void CloseBuyPopup() => buyPopup?.SetActive(false);

    private void Show(GameObject? page)
    {
        mainPanel?.SetActive(page == mainPanel);
        selectionScreen?.SetActive(page == selectionScreen);
        settingsPanel?.SetActive(page == settingsPanel);
    }
}
