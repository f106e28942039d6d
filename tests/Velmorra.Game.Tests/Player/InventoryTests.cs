/*
 * Tests the inventory on a bare EngineHost with objects built in code, without a loaded scene. The
 * constructor lays a floor, fills an ItemsDatabase, gives the player two hand anchors and wires
 * them into the Inventory. Item then creates a physical object to pick up, and Run advances the
 * simulation so that a test can check what happens to it while held or after a drop. xUnit
 * constructs the class anew for each test, so no test sees another's items.
 */
using System.Numerics;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;
using Velmorra.Game.Player;

namespace Velmorra.Game.Tests.Player;

public class InventoryTests
{
    /// <summary>
    /// The two layers have to differ, or the tests could not tell a held item from a released one.
    /// </summary>
    private const int HeldLayer = 7;
    private const int ItemLayer = 8;

    private readonly EngineHost _host = new();
    private readonly Inventory _inventory;
    private readonly Transform _leftHand;
    private readonly Transform _rightHand;

    public InventoryTests()
    {
        var floor = _host.CreateObject("Floor");
        // The box is 1 unit high and centred at -0.5, which puts the walking surface at y = 0.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);

        var db = _host.CreateObject("Database").AddComponent<ItemsDatabase>();
        db.Items.Add(new Database { name = "key", id = 1, handPosID = 0 });
        db.Items.Add(new Database { name = "cutter", id = 2, handPosID = 1 });
        // Repeats id 2 with a different anchor, so that a lookup that took the last match would be
        // noticed.
        db.Items.Add(new Database { name = "cutter again", id = 2, handPosID = 0 });

        var player = _host.CreateObject("Player");
        player.Transform.Position = new Vector3(0, 1.5f, 0);
        // The player's yaw, and the right hand's tilt below, give the anchors a rotation of their
        // own. Without them, an item that was never aligned to the hand could still pass the
        // rotation checks.
        player.Transform.EulerAngles = new Vector3(0, 30, 0);
        _leftHand = _host.CreateObject("LeftHand", player.Transform).Transform;
        _leftHand.LocalPosition = new Vector3(-0.3f, 0, 0.5f);
        _rightHand = _host.CreateObject("RightHand", player.Transform).Transform;
        _rightHand.LocalPosition = new Vector3(0.3f, 0, 0.5f);
        _rightHand.LocalEulerAngles = new Vector3(10, 0, 0);

        var dropButton = _host.CreateObject("DropButton").AddComponent<Image>();
        _inventory = player.AddComponent<Inventory>();
        _inventory.handsPos = [_leftHand, _rightHand];
        _inventory.database = db;
        _inventory.itemCameraLayerID = HeldLayer;
        _inventory.itemLayerID = ItemLayer;
        _inventory.DropButton = dropButton;
        // Starts disabled, so finding it enabled after AddItem shows that the inventory switched
        // it on.
        _inventory.DropButton.Enabled = false;
    }

    /// <summary>
    /// Makes an item as it lies in the world: on the item layer, with a non-kinematic body and a
    /// 0.2 cube as collider. A centre at y = 0.1 therefore rests exactly on the floor.
    /// </summary>
    private GameObject Item(string name, Vector3 position)
    {
        var go = _host.CreateObject(name);
        go.Layer = ItemLayer;
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        go.AddComponent<Rigidbody>();
        return go;
    }

    private void Run(float seconds)
    {
        // Steps in fixed frames of 0.02, so 0.5 seconds is about 25 frames; rounding in the float
        // sum can add one more.
        for (var t = 0f; t < seconds; t += 0.02f)
        {
            _host.Step(0.02f);
        }
    }

