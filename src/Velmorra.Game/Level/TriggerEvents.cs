using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;
using Velmorra.Game.LevelFlow;
using Velmorra.Game.Meta;

namespace Velmorra.Game.Level;

/// <summary>
/// A trigger volume that fires its event once when the player walks in; while the selected
/// difficulty's special requirement is unmet it shows a message instead and stays unused.
/// </summary>
public sealed class TriggerEvents : Behaviour
{
    public const string RequirementMessage = "Solve Raccoon Puzzle To Win!!";

    public SceneEvent interactEvent = new();
    public bool activated;
    public SceneEvent OnSaveEvent = new();

    protected override void OnTriggerEnter(Collider other)
    {
        var live = GameplayManager.In(Host);

        // Without a profile or a selection (a scene run on its own) there is no requirement to meet;
        // a profile left behind by another, finished game (a test's host) is not this game's.
        var requirement = GameManager.In(Host)?.currentSelectedLevel?.hasSpecialRequirement == true;
        if (requirement && live != null && !live.gotSecretEnding)
        {
            if (live.messageUI != null)
            {
                live.messageUI.GameObject.SetActive(true);
                live.messageUI.SetMessage(RequirementMessage);
            }

            return;
        }

        if (other.GameObject.CompareTag("Player") && !activated)
        {
            interactEvent.Invoke();
            activated = true;
        }
    }

    /// <summary>After the save loader has set <see cref="activated"/>: a fired trigger restores its consequences.</summary>
    public void LoadState()
    {
        if (activated)
        {
            OnSaveEvent.Invoke();
        }
    }
}
