using Velmorra.Engine.Animation;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;

namespace Velmorra.Game.Player;

/// <summary>The one-item hand: takes an item to an anchor in front of the camera, uses it up, drops it into the world.</summary>
public sealed class Inventory : Behaviour
{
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
        SetKinematic(item, false);
        ShowDropButton(false);
        CurrentItem = null;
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
