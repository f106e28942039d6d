using Velmorra.Engine.Scenes;
using Velmorra.Game.GhostMode;

namespace Velmorra.Game.LevelFlow;

/// <summary>On the root of a cutscene: its timeline's events call these at the key moments.</summary>
public sealed class CanvasCutscene : Behaviour
{
    protected override void Start() => Time.TimeScale = 0f;

    public void FinishCutscene()
    {
        Time.TimeScale = 1f;
        GameObject.SetActive(false);
    }

    public void EnableAudio()
    {
        var flow = GameplayManager.Instance;
        if (flow != null && !flow.IsDestroyed)
        {
            flow.FinishCutscene();
        }
    }

    public void GameWinPanelStandard() => GameplayManager.Instance!.GameWinPanel();

    public void GameWinPanelGhostMode() => GhostModeGameplayManager.Instance!.GameWinPanel();
}
