using Velmorra.Engine.Audio;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;
using Velmorra.Game.Level;
using Velmorra.Game.LevelFlow;
using Lock = Velmorra.Game.Level.Lock;

namespace Velmorra.Game.Player;

/// <summary>
/// The player's hand on the world: one ray along the view lights the interact button while it
/// points at something usable, and a press hands the thing to whatever it is — a scripted
/// event, an item, a padlock, a door, or the ghost.
/// </summary>
public sealed class Interact : Behaviour
{
    public float rayDistance = 2f;
    [LayerMaskField]
    public int interactLayers = LayerMask.Everything;
    public string interactTag = string.Empty;
    public string enemyTag = string.Empty;
    public Inventory inventory = null!;
    public Image? interactButton;
    public PlayerController player = null!;

    /// <summary>What the ray found this frame (null after a press used it); the HUD's prompt reads it.</summary>
    public GameObject? CurrentTarget;

    protected override void Awake() => player = inventory.GetComponent<PlayerController>()!;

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

        // The same frame's ray would find the same thing again; use what it found.
        CurrentTarget = null;
        Use(target);
    }

    /// <summary>The usable object straight ahead (tagged usable or the ghost), or null.</summary>
    public GameObject? RayCastCheck()
    {
        if (!PhysicsWorld.For(Host).Raycast(Transform.Position, Transform.Forward, out var hit, rayDistance, interactLayers))
        {
            return null;
        }

        // The collider's own object decides, never a parent of it.
        var go = hit.GameObject;
        return go.Tag == interactTag || go.Tag == enemyTag ? go : null;
    }

    private void Use(GameObject target)
    {
        var call = target.GetComponent<InteractCallEvent>();
        if (call != null)
        {
            call.InteractCall();
            return;
        }

        var item = target.GetComponent<Item>();
        if (item != null)
        {
            PickUp(item, target);
            return;
        }

        var padlock = target.GetComponent<Lock>();
        if (padlock != null)
        {
            if (inventory.CurrentItemID == padlock.needItem && !padlock.isOpen)
            {
                if (padlock.removeAfterOpen)
                {
                    inventory.RemoveItem();
                }

                if (padlock.playItemAnim)
                {
                    player.inventory.PlayItemAnim(padlock.itemAnimation);
                }

                padlock.UnlockLock();
            }

            return;
        }

        var side = target.GetComponent<DoorSiders>();
        if (side != null)
        {
            var door = side.genDoor;
            if (door.locked && inventory.CurrentItemID == door.keyID)
            {
                // The key turns; opening needs another press.
                inventory.RemoveItem();
                door.UnlockDoor();
            }
            else
            {
                side.InteractWithDoor();
            }

            return;
        }

        var enemy = target.GetComponent<Enemy.Enemy>();
        if (enemy != null && inventory.CurrentItemID == enemy.penjinakItemId)
        {
            inventory.RemoveItem();
            enemy.SetanJinak();
        }
    }

    private void PickUp(Item item, GameObject target)
    {
        AudioSystem.For(Host).PlayClipAtPoint(item.pickupSound, Transform.Position);
        inventory.AddItem(item.itemID, target);
        if (GameplayManager.In(Host) is { } flow)
        {
            flow.SetHint(item.isProgressiveItem);
        }
    }

    private void ShowButton(bool visible)
    {
        if (interactButton != null)
        {
            interactButton.Enabled = visible;
        }
    }
}
