using Velmorra.Engine.Animation;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Scenes;
using Velmorra.Game.GhostMode;

namespace Velmorra.Game.LevelFlow;

/// <summary>On the root of a cutscene: its timeline's events call these at the key moments.</summary>
public sealed class CanvasCutscene : Behaviour
{
    /// <summary>The music carries on under a cutscene at this share of its volume.</summary>
    public const float MusicDuck = 0.3f;

    /// <summary>The virtual button that skips a cutscene (Escape and Space, a pad's B; the on-screen skip button calls <see cref="Skip"/>).</summary>
    public const string SkipButtonName = "Skip";

    protected override void Start()
    {
        Time.TimeScale = 0f;
        AudioSystem.For(Host).MusicDuck = MusicDuck;

        // A continued level has seen its opening: it goes once the first second's fade is over.
        var flow = GameplayManager.Instance;
        if (flow != null && !flow.IsDestroyed && ReferenceEquals(flow.cutsceneOpening, GameObject)
            && flow.GetComponent<Level.SaveGameManager>() is { Loaded: true })
        {
            Skip();
        }
    }

    protected override void Update()
    {
        if (Input.GetButtonDown(SkipButtonName))
        {
            Skip();
        }
    }

    /// <summary>Ends the cutscene now as its own end would: its remaining events (the sounds back, the win panel, the finish) still happen.</summary>
    public void Skip()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }

        var timeline = GetComponent<TimelinePlayer>();
        if (timeline == null || !timeline.SkipToEnd())
        {
            FinishCutscene();
        }
    }

    public void FinishCutscene()
    {
        Time.TimeScale = 1f;
        GameObject.SetActive(false);
    }

    // However the cutscene ends (its own end, a skip, the level leaving), the music comes back.
    protected override void OnDisable() => AudioSystem.For(Host).MusicDuck = 1f;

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
