/*
 * Checks padlocks in a fresh InteractionRoom per test, both alone and together with the door they
 * hold. A typical test takes an item, calls UseOn to aim at a padlock and press interact, then
 * reads the padlock, its rigid body, the hand's clip and the recorded sounds. Opening a padlock
 * lowers its door's locksCount by one, and the door's body stays kinematic while the count is
 * above zero. The door's own key lock is a further condition, so the later tests combine the two
 * in different orders.
 */
using System.Numerics;
using Velmorra.Engine.Animation;
using Velmorra.Engine.Diagnostics;
using Velmorra.Engine.Physics;
using Velmorra.Game.Level;
using Velmorra.Game.Tests.Player;
using Lock = Velmorra.Game.Level.Lock;

namespace Velmorra.Game.Tests.Level;

/// <summary>Padlocks in the fixture room: the right item opens them, they fall, and they let their door go.</summary>
public class LockTests
{
    /// <summary>
    /// Stands 1.5 units from the padlock on its negative z side and looks straight at it. The ray
    /// cast is checked before the press, so a test that expects nothing to happen cannot pass
    /// merely because the aim missed.
    /// </summary>
    private static void UseOn(InteractionRoom room, string padlock)
    {
        var at = room.Object(padlock).Transform.Position;
        room.LookFrom(at.X, at.Z - 1.5f, at);
        Assert.Same(room.Object(padlock), room.Interact.RayCastCheck());
        room.Press("Interact");
    }

    private static ClipPlayer Hand(InteractionRoom room) => room.Get<ClipPlayer>("Hand");