    [Fact]
    public void Taking_an_item_holds_it_at_its_anchor_kinematic_on_the_held_layer()
    {
        var cutter = Item("Cutter", new Vector3(3, 0.1f, 3));
        // Lets the body take part in the physics first, so that the pickup has to take over an
        // object already being simulated.
        Run(0.1f);
        _inventory.AddItem(2, cutter);

        Assert.Equal(2, _inventory.CurrentItemID);
        Assert.Same(_rightHand, cutter.Transform.Parent);
        Assert.Equal(Vector3.Zero, cutter.Transform.LocalPosition);
        Assert.True(Rotation.Angle(_rightHand.Rotation, cutter.Transform.Rotation) < 0.01f);
        Assert.Equal(HeldLayer, cutter.Layer);
        Assert.True(cutter.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(_inventory.DropButton!.Enabled);

        // Held, it stays in the hand while the physics runs.
        Run(0.5f);
        Assert.Same(_rightHand, cutter.Transform.Parent);
        Assert.Equal(Vector3.Zero, cutter.Transform.LocalPosition);
    }

    [Fact]
    public void A_second_item_drops_the_first_where_it_was_held()
    {
        var key = Item("Key", new Vector3(2, 0.1f, 0));
        var cutter = Item("Cutter", new Vector3(-2, 0.1f, 0));
        _inventory.AddItem(1, key);
        // The pose is captured while the key hangs in the left hand. Losing its parent must keep
        // this world pose and not put the key back where it was picked up.
        var heldAt = key.Transform.Position;
        var heldRotation = key.Transform.Rotation;

        _inventory.AddItem(2, cutter);

        Assert.Null(key.Transform.Parent);
        Assert.True(Vector3.Distance(heldAt, key.Transform.Position) < 1e-4f);
        Assert.True(Rotation.Angle(heldRotation, key.Transform.Rotation) < 0.01f);
        Assert.Equal(ItemLayer, key.Layer);
        Assert.False(key.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Same(cutter, _inventory.CurrentItem);
    }

    [Fact]
    public void A_dropped_item_falls_and_comes_to_rest_on_the_floor()
    {
        var key = Item("Key", new Vector3(2, 0.1f, 0));
        _inventory.AddItem(1, key);
        _inventory.DropItem();

        Assert.Equal(-1, _inventory.CurrentItemID);
        Assert.Null(_inventory.CurrentItem);
        Assert.False(_inventory.DropButton!.Enabled);

        // The key falls from the hand's height of 1.5, and three seconds leave it time to settle.
        // The left hand is turned about the vertical axis alone, so the cube lands flat with its
        // centre at half its size, 0.1, and the range allows 0.02 either way.
        Run(3f);
        var body = key.GetComponent<Rigidbody>()!;
        Assert.InRange(key.Transform.Position.Y, 0.08f, 0.12f);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        Assert.Equal(ItemLayer, key.Layer);
    }

    [Fact]
    public void Removing_and_dropping_with_an_empty_hand_change_nothing()
    {
        // Both calls must accept an empty hand: the id stays at -1 and the button stays off,
        // without an exception.
        _inventory.RemoveItem();
        _inventory.DropItem();
        Assert.Equal(-1, _inventory.CurrentItemID);
        Assert.False(_inventory.DropButton!.Enabled);
        Assert.Null(_inventory.CurrentItem);
    }

    [Fact]
    public void Removing_the_held_item_destroys_it_and_keeps_the_anchor_for_item_clips()
    {
        var cutter = Item("Cutter", new Vector3(2, 0.1f, 0));
        _inventory.AddItem(2, cutter);
        _inventory.RemoveItem();
        Assert.True(cutter.IsDestroyed);
        Assert.Equal(-1, _inventory.CurrentItemID);
        // currentHandPos keeps the cutter's anchor, 1, even though the item id is already back at
        // -1. Code that plays an item clip after the removal can still tell which hand to use.
        Assert.Equal(1, _inventory.currentHandPos);
    }

    [Fact]
    public void The_first_record_of_an_id_decides_the_anchor_and_an_unknown_id_is_refused()
    {
        // Two records carry id 2. The result 1 points to the earlier one, whose list index and
        // handPosID are both 1; the later one has index 2 and handPosID 0.
        Assert.Equal(1, _inventory.GetDatabaseID(2));
        Assert.Equal(-1, _inventory.GetDatabaseID(99));

        var stray = Item("Stray", new Vector3(1, 0.1f, 1));
        // An id missing from the database leaves the object unparented in the world and the hand
        // empty, and the refusal is logged with the id.
        _inventory.AddItem(99, stray);
        Assert.Equal(-1, _inventory.CurrentItemID);
        Assert.Null(stray.Transform.Parent);
        Assert.Contains(_host.Log.Lines, l => l.Text.Contains("Item 99", StringComparison.Ordinal));
    }
}
