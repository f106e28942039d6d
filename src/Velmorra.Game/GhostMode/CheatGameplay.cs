/*
 * Connects a button on the same object to a click that flips one of two switches, chosen by
 * cheatType: the active flag of the level flow's enemy object, or the ghost-mode manager's
 * stopCounting.
 */
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;
using Velmorra.Game.LevelFlow;

namespace Velmorra.Game.GhostMode;

/// <summary>A debug button: hides the standard-mode ghost or freezes the escape timer. Gone from release builds.</summary>
public sealed class CheatGameplay : Behaviour
{
    public CheatType cheatType;
    public Button? _button;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(CheatClick);
        if (!Host.App.IsDebugBuild)
        {
            Destroy(GameObject);
        }
    }

    public void CheatClick()
    {
        switch (cheatType)
        {
            case CheatType.DISABLE_VELMORRA:
                // The flow is looked up at each click; without one, or without an enemy in it, the
                // click does nothing.
                if (GameplayManager.In(Host) is { } flow && flow.enemy != null)
                {
                    flow.enemy.GameObject.SetActive(!flow.enemy.GameObject.ActiveSelf);
                }

                break;
            case CheatType.PAUSE_TIMER_GHOST_MODE:
                if (GhostModeGameplayManager.In(Host) is { } ghostFlow)
                {
                    // While this is true PreyEscaping returns before subtracting time, so alerts
                    // and loss wait too; a second click resumes the countdown.
                    ghostFlow.stopCounting = !ghostFlow.stopCounting;
                }

                break;
        }
    }
}
