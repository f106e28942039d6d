/*
 * Checks the manor's geometry from two sides: her navigation mesh, by computing paths between
 * points, and the player's body, by driving it with stick and buttons. The rigs come from the
 * route tests' helper, which switches her off, so her waypoints are read as plain data and she
 * cannot disturb the player. The path tests never move anyone; the stairs and hiding tests do, and
 * depend on the order of placing, acting and letting time run.
 */
using System.Numerics;
using Velmorra.Engine.Navigation;
using Velmorra.Engine.Scenes;
using Velmorra.Game.Level;
using Velmorra.Game.Player;
using Velmorra.Game.Tests.Levels;

namespace Velmorra.Game.Tests.Manor;

/// <summary>The manor's three levels as she and the player move through them.</summary>
public class ManorLayoutTests
{
    private static float FloorUnder(Vector3 p) => ManorRouteTests.FloorUnder(p);

    [Fact]
    public void Her_waypoints_cover_all_three_levels_and_she_has_a_path_to_each_from_her_spawn()
    {
        using var rig = ManorRouteTests.FreePlayer();
        var ghost = rig.Flow.enemy;
        var nav = NavigationWorld.For(rig.Host);
        // One waypoint is wanted near each floor height: -3, 0 and 3.6.
        Assert.Contains(ghost.wayPoints, w => w.Position.Y < -2.9f);
        Assert.Contains(ghost.wayPoints, w => MathF.Abs(w.Position.Y) < 0.01f);
        Assert.Contains(ghost.wayPoints, w => w.Position.Y > 3.5f);
        // The paths start from the first waypoint, which stands in for her spawn; her actual
        // position is not read.
        var from = ghost.wayPoints[0].Position;
        foreach (var w in ghost.wayPoints.Skip(1))
        {
            var path = new NavMeshPath();
            Assert.True(nav.CalculatePath(from, w.Position, path), $"no path to {w.GameObject.Name}");
            Assert.True(path.Status == NavMeshPathStatus.Complete, $"the path to {w.GameObject.Name} at {w.Position} is {path.Status}");
            // The last corner is compared as well, so a path that ends away from the waypoint
            // itself fails.
            Assert.True(Vector3.Distance(path.Corners[^1], w.Position) < 0.5f, $"{w.GameObject.Name}: the path ends at {path.Corners[^1]}");
        }
    }

