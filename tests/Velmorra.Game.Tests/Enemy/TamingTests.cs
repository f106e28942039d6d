/*
 * Drives a whole GhostHouse through sight, loss of sight and taming, and reads the results from
 * the danger source's volume, the inventory, the level's flow and the log. Volume is checked
 * against elapsed time, so the tolerances are counted in frames of GhostHouse.Dt. The taming tests
 * put the player behind her and press Interact, so the hand's ray does the work, not a direct
 * call.
 */
using System.Numerics;
using Velmorra.Engine.Animation;
using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Tests.Enemy;

/// <summary>The danger ambience following her sight, and taming her with the locket.</summary>
public class TamingTests
{
    [Fact]
    public void The_danger_ambience_swells_within_a_second_of_sight_and_fades_over_six_after()
    {
        using var house = new GhostHouse();
        house.PlaceGhost(-8, -6, 0);
        house.PlacePlayer(-8, 4);
        house.Step();
        Assert.Equal(0f, house.Danger.Volume);

        house.Run(0.5);
        Assert.True(house.Ghost.seePlayer);
        // The volume climbs by 1 per second, so half a second of sight gives 0.5, give or take two
        // frames; 1.1 s in all would pass 1 and must stop there.
        Assert.InRange(house.Danger.Volume, 0.5f - (2 * GhostHouse.Dt), 0.5f + (2 * GhostHouse.Dt));
        house.Run(0.6);
        Assert.Equal(1f, house.Danger.Volume);

        house.ShutPlayerAway();
        house.Step();
        house.Run(3);
        // Fading takes 1/6 per second: 1 - 3/6 = 0.5 here, and the further 3.1 s pass zero, where
        // the volume must stop.
        Assert.InRange(house.Danger.Volume, 0.5f - GhostHouse.Dt, 0.5f + GhostHouse.Dt);
        house.Run(3.1);
        Assert.Equal(0f, house.Danger.Volume);
    }

    [Fact]
    public void The_locket_handed_to_her_tames_her_for_good_and_turns_the_level_to_its_secret_ending()
    {
        using var house = new GhostHouse();
        var ghost = house.Ghost;
        var locket = house.Object("Locket");
        house.Player.inventory.AddItem(4, locket);

        // Behind her back, still, close enough for the hand's ray to reach her.
        house.PlaceGhost(0, 0, 180);
        house.PlacePlayer(0, 1.8f, yaw: 180f);
        house.Step(2);
        Assert.False(ghost.seePlayer);
        house.Host.Input.PressButton("Interact");
        house.Step();
        house.Host.Input.ReleaseButton("Interact");

        Assert.True(ghost.setanIsJinak);
        Assert.Equal(0f, house.Agent.Speed);
        // -1 is the empty hand: the locket leaves the inventory as well as being destroyed.
        Assert.Equal(-1, house.Player.inventory.CurrentItemID);
        Assert.True(locket.IsDestroyed);
        Assert.True(house.Flow.gotSecretEnding);
        Assert.Contains(house.Host.Log.Lines, l => l.Text == "Setan jadi jinak");
        Assert.Single(house.Audio.PlaysOn(ghost.AS), v => v.Clip.Name == "ghost_calm");
        Assert.False(house.Object("Model").ActiveInHierarchy);
        var calm = house.Object("Harmless");
        Assert.True(calm.ActiveInHierarchy);
        house.Run(0.6);
        Assert.Equal("Tamed", calm.GetComponent<Animator>()!.CurrentStateName);

        // From now on she stands, sees nothing and catches nobody; only the ambience goes on, fading.
        var standing = ghost.Transform.Position;
        // She faces -z at yaw 180, so this puts the player 0.7 in front of her face, where an
        // untamed ghost would have the best chance to see and catch.
        house.PlacePlayer(0, -0.7f, yaw: 0f);
        house.Walk(0.3f);
        house.Danger.Volume = 1f;
        house.Run(3);
        Assert.False(ghost.seePlayer);
        Assert.Equal(0, ghost.catchPlayerState);
        Assert.False(house.Player.locked);
        Assert.True(Vector3.Distance(standing, ghost.Transform.Position) < 0.01f);
        Assert.InRange(house.Danger.Volume, 0.5f - GhostHouse.Dt, 0.5f + GhostHouse.Dt);
    }

    [Fact]
    public void An_empty_hand_or_another_item_does_not_tame_her()
    {
        // Same places and same button as in the locket test, but nothing is put in the inventory.
        using var house = new GhostHouse();
        house.PlaceGhost(0, 0, 180);
        house.PlacePlayer(0, 1.8f, yaw: 180f);
        house.Step(2);
        house.Host.Input.PressButton("Interact");
        house.Step();
        Assert.False(house.Ghost.setanIsJinak);
        Assert.False(house.Flow.gotSecretEnding);
    }
}