    [Fact]
    public void The_right_item_opens_the_padlock_which_drops_while_its_shackle_springs()
    {
        using var room = new InteractionRoom();
        var padlock = room.Get<Lock>("CutLock");
        var door = room.Get<Door>("FrontDoor");
        // Read before the press, because the padlock starts to fall once it is open and the sound
        // must come from where it hung.
        var hangsAt = padlock.Transform.Position;
        room.Take("BoltCutter");
        UseOn(room, "CutLock");

        Assert.True(padlock.isOpen);
        // The FrontDoor starts with two padlocks, so one is left after this.
        Assert.Equal(1, door.locksCount);
        var sound = Assert.Single(room.PlaysOf("padlock_unlock"));
        Assert.True(Vector3.Distance(hangsAt, sound.Position) < 1e-3f);
        Assert.False(padlock.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Same(padlock.GetComponent<ClipPlayer>(), padlock.lockAnimation);
        Assert.True(padlock.lockAnimation!.IsPlaying("PadlockUnlock"));
        Assert.True(Hand(room).IsPlaying("HandCut"));
        Assert.Equal(2, room.Inventory.CurrentItemID); // the cutter is not used up
        Assert.True(door.GetComponent<Rigidbody>()!.IsKinematic, "one padlock still holds the door");

        room.Run(2);
        // After two seconds the padlock lies near the floor, which shows that the body was really
        // handed to physics.
        Assert.InRange(padlock.Transform.Position.Y, 0f, 0.2f);
    }

    /// <summary>
    /// The hand clip must play even though the item is already gone from the inventory and
    /// destroyed.
    /// </summary>
    [Fact]
    public void A_padlock_that_uses_the_item_up_takes_it_first_and_still_moves_the_hand()
    {
        using var room = new InteractionRoom();
        room.Take("Crowbar");
        var crowbar = room.Object("Crowbar");
        UseOn(room, "PryLock");

        Assert.True(room.Get<Lock>("PryLock").isOpen);
        Assert.Equal(-1, room.Inventory.CurrentItemID);
        Assert.True(crowbar.IsDestroyed);
        Assert.True(Hand(room).IsPlaying("HandPry"));
    }

    /// <summary>
    /// The three cases are no item, an item that fits another padlock, and a door key. None may
    /// change the padlock, the door's count or the inventory.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Crowbar")]
    [InlineData("StudyKey")]
    public void A_wrong_item_or_an_empty_hand_leaves_the_padlock_shut(string? held)
    {
        using var room = new InteractionRoom();
        if (held != null)
        {
            room.Take(held);
        }

        // Read before the attempt because it differs by case; comparing with it later shows that a
        // wrong item is kept.
        var id = room.Inventory.CurrentItemID;
        UseOn(room, "CutLock");
        room.Step();

        var padlock = room.Get<Lock>("CutLock");
        Assert.False(padlock.isOpen);
        Assert.True(padlock.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(2, room.Get<Door>("FrontDoor").locksCount);
        Assert.Equal(id, room.Inventory.CurrentItemID);
        Assert.Empty(room.PlaysOf("padlock_unlock"));
        Assert.False(Hand(room).IsPlaying());
    }

    /// <summary>
    /// The flag is set by hand, without LoadState, so the body is still kinematic. It would be
    /// released if the press opened the padlock a second time.
    /// </summary>
    [Fact]
    public void An_open_padlock_ignores_the_right_item()
    {
        using var room = new InteractionRoom();
        var padlock = room.Get<Lock>("LooseLock");
        padlock.isOpen = true;
        room.Take("BoltCutter");
        UseOn(room, "LooseLock");
        Assert.Empty(room.PlaysOf("padlock_unlock"));
        Assert.True(padlock.GetComponent<Rigidbody>()!.IsKinematic);
    }

    /// <summary>
    /// The count goes from 2 to 1 to 0, and the body is released only at 0. The key lock is
    /// untouched by this, so the door still rattles until the key is used, and opens on the press
    /// after that.
    /// </summary>
    [Fact]
    public void Two_padlocks_and_a_key_hold_the_front_door_until_all_three_are_dealt_with()
    {
        using var room = new InteractionRoom();
        var door = room.Get<Door>("FrontDoor");
        var body = door.GetComponent<Rigidbody>()!;
        var face = room.Part("FrontDoor", "Hinge/Leaf/SideA").GetComponent<DoorSiders>()!;

        room.Take("BoltCutter");
        UseOn(room, "CutLock");
        Assert.Equal(1, door.locksCount);
        Assert.True(body.IsKinematic);

        room.Take("Crowbar");
        UseOn(room, "PryLock");
        Assert.Equal(0, door.locksCount);
        Assert.False(body.IsKinematic, "released exactly when the last padlock opens");
        room.Run(1);

        // Still locked: the key turns it, and the door opens on the press after that.
        face.InteractWithDoor();
        Assert.True(room.Part("FrontDoor", "Hinge").GetComponent<ClipPlayer>()!.IsPlaying("DoorTryOpen"));
        // The rattle clip has to end first, or the press with the key would be ignored.
        room.Run(0.6);
        room.Take("StudyKey");
        // Half a unit above the face's origin; the ray cast below confirms that this point hits
        // side A.
        var aim = room.Part("FrontDoor", "Hinge/Leaf/SideA").Transform.Position + new Vector3(0, 0.5f, 0);
        room.LookFrom(aim.X, aim.Z - 1.5f, aim);
        Assert.Same(face.GameObject, room.Interact.RayCastCheck());
        room.Press("Interact");
        Assert.False(door.locked);
        Assert.Equal(0, door.state);
        room.Press("Interact");
        Assert.Equal(1, door.state);
    }

    [Fact]
    public void A_padlock_with_its_key_turned_first_still_holds_the_door()
    {
        using var room = new InteractionRoom();
        var door = room.Get<Door>("FrontDoor");
        room.Take("StudyKey");
        var aim = room.Part("FrontDoor", "Hinge/Leaf/SideA").Transform.Position + new Vector3(0, 0.5f, 0);
        room.LookFrom(aim.X, aim.Z - 1.5f, aim);
        room.Press("Interact");
        Assert.False(door.locked);

        room.Press("Interact");
        Assert.Equal(0, door.state);
        // Only the second press rattles. The first one turned the key, which makes no door_locked
        // sound.
        Assert.Single(room.PlaysOf("door_locked"));
    }

    /// <summary>
    /// Starting from a count of 0, opening a padlock brings it to -1. The body is released at or
    /// below zero, but the door opens only when the count is exactly zero, so it still rattles.
    /// </summary>
    [Fact]
    public void More_padlocks_than_the_count_release_the_body_but_keep_the_door_held()
    {
        using var room = new InteractionRoom();
        var door = room.Get<Door>("FrontDoor");
        door.locked = false;
        door.locksCount = 0;
        room.Take("BoltCutter");
        UseOn(room, "CutLock");

        Assert.Equal(-1, door.locksCount);
        Assert.False(door.GetComponent<Rigidbody>()!.IsKinematic);
        door.InteractDoor(0);
        Assert.Equal(0, door.state);
        Assert.Single(room.PlaysOf("door_locked"));
    }

    /// <summary>
    /// The LooseLock belongs to no door, so opening it must work without a count to lower and must
    /// not log an error.
    /// </summary>
    [Fact]
    public void A_padlock_without_a_door_still_opens_and_falls()
    {
        using var room = new InteractionRoom();
        var padlock = room.Get<Lock>("LooseLock");
        room.Take("BoltCutter");
        UseOn(room, "LooseLock");
        Assert.True(padlock.isOpen);
        Assert.True(padlock.lockAnimation!.IsPlaying("PadlockUnlock"));
        room.Run(1.5);
        Assert.True(padlock.Transform.Position.Y < 0.2f);
        Assert.DoesNotContain(room.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The BareLock has no rigid body. It still opens and makes its sound, but the fall and the
    /// shackle clip are left out and one log line tells why.
    /// </summary>
    [Fact]
    public void A_padlock_without_a_body_opens_says_so_once_and_does_not_move()
    {
        using var room = new InteractionRoom();
        var padlock = room.Get<Lock>("BareLock");
        room.Take("BoltCutter");
        UseOn(room, "BareLock");

        Assert.True(padlock.isOpen);
        Assert.Single(room.PlaysOf("padlock_unlock"));
        Assert.False(padlock.lockAnimation!.IsPlaying());
        Assert.Equal(1, room.Host.Log.Count("Padlock 'BareLock' has no rigid body to fall with."));
    }

    /// <summary>
    /// LoadState applies only the padlock's own pose: it leaves the door's count at 2, because the
    /// door restores its count itself, and it plays no sound. Lowering the count here would count
    /// the padlock twice after a load.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_restored_padlock_falls_only_if_it_was_open(bool open)
    {
        using var room = new InteractionRoom();
        var padlock = room.Get<Lock>("CutLock");
        padlock.isOpen = open;
        padlock.LoadState();
        Assert.Equal(!open, padlock.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(open, padlock.lockAnimation!.IsPlaying("PadlockUnlock"));
        Assert.Equal(2, room.Get<Door>("FrontDoor").locksCount);
        Assert.Empty(room.Audio.Plays);
    }
}
