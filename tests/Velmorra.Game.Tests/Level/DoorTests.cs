/*
 * Checks the door prefab in a fresh InteractionRoom per test. Some tests go the player's way, with
 * LookFrom to aim and Press to interact, while others call a face's InteractWithDoor or the door's
 * own methods to leave aiming out of it. Results are read from the door's state (0 shut, 1 opened
 * from side A, 2 opened from side B), from the clip on its hinge and from the recorded sounds.
 * Since a door ignores presses while a clip plays, the tests run the room long enough for one clip
 * to end before the next press.
 */
using System.Numerics;
using Velmorra.Engine.Animation;
using Velmorra.Engine.Content;
using Velmorra.Engine.Navigation;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;
using Velmorra.Game.Level;
using Velmorra.Game.Tests.Player;

namespace Velmorra.Game.Tests.Level;

/// <summary>The door prefab in the fixture room: swinging from either side, closing, keys, and refusals.</summary>
public class DoorTests
{
    private static ClipPlayer Hinge(InteractionRoom room, string door) => room.Part(door, "Hinge").GetComponent<ClipPlayer>()!;

    private static DoorSiders Face(InteractionRoom room, string door, int side) =>
        room.Part(door, side == 0 ? "Hinge/Leaf/SideA" : "Hinge/Leaf/SideB").GetComponent<DoorSiders>()!;

    /// <summary>
    /// Measures the angle between the hinge and the given yaw, not just from the closed pose: pass
    /// 0 to test for shut, or -95 or 95 to test for fully open.
    /// </summary>
    private static float AngleFromClosed(InteractionRoom room, string door, float yaw) =>
        Rotation.Angle(room.Part(door, "Hinge").Transform.LocalRotation, Rotation.Euler(0, yaw, 0));

    /// <summary>
    /// Side A faces negative z. A player at z = -1.5 therefore gets state 1 and a leaf turned to
    /// -95 degrees, and one at z = 1.5 gets state 2 and 95 degrees.
    /// </summary>
    [Theory]
    [InlineData(-1.5f, 1, "DoorOpenA", -95f)]
    [InlineData(1.5f, 2, "DoorOpenB", 95f)]
    public void A_door_swings_away_from_the_side_it_is_pushed_from(float standZ, int state, string clip, float yaw)
    {
        using var room = new InteractionRoom();
        var door = room.Get<Door>("PlainDoor");
        room.LookFrom(-9.7f, standZ, new Vector3(-9.7f, 1.2f, 0));
        Assert.True(room.ButtonLit);
        room.Press("Interact");

        Assert.Equal(state, door.state);
        Assert.True(Hinge(room, "PlainDoor").IsPlaying(clip));
        var sound = Assert.Single(room.PlaysOf("door_open"));
        Assert.Equal(door.Transform.Position, sound.Position);

        // Long enough for the opening clip to finish, so that the resting angle can be measured.
        room.Run(1.3);
        Assert.False(Hinge(room, "PlainDoor").IsPlaying());
        Assert.True(AngleFromClosed(room, "PlainDoor", yaw) < 1f);
        Assert.False(room.ButtonLit, "the leaf swung out of the doorway, and its faces with it");
    }

    /// <summary>
    /// The closing clip depends on the state the door was in, so opening from side A and closing
    /// from side B still plays DoorCloseA.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "DoorCloseA")]
    [InlineData(0, 1, "DoorCloseA")]
    [InlineData(1, 0, "DoorCloseB")]
    [InlineData(1, 1, "DoorCloseB")]
    public void Closing_follows_the_way_it_opened_whichever_face_is_used(int openSide, int closeSide, string clip)
    {
        using var room = new InteractionRoom();
        var door = room.Get<Door>("PlainDoor");
        Face(room, "PlainDoor", openSide).InteractWithDoor();
        // The swing must be over by now, or the second press would be ignored.
        room.Run(1.2);

        Face(room, "PlainDoor", closeSide).InteractWithDoor();
        Assert.Equal(0, door.state);
        Assert.True(Hinge(room, "PlainDoor").IsPlaying(clip));
        Assert.Single(room.PlaysOf("door_close"));

        room.Run(1);
        Assert.True(AngleFromClosed(room, "PlainDoor", 0) < 1f);
    }

    [Fact]
    public void A_press_while_the_door_swings_does_nothing()
    {
        using var room = new InteractionRoom();
        var door = room.Get<Door>("PlainDoor");
        Face(room, "PlainDoor", 0).InteractWithDoor();
        // Stops in the middle of the swing. The press on the other face must then change neither
        // state nor clip, and add no sound.
        room.Run(0.5);
        Face(room, "PlainDoor", 1).InteractWithDoor();
        Assert.Equal(1, door.state);
        Assert.True(Hinge(room, "PlainDoor").IsPlaying("DoorOpenA"));
        Assert.Single(room.Audio.Plays);

        // The rattle of a locked door is a clip too: a second press during it is ignored.
        var study = room.Get<Door>("StudyDoor");
        Face(room, "StudyDoor", 0).InteractWithDoor();
        Face(room, "StudyDoor", 0).InteractWithDoor();
        Assert.Single(room.PlaysOf("door_locked"));
    }

