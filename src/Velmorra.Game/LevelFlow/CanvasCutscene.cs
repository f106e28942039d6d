using Velmorra.Engine.Audio;
using Velmorra.Engine.Scenes;
using Velmorra.Game.GhostMode;

namespace Velmorra.Game.LevelFlow;

/// <summary>On the root of a cutscene: its timeline's events call these at the key moments.</summary>
public sealed class CanvasCutscene : Behaviour
{
    /// <summary>The music carries on under a cutscene at this share of its volume.</summary>
    public const float MusicDuck = 0.3f;

    protected override void Start()
    {
        Time.TimeScale = 0f;
        Host.Audio().MusicDuck = MusicDuck;
    }

    public void FinishCutscene()
    {
        Time.TimeScale = 1f;
        GameObject.SetActive(false);
    }

    // However the cutscene ends (its own end, a skip, the level leaving), the music comes back.
    protected override void OnDisable() => Host.Audio().MusicDuck = 1f;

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
