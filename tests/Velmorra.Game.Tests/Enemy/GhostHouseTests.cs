/*
 * Builds the ghost's house once and checks that nothing above info level was logged and the ghost
 * is active.
 */
using Velmorra.Engine.Diagnostics;

namespace Velmorra.Game.Tests.Enemy;

public class GhostHouseTests
{
    [Fact]
    public void The_house_loads_and_the_first_respawn_places_the_ghost_without_a_complaint()
    {
        using var house = new GhostHouse();
        Assert.Empty(house.Complaints.Select(l => l.Text));
        Assert.True(house.Ghost.GameObject.ActiveInHierarchy);
    }
}
