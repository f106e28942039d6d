using Velmorra.Engine.Scenes;

namespace Velmorra.Game.GhostMode;

/// <summary>The ghost-mode level flow. For now only what cutscenes call; the mode itself comes with its levels.</summary>
public class GhostModeGameplayManager : Behaviour
{
    public static GhostModeGameplayManager? Instance;

    public GameObject? gameWinPanel;

    protected override void Awake() => Instance = this;

    public void GameWinPanel() => gameWinPanel?.SetActive(true);
}
