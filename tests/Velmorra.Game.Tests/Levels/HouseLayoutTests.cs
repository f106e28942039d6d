/*
 * Loads the first level once, headless and for a single frame, then measures it with rays, sphere
 * casts and path queries. LoadedHouse is the class fixture that owns the running host; the tests
 * share it and only ask questions of it. A test that moved or removed something would change what
 * the others measure, whatever order they run in.
 */
using System.Numerics;
using Velmorra.Automation;
using Velmorra.CommandLine;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Navigation;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;
using Velmorra.Game.Meta;
using Velmorra.Game.Player;

namespace Velmorra.Game.Tests.Levels;

/// <summary>
/// The Ostrel house's layout facts that the player and flow scenarios rely on, measured with the
/// level's own physics: where the player wakes, the balcony's drop, the nook's low roof, the stairs.
/// </summary>
public sealed class HouseLayoutTests : IClassFixture<HouseLayoutTests.LoadedHouse>
{
    // The landing's floor is at y 3.3; the hall floor at 0.
    private const float LandingFloor = 3.3f;

    private readonly LoadedHouse _house;

    public HouseLayoutTests(LoadedHouse house) => _house = house;

    private PhysicsWorld Physics => PhysicsWorld.For(_house.Host);

    private PlayerController Player => _house.Host.Find("Player")!.GetComponent<PlayerController>()!;

    [Fact]
    public void The_player_wakes_standing_on_the_master_bedroom_floor()
    {
        var spawn = _house.Host.Find("PlayerSpawn")!.Transform.Position;
        Assert.InRange(spawn.X, 0f, 5f);
        Assert.InRange(spawn.Z, 4f, 12f);

        Assert.True(Physics.Raycast(spawn, -Vector3.UnitY, out var floor, 3f));
        // Compared to two decimals, the pivot height below only to one, which leaves room for a
        // small gap under the capsule.
        Assert.Equal(LandingFloor, floor.Point.Y, 2);
        // The controller's pivot is the standing capsule's centre: half the height above the feet.
        Assert.Equal(Player.normalHeight / 2f, floor.Distance, 1);
    }

    [Fact]
    public void The_balcony_gap_is_open_and_drops_more_than_3_2_to_the_hall_floor()
    {
        var radius = Player.characterController.Radius;
        var onLanding = new Vector3(6.75f, LandingFloor + (Player.normalHeight / 2f), 7.0f);
        // Sweeps a sphere of the player's own radius from z 7.0 to 5.5 at the standing capsule's
        // mid-height, so a rail or post too close for him to pass shows up as a hit.
        var isBlocked = Physics.SphereCast(onLanding, radius, -Vector3.UnitZ, out var blocked, 1.5f, Player.obstacleLayers);
        Assert.False(isBlocked, isBlocked ? $"the gap is blocked by {blocked.GameObject.Name}" : null);

        // The two rays bracket the landing's edge: the one at z 6.6 must still meet the landing,
        // the one at z 6.1 must fall past it. The second reaches 5 down from y 4, enough to meet
        // the hall floor at 0.
        Assert.True(Physics.Raycast(new Vector3(6.75f, 4f, 6.6f), -Vector3.UnitY, out var edge, 2f));
        Assert.True(Physics.Raycast(new Vector3(6.75f, 4f, 6.1f), -Vector3.UnitY, out var below, 5f));
        Assert.Equal(LandingFloor, edge.Point.Y, 2);
        Assert.True(edge.Point.Y - below.Point.Y >= 3.2f, $"drop {edge.Point.Y - below.Point.Y}");
    }

    [Fact]
    public void The_nook_s_roof_refuses_standing_but_the_crouched_player_fits()
    {
        var player = Player;
        var radius = player.characterController.Radius;
        var feet = new Vector3(9.4f, 0f, 5.2f);

        // The crouch toggle casts this very sphere from the feet: standing up needs more than normalHeight.
        Assert.True(Physics.SphereCast(feet, radius, Vector3.UnitY, out var roof, 10f, player.obstacleLayers));
        Assert.True(roof.Distance <= player.normalHeight, $"roof {roof.Distance} above the feet");
        // The 0.1 is headroom above the crouched height, so he does not fit with nothing to spare.
        Assert.True(roof.Point.Y - feet.Y > player.crouchHeight + 0.1f, $"roof at {roof.Point.Y}");

        // Out in the hall the same cast finds room to stand.
        Assert.True(!Physics.SphereCast(new Vector3(7.5f, 0f, 8f), radius, Vector3.UnitY, out var ceiling, 10f, player.obstacleLayers)
            || ceiling.Distance > player.normalHeight);
    }

