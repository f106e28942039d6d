using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;
using Velmorra.Game.Level;
using Velmorra.Game.Player;

namespace Velmorra.Game.GhostMode;

/// <summary>
/// The ghost's reach: a ray along the view lights the interact button while it meets something
/// usable, and "Interact" hands it the press — a scripted object (a lid, the prey) or a door.
/// </summary>
public sealed class GhostModeInteract : Behaviour
{
    public float rayDistance = 2f;
    [LayerMaskField]
    public int interactLayers = LayerMask.Everything;
    public string interactTag = string.Empty;
    public string enemyTag = string.Empty;
    public Image? interactButton;

    /// <summary>What the ray found this frame (null after a press used it); the HUD's prompt reads it.</summary>
    public GameObject? CurrentTarget;

    protected override void Update()
    {
        var target = RayCastCheck();
        CurrentTarget = target;
        if (target == null)
        {
            ShowButton(false);
            return;
        }

        ShowButton(true);

        // A press meant for the pause panel (a pad's A) must not reach into the stopped world.
        if (!Input.GetButtonDown("Interact") || Time.TimeScale == 0f)
        {
            return;
        }

        CurrentTarget = null;

        var call = target.GetComponent<InteractCallEvent>();
        if (call != null)
        {
            call.InteractCall();
            return;
        }

        target.GetComponent<DoorSiders>()?.InteractWithDoor();
    }

    /// <summary>The usable object straight ahead, or null; an untagged hit hides what lies behind it.</summary>
    public GameObject? RayCastCheck()
    {
        if (!PhysicsWorld.For(Host).Raycast(Transform.Position, Transform.Forward, out var hit, rayDistance, interactLayers))
        {
            return null;
        }

        var go = hit.GameObject;
        return go.Tag == interactTag || go.Tag == enemyTag ? go : null;
    }

    private void ShowButton(bool visible)
    {
        if (interactButton != null)
        {
            interactButton.Enabled = visible;
        }
    }
}