    [Fact]
    public void A_locked_door_rattles_until_its_key_turns_and_opens_only_on_the_next_press()
    {
        using var room = new InteractionRoom();
        var door = room.Get<Door>("StudyDoor");
        Assert.Equal(0, door.state); // the scene said 1; a door always starts shut
        var aim = new Vector3(-9.7f, 1.2f, 6);

        // Empty-handed, then with the wrong item: the door rattles and nothing is taken.
        room.LookFrom(-9.7f, 4.5f, aim);
        room.Press("Interact");
        Assert.True(Hinge(room, "StudyDoor").IsPlaying("DoorTryOpen"));
        Assert.Single(room.PlaysOf("door_locked"));
        // Lets the rattle end; otherwise the next press would be ignored and the second
        // door_locked sound would be missing.
        room.Run(0.6);
        room.Take("BoltCutter");
        room.LookFrom(-9.7f, 4.5f, aim);
        room.Press("Interact");
        Assert.Equal(2, room.PlaysOf("door_locked").Count);
        // The bolt cutter has item ID 2 and is still held, so a wrong item is not used up.
        Assert.Equal(2, room.Inventory.CurrentItemID);
        Assert.True(door.locked);
        room.Run(0.6);

        room.Take("StudyKey");
        var key = room.Object("StudyKey");
        room.LookFrom(-9.7f, 4.5f, aim);
        room.Press("Interact");
        Assert.False(door.locked);
        Assert.True(key.IsDestroyed);
        Assert.Equal(-1, room.Inventory.CurrentItemID);
        var unlock = Assert.Single(room.PlaysOf("door_unlock"));
        Assert.Equal(door.Transform.Position, unlock.Position);
        Assert.Equal(0, door.state);
        // Unlocking plays a sound but no clip on the hinge, which is why the next press works at
        // once without running the room first.
        Assert.False(Hinge(room, "StudyDoor").IsPlaying());
        Assert.Empty(room.PlaysOf("door_open"));

        room.Press("Interact");
        Assert.Equal(1, door.state);
        Assert.True(Hinge(room, "StudyDoor").IsPlaying("DoorOpenA"));
    }

    /// <summary>
    /// The lock and the padlocks are separate conditions: UnlockDoor clears only the first, and the
    /// FrontDoor starts with two padlocks, so it still rattles.
    /// </summary>
    [Fact]
    public void The_ghost_turns_a_lock_without_a_key_but_padlocks_still_hold_the_door()
    {
        using var room = new InteractionRoom();
        var door = room.Get<Door>("FrontDoor");
        door.UnlockDoor();
        Assert.False(door.locked);
        Assert.Single(room.PlaysOf("door_unlock"));

        Face(room, "FrontDoor", 1).InteractWithDoor();
        Assert.Equal(0, door.state);
        Assert.True(Hinge(room, "FrontDoor").IsPlaying("DoorTryOpen"));
    }

    /// <summary>
    /// LoadState replays the opening clip that matches the saved state, and does so without a
    /// sound. A shut door plays nothing.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "DoorOpenA")]
    [InlineData(2, "DoorOpenB")]
    public void A_restored_door_swings_open_again_if_it_was_open(int state, string? clip)
    {
        using var room = new InteractionRoom();
        var door = room.Get<Door>("PlainDoor");
        door.state = state;
        door.LoadState();
        var hinge = Hinge(room, "PlainDoor");
        Assert.Equal(clip != null, hinge.IsPlaying());
        if (clip != null)
        {
            Assert.True(hinge.IsPlaying(clip));
        }

        Assert.Empty(room.Audio.Plays);
    }

    /// <summary>
    /// The body is released at zero and also below it, so a count of -1 behaves like 0 here.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void A_restored_door_hands_its_body_to_physics_once_no_padlock_holds_it(int locksCount, bool kinematic)
    {
        using var room = new InteractionRoom();
        var door = room.Get<Door>("FrontDoor");
        door.locksCount = locksCount;
        door.LoadState();
        Assert.Equal(kinematic, door.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(room.Part("FrontDoor", "Hinge").GetComponent<Rigidbody>()!.IsKinematic, "the hinge's own body is not the door's");
    }

    /// <summary>
    /// The house is marked as walkable and the door is its child, so this checks that the door's
    /// faces do not take over the mark from their parent.
    /// </summary>
    [Fact]
    public void A_door_placed_in_a_walkable_house_stays_out_of_the_walkable_mesh()
    {
        using var room = new InteractionRoom();
        var house = room.Host.CreateObject("House");
        house.AddComponent<NavigationStatic>();
        var door = SceneContent.For(room.Host).Instantiate("Door", new Vector3(20, 0, 20), Quaternion.Identity, house.Transform);

        Assert.True(NavigationStatic.IsIncluded(house));
        Assert.False(NavigationStatic.IsIncluded(door.Transform.Find("Hinge/Leaf/SideA")!.GameObject));
        Assert.False(NavigationStatic.IsIncluded(door.Transform.Find("Hinge/Leaf/SideB")!.GameObject));
    }

    /// <summary>
    /// The forward axis stays at 1 for the whole test. The player first walks from z = -1.2 up
    /// against the leaf at about z = 0, then goes on through without new input once the door has
    /// opened.
    /// </summary>
    [Fact]
    public void A_shut_door_stops_the_player_and_an_open_one_lets_them_through()
    {
        using var room = new InteractionRoom();
        var player = room.Player;
        room.LookFrom(-9.7f, -1.2f, new Vector3(-9.7f, 1.6f, 5));
        room.Host.Input.SetAxis("Vertical", 1);
        room.Run(1);
        Assert.InRange(player.Transform.Position.Z, -1f, -0.25f);

        Face(room, "PlainDoor", 0).InteractWithDoor();
        room.Run(1.5);
        Assert.True(player.Transform.Position.Z > 1f, $"stopped at {player.Transform.Position}");
    }
}
