using System.Numerics;
using static Velmorra.Game.Tests.Levels.HouseRouteTests;

namespace Velmorra.Game.Tests.Levels;

/// <summary>An item dropped while pressed against a shut door lands on the player's side of it, not in the room behind.</summary>
public sealed class DropAtDoorTests
{
    [Fact]
    public void The_study_key_dropped_against_the_locked_study_door_stays_on_the_landing_and_can_be_taken_again()
    {
        using var rig = FreePlayer();
        Take(rig, "StudyKey");
        var key = Object(rig, "StudyKey");

        // Up against the study door (its face at x 10) with the stick, then the drop button.
        rig.StandAt(new Vector3(9.2f, 3.3f, 10.5f), 90f);
        rig.Walk(new Vector2(0, 1), 1.5);
        Assert.True(rig.Player.Transform.Position.X > 9.5f, $"the player stopped at {rig.Player.Transform.Position}, short of the door");
        rig.Tap("DropButton");
        Assert.Null(rig.Player.inventory.CurrentItem);
        rig.Run(2);

        var at = key.Transform.Position;
        Assert.True(at.X < 9.95f && at.Y > 3.2f && at.Y < 3.6f, $"the key came to rest at {at}, not on the landing");
        Take(rig, "StudyKey");
    }
}
