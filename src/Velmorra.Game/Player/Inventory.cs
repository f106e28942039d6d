using Velmorra.Engine.Animation;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;

namespace Velmorra.Game.Player;

/// <summary>The one-item hand: takes an item to an anchor in front of the camera, uses it up, drops it into the world.</summary>
public sealed class Inventory : Behaviour
{
    /// <summary>How far a dropped item stays from the wall in front of the player.</summary>
    private const float DropClearance = 0.3f;

    public Transform[] handsPos = [];
    public ItemsDatabase database = null!;
    public int CurrentItemID = -1;
    public GameObject? CurrentItem;
    public int itemCameraLayerID;
    public int itemLayerID;
    public int currentHandPos;
    public Image? DropButton;

    protected override void Awake()
    {
        ShowDropButton(false);
        CurrentItemID = -1;
    }

    public void AddItem(int ID, GameObject ItemGO)
    {
        if (CurrentItem != null)
        {
            DropItem();
        }

        var record = GetDatabaseID(ID);
        if (record < 0 || database.Items[record].handPosID < 0 || database.Items[record].handPosID >= handsPos.Length)
        {
            // An item the catalogue does not know has no anchor: leave it where it lies.
            Debug.Error($"Item {ID} ('{ItemGO.Name}') has no hand anchor in the items database.");
            return;
        }

        CurrentItemID = ID;
        CurrentItem = ItemGO;
        SetKinematic(ItemGO, true);
        currentHandPos = database.Items[record].handPosID;
        var anchor = handsPos[currentHandPos];
        ItemGO.Transform.SetParent(anchor, worldPositionStays: true);
        ItemGO.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        ItemGO.Transform.Rotation = anchor.Rotation;
        ItemGO.Layer = itemCameraLayerID;
        ShowDropButton(true);
    }

    public void RemoveItem()
    {
        if (CurrentItem == null)
        {
            return;
        }

        Destroy(CurrentItem);
        CurrentItemID = -1;
        ShowDropButton(false);
        CurrentItem = null;
    }

    public void PlayItemAnim(string animName)
    {
        if (currentHandPos >= 0 && currentHandPos < handsPos.Length)
        {
            handsPos[currentHandPos].GameObject.GetComponent<ClipPlayer>()?.Play(animName);
        }
    }

    public void DropItem()
    {
        if (CurrentItem == null)
        {
            return;
        }

        var item = CurrentItem;
        item.Layer = itemLayerID;
        CurrentItemID = -1;
        item.Transform.SetParent(null, worldPositionStays: true);
        KeepOnPlayersSide(item);
        SetKinematic(item, false);
        ShowDropButton(false);
        CurrentItem = null;
    }

    /// <summary>
    /// The hand reaches half a metre ahead of the eye: standing against a wall or a shut door, a
    /// dropped item (by hand or by her catch) would start on its far side and fall into a room that
    /// may be locked, taking the way out with it. It is brought back to the player's side.
    /// </summary>
    private void KeepOnPlayersSide(GameObject item)
    {
        if (GetComponent<PlayerController>() is not { cameraTransform: { } head } player)
        {
            return;
        }

        var eye = head.Position;
        var toItem = item.Transform.Position - eye;
        var reach = toItem.Length();
        if (reach < 1e-4f)
        {
            return;
        }

        var along = toItem / reach;
        if (PhysicsWorld.For(Host).Raycast(eye, along, out var hit, reach + DropClearance, player.obstacleLayers))
        {
            item.Transform.Position = eye + (along * MathF.Max(0f, hit.Distance - DropClearance));
        }
    }

    public int GetDatabaseID(int id)
    {
        for (var i = 0; i < database.Items.Count; i++)
        {
            if (database.Items[i].id == id)
            {
                return i;
            }
        }

        return -1;
    }

    private static void SetKinematic(GameObject go, bool kinematic)
    {
        var body = go.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.IsKinematic = kinematic;
        }
    }

    /// <summary>In a hiding place nothing can be dropped, so the drop button goes while the player hides.</summary>
    public void ShowDropButtonWhileHidden(bool hidden) => ShowDropButton(!hidden && CurrentItem != null);

    private void ShowDropButton(bool visible)
    {
        if (DropButton != null)
        {
            DropButton.Enabled = visible;
        }
    }
}
