using System.Numerics;
using Velmorra.Engine.Scenes;
using Velmorra.Game.Player;
using static Velmorra.Game.Tests.Levels.HouseRouteTests;

namespace Velmorra.Game.Tests.Levels;

/// <summary>
/// Killed in a bed or a chest with the study key in hand: the key lands where he would have come
/// out, and the next life can take it (inside the furniture no ray reaches it, and the study key
/// is the way out).
/// </summary>
public sealed class CaughtHidingWithItemTests
{
    [Theory]
    [InlineData("MasterBed")]
    [InlineData("ToyChest")]
    public void The_key_held_when_she_kills_him_in_a_hiding_place_can_be_taken_after_the_respawn(string name)
    {
        using var rig = new LevelRig(beforeFirstFrame: r => r.Flow.cutsceneOpening = null);
        rig.RunUntil(() => !rig.Player.locked, 15, "the first respawn");
        var ghost = rig.Flow.enemy;
        var lives = rig.Flow.lifeCount;
        Take(rig, "StudyKey");

        // She watches him get in, from her spot by the place.
        var place = Get<HidePlace>(rig, name);
        var outAt = place.outPlace.Position;
        var spot = place.enemyPosition!.Position;
        var away = spot - place.Transform.Position;
        away = Vector3.Normalize(new Vector3(away.X, 0, away.Z));
        ghost.Transform.SetPositionAndRotation(spot + (away * 1.2f), Rotation.Euler(0, MathF.Atan2(-away.X, -away.Z) * 180f / MathF.PI, 0));
        Use(rig, new Vector3(outAt.X, place.Transform.Position.Y, outAt.Z), place.Transform.Position + new Vector3(0, 0.3f, 0), place.GameObject);
        Assert.Same(place, rig.Player.hidePlace);
        Assert.True(ReferenceEquals(place, ghost.playerHidePlace), $"she did not see him get into {name}: sees {ghost.seePlayer}, ghost at {ghost.Transform.Position}, spot {spot}");

        rig.RunUntil(() => rig.Flow.lifeCount == lives - 1, 20, $"her kill in {name}");
        rig.RunUntil(() => !rig.Player.locked, 15, "the respawn");
        Assert.True(rig.Object("CrouchButton").ActiveInHierarchy, "the crouch button stayed away after the kill in the hiding place");
        ghost.Enabled = false;
        rig.Run(1);
        Take(rig, "StudyKey");
    }
}