    // Furniture is left out of her walking mesh, and her way ran straight through the great hall's table
    // and half through the console, the sofa, the clock, the kitchen's table and chairs and the middle
    // wine rack. Her rounds go from waypoint to waypoint: on every such way she may brush a piece (half
    // her radius) but not pass into it. Doors are left out: she opens them.
    [Fact]
    public void Her_ways_between_her_waypoints_keep_clear_of_the_furniture()
    {
        using var rig = ManorRouteTests.FreePlayer();
        var ghost = rig.Flow.enemy;
        var nav = NavigationWorld.For(rig.Host);
        var margin = ghost.GetComponent<Velmorra.Engine.Physics.CapsuleCollider>()!.Radius / 2;
        // What remains is solid box colliders outside the House hierarchy, without doors, the
        // player's layer or anything tagged Enemy. The pattern also drops objects that have no box
        // collider, which is why the null-forgiving select after it holds.
        var pieces = rig.Host.AllObjects()
            .Where(o => !Within(o, "House") && o.GetComponent<DoorSiders>() == null && o.Layer != rig.Player.GameObject.Layer)
            .Select(o => o.GetComponent<Velmorra.Engine.Physics.BoxCollider>())
            .Where(b => b is { IsTrigger: false } && b.GameObject.Tag != "Enemy")
            .Select(b => b!).ToList();
        // An empty list would let the whole test pass, so the table is required to be among the
        // pieces.
        Assert.Contains(pieces, b => b.GameObject.Name == "HallTable");
        // Faults are collected instead of asserted one by one, so a failure lists up to twelve at
        // once; the set merges identical lines.
        var faults = new HashSet<string>();
        var path = new NavMeshPath();
        foreach (var from in ghost.wayPoints)
        {
            // Every pair is tried in both directions, since the way back need not have the same
            // corners.
            foreach (var to in ghost.wayPoints.Where(w => w != from))
            {
                Assert.True(nav.CalculatePath(from.Position, to.Position, path), $"no way from {from.GameObject.Name} to {to.GameObject.Name}");
                foreach (var (a, b) in path.Corners.Zip(path.Corners.Skip(1)))
                {
                    // 31 samples, both ends included: a leg of 6 units is probed every 0.2.
                    for (var k = 0; k <= 30; k++)
                    {
                        var p = Vector3.Lerp(a, b, k / 30f) + new Vector3(0, 0.3f, 0);
                        foreach (var box in pieces)
                        {
                            var local = box.Transform.InverseTransformPoint(p) - box.Center;
                            // The test is done in the box's own space, so the margin is divided by
                            // the scale: 0.2 in the world is 0.1 on a box scaled by 2.
                            var half = (box.Size / 2) + (new Vector3(margin) / Vector3.Abs(box.Transform.LossyScale));
                            // Clamping leaves a point unchanged only when it is inside on all
                            // three axes: with a half size of 0.5, a local X of 0.7 becomes 0.5
                            // and no longer matches.
                            if (Vector3.Clamp(local, -half, half) == local)
                            {
                                faults.Add($"{from.GameObject.Name} → {to.GameObject.Name} passes into {box.GameObject.Name} at {p:0.00}");
                            }
                        }
                    }
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(12)));
    }

    /// <summary>
    /// The walk up starts at the object itself, so the named object counts as within itself.
    /// </summary>
    private static bool Within(GameObject o, string name)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    [Fact]
    public void Her_way_to_the_attic_runs_through_the_hatch_doorway()
    {
        using var rig = ManorRouteTests.FreePlayer();
        var path = new NavMeshPath();
        Assert.True(NavigationWorld.For(rig.Host).CalculatePath(new Vector3(4f, 0, 12.6f), new Vector3(4.2f, 3.6f, 13.6f), path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // Looks for a leg that crosses the plane x = 1.4 going west and interpolates its Z there.
        // From (2.4, 11.2) to (0.4, 10.8) the crossing is at Z 11.0, inside the doorway's 10.55 to
        // 11.45. The two X comparisons come first and are strict, so the divisor cannot be zero.
        Assert.Contains(path.Corners.Zip(path.Corners.Skip(1)), leg =>
            leg.First.X > 1.4f && leg.Second.X < 1.4f
            && leg.First.Z + (leg.Second.Z - leg.First.Z) * (1.4f - leg.First.X) / (leg.Second.X - leg.First.X) is > 10.55f and < 11.45f);
    }

    [Theory]
    // Down the cellar stair from the kitchen (walking west), up the attic stair from the hatch (walking north).
    [InlineData(23.3f, 0f, 17.3f, -90f, -3f, 8)]
    [InlineData(0.75f, 0f, 11.1f, 0f, 3.6f, 8)]
    public void The_player_walks_the_stairs_with_the_stick(float x, float y, float z, float yaw, float arrive, int seconds)
    {
        using var rig = ManorRouteTests.FreePlayer();
        // Only the attic row climbs, so only it needs the hatch opened first.
        if (arrive > 0)
        {
            // The hatch opens from the servants' hall.
            var hand = new PlayerHand(rig, FloorUnder);
            hand.Use(new Vector3(2.3f, 0, 11.0f), new Vector3(1.4f, 1.0f, 11.0f), hand.DoorFace("AtticHatch", 0));
            rig.Run(1.5);
            Assert.NotEqual(0, hand.Get<Velmorra.Game.Level.Door>("AtticHatch").state);
        }

        rig.Player.Transform.Position = new Vector3(x, y + 0.87f, z);
        rig.Player.Transform.Rotation = Rotation.Euler(0, yaw, 0);
        rig.Player.cameraTransform.LocalRotation = Rotation.Euler(0, 0, 0);
        rig.Step(2);

        rig.Host.Input.SetAxis("Vertical", 1f);
        // The 0.87 between body position and floor is taken off before comparing: for the attic
        // the body must come within 0.1 of y 4.47.
        rig.RunUntil(() => MathF.Abs(rig.Player.Transform.Position.Y - 0.87f - arrive) < 0.1f, seconds, $"the player to reach y {arrive}");
        rig.Host.Input.SetAxis("Vertical", 0f);
    }

    [Theory]
    [InlineData("CellarCot", HidePlaceType.bed)]
    [InlineData("CellarTrunk", HidePlaceType.chest)]
    [InlineData("ServantsBed", HidePlaceType.bed)]
    [InlineData("HallChest", HidePlaceType.chest)]
    [InlineData("AtticBed", HidePlaceType.bed)]
    [InlineData("AtticChest", HidePlaceType.chest)]
    public void The_player_hides_in_each_hiding_place_and_leaves_it_with_unhide(string name, HidePlaceType type)
    {
        using var rig = ManorRouteTests.FreePlayer();
        var hand = new PlayerHand(rig, FloorUnder);
        var place = hand.Get<HidePlace>(name);
        Assert.Equal(type, place.hidePlaceType);

        var ghostAt = place.enemyPosition!.Position;
        // FloorUnder answers with one of three heights, so this demands that the spot lie on a
        // floor to three decimals; one at 0.2 would be compared with 0 and fail.
        Assert.Equal(FloorUnder(ghostAt), ghostAt.Y, 3);
        Assert.True(NavigationWorld.For(rig.Host).SamplePosition(ghostAt, out _, 0.5f), $"{name}'s ghost spot {ghostAt} is off the walkable mesh");

        var outAt = place.outPlace.Position;
        // The player stands at the place's own exit point, with the feet brought down to the floor
        // of that level.
        hand.Use(new Vector3(outAt.X, FloorUnder(outAt), outAt.Z), place.Transform.Position + new Vector3(0, 0.3f, 0), place.GameObject);
        Assert.Same(place, rig.Player.hidePlace);
        Assert.True(place.hidePlaceAnimation!.IsPlaying(place.hidePlaceHideAnimationName));
        // The place is taken at once, but the body is expected at the enter point only after this
        // second.
        rig.Run(1.0);
        Assert.True(Vector3.Distance(place.enterPlace.Position, rig.Player.Transform.Position) < 0.01f);

        hand.Press("Unhide");
        Assert.Null(rig.Player.hidePlace);
        rig.Run(1.0);
        var p = rig.Player.Transform.Position;
        Assert.True(Vector3.Distance(outAt, p) < 0.15f, $"after leaving {name} the player ended at {p}, not at {outAt}");
        rig.Host.Input.SetAxis("Vertical", 1f);
        rig.Run(0.5);
        rig.Host.Input.SetAxis("Vertical", 0f);
        // Ending up in the right spot is not enough: half a second of stick must carry the player
        // over 0.4 units, which shows that control came back.
        Assert.True(Vector3.Distance(p, rig.Player.Transform.Position) > 0.4f, $"the player cannot walk away from {name}");
    }
}
