using System.Numerics;
using Velmorra.Game.Level;

namespace Velmorra.Game.Tests.Enemy;

/// <summary>The door probe: a closed door right in front of her head opens, locked or not.</summary>
public class DoorProbeTests
{
    [Theory]
    [InlineData(false, 0, 0, 1, false, "DoorOpenA")]
    [InlineData(true, 0, 0, 1, false, "DoorOpenA")]
    [InlineData(true, 1, 0, 0, false, "DoorTryOpen")] // padlocks still hold it: unlocked, but it only rattles
    [InlineData(false, 0, 1, 1, false, null)] // already open: left alone
    public void A_closed_door_ahead_opens_for_her_without_a_key(bool locked, int padlocks, int state, int expectedState, bool expectedLocked, string? clip)
    {
        using var house = new GhostHouse();
        var door = house.Get<Door>("HallDoor");
        door.locked = locked;
        door.locksCount = padlocks;
        door.state = state;
        var hinge = door.animationDoor!;
        house.Audio.Clear();

        // Her head 0.8 in front of the door's -z face, looking at it (a frame for the head to settle).
        house.PlaceGhost(10, -4.8f, 0);
        house.Ghost.patrolTime = 100;
        house.Step(2);

        Assert.Equal(expectedState, door.state);
        Assert.Equal(expectedLocked, door.locked);
        if (clip == null)
        {
            Assert.False(hinge.IsPlaying());
        }
        else
        {
            Assert.True(hinge.IsPlaying(clip), $"{clip} is not playing");
        }

        Assert.Equal(locked ? 1 : 0, house.PlaysOf("door_unlock").Count);
    }

    [Fact]
    public void Patrolling_through_a_shut_doorway_she_opens_the_door_on_her_way()
    {
        using var house = new GhostHouse();
        var door = house.Get<Door>("HallDoor");
        house.PlaceGhost(10, -8, 0);
        house.Ghost.CallEnemy(new Vector3(10, 0, 0));
        house.RunUntil(() => door.state != 0, 4, "the door opening");
        house.RunUntil(() => house.Ghost.Transform.Position.Z > -3.5f, 4, "her walking through");
    }

    [Fact]
    public void Her_head_turned_to_the_player_beside_her_does_not_turn_her_probe_off_the_door()
    {
        using var house = new GhostHouse();
        var door = house.Get<Door>("HallDoor");
        house.Ghost.patrolTime = 100;

        // He stands well outside her view at her side; the look-at pass turns her head to him.
        house.Ghost.Enabled = false;
        house.PlaceGhost(10, -4.8f, 0);
        house.PlacePlayer(12.5f, -4.8f);
        house.Step(10);
        Assert.True(Vector3.Dot(house.Ghost.head.Forward, Vector3.UnitZ) < 0.7f, "her head did not turn to him");

        house.Ghost.Enabled = true;
        house.Step(2);
        Assert.False(house.Ghost.seePlayer);
        Assert.Equal(1, door.state);
    }
}