    [Fact]
    public void The_stairs_rise_from_the_hall_to_the_landing_in_steps_the_controller_climbs()
    {
        var step = Player.characterController.StepOffset;
        float? last = null;
        // Samples the treads every 0.05 along the flight, so a step shows as one jump between
        // neighbouring samples. Only rises are limited; the first sample has nothing to compare
        // with.
        for (var z = 2.3f; z <= 6.8f; z += 0.05f)
        {
            Assert.True(Physics.Raycast(new Vector3(9.36f, 6f, z), -Vector3.UnitY, out var tread, 7f));
            if (last is { } previous)
            {
                Assert.True(tread.Point.Y - previous <= step, $"a rise of {tread.Point.Y - previous} at z {z}");
            }

            last = tread.Point.Y;
        }

        // Without this a flat floor would pass, as it never rises by more than a step.
        Assert.Equal(LandingFloor, last!.Value, 2);
    }

    [Fact]
    public void Every_item_is_pickable_on_the_item_layer_and_has_a_hand_anchor()
    {
        var inventory = _house.Host.Find("Player")!.GetComponent<Inventory>()!;
        var items = _house.Host.FindAll<Item>(includeInactive: true);
        // Sorted before comparing, so the order of the search does not matter; a missing or
        // doubled id still fails.
        Assert.Equal([1, 2, 3, 4, 5], items.Select(i => i.itemID).Order());
        foreach (var item in items)
        {
            var go = item.GameObject;
            Assert.Equal(("Interactable", inventory.itemLayerID), (go.Tag, go.Layer));
            Assert.NotNull(go.GetComponent<Rigidbody>());
            Assert.NotNull(go.GetComponent<Collider>());
            // This is an index into database.Items, not the item's id, and the record there names
            // the hand anchor.
            var record = inventory.GetDatabaseID(item.itemID);
            Assert.InRange(inventory.database.Items[record].handPosID, 0, inventory.handsPos.Length - 1);
        }
    }

    /// <summary>The level run for one frame; its host stays for the queries.</summary>
    [Fact]
    public void Her_ways_between_her_waypoints_go_round_the_furniture_not_through_it()
    {
        var nav = NavigationWorld.For(_house.Host);
        var boxes = new List<BoxCollider>();
        _house.Host.Find("Furniture")!.GetComponentsInChildren(boxes);

        // Rugs and boards lie flat: she may glide over them.
        boxes = [.. boxes.Where(b => !b.IsTrigger && b.Size.Y * MathF.Abs(b.Transform.LossyScale.Y) > 0.15f)];
        // She lies inactive in the file until the opening ends.
        var ghost = _house.Host.AllObjects(includeInactive: true).First(o => o.GetComponent<Velmorra.Game.Enemy.Enemy>() != null);
        // Only 0.6 of her capsule's radius is used, so she may brush past a corner but her middle
        // may not go through.
        var radius = ghost.GetComponent<CapsuleCollider>()!.Radius * 0.6f;
        var waypoints = ghost.GetComponent<Velmorra.Game.Enemy.Enemy>()!.wayPoints.Select(w => w.Position).ToList();
        var path = new NavMeshPath();
        // Tries each ordered pair, since the way back may differ from the way there. The one path
        // object is filled again by each query.
        foreach (var from in waypoints)
        {
            foreach (var to in waypoints.Where(w => w != from))
            {
                Assert.True(nav.CalculatePath(from, to, path) && path.Status == NavMeshPathStatus.Complete, $"no way from {from} to {to}");
                // Pairs each corner with the next: A, B, C gives the legs A-B and B-C.
                foreach (var (a, b) in path.Corners.Zip(path.Corners.Skip(1)))
                {
                    // Tests 21 evenly spaced points on a leg, both ends included, so a leg 4 long
                    // is checked every 0.2.
                    for (var k = 0; k <= 20; k++)
                    {
                        var p = Vector3.Lerp(a, b, k / 20f) + new Vector3(0, 0.3f, 0);
                        foreach (var box in boxes)
                        {
                            var local = box.Transform.InverseTransformPoint(p) - box.Center;
                            // The point is in the box's own space, so her radius is divided by the
                            // scale to match: 0.3 at scale 2 adds 0.15.
                            var half = (box.Size / 2) + (new Vector3(radius) / Vector3.Abs(box.Transform.LossyScale));
                            // Clamping leaves a point unchanged only if it is already within the
                            // grown box, so equality means she is inside it.
                            Assert.False(Vector3.Clamp(local, -half, half) == local, $"her way from {from} to {to} passes through {box.GameObject.Name} at {p}");
                        }
                    }
                }
            }
        }
    }

    public sealed class LoadedHouse : IDisposable
    {
        private readonly string _dir = Directory.CreateTempSubdirectory("velmorra-house-").FullName;

        public LoadedHouse()
        {
            // The runner hands the host over through the callback, and the report is checked
            // before the host is used, so a failed load stops here with its error.
            EngineHost? host = null;
            var report = AutomationRunner.Run(
                new LaunchOptions { Headless = true, Scene = "Act1Standard", Frames = 1, DataDirectory = _dir },
                h => host = h);
            Assert.Null(report.Error);
            Host = host!;
        }

        public EngineHost Host { get; }

        public void Dispose()
        {
            // The host goes first because the directory being deleted is the one it was given for
            // its data.
            Host.Dispose();
            Directory.Delete(_dir, recursive: true);
        }
    }
}
