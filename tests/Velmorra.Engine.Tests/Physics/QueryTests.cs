/*
 * Checks the questions that can be put to the physics world: rays, sphere casts and overlap tests,
 * with their layer masks and trigger rules. Most scenes are static boxes whose faces lie at known
 * places, so the expected distances follow from centre and half size. Many tests query without
 * stepping the host first, so new colliders must be visible at once. The last two tests move
 * objects by their transforms and step once before they ask again.
 */
using System.Numerics;
using Velmorra.Engine.Physics;

namespace Velmorra.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void Ray_reports_the_first_wall_with_point_distance_and_normal()
    {
        var s = new PhysicsScene();
        s.Box("Near", new Vector3(0, 1, 5), new Vector3(4, 2, 0.2f));
        s.Box("Far", new Vector3(0, 1, 9), new Vector3(4, 2, 0.2f));

        Assert.True(s.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 20f));

        Assert.Equal("Near", hit.GameObject.Name);
        // The wall is centred at z 5 and 0.2 thick, so its near face is at 4.9. The normal points
        // back at the ray.
        Assert.Equal(4.9f, hit.Distance, 3);
        Assert.Equal(4.9f, hit.Point.Z, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);
    }

    [Theory]
    [InlineData(4.8f, false)]
    [InlineData(5.0f, true)]
    public void Ray_stops_at_its_maximum_distance(float maxDistance, bool hits)
    {
        var s = new PhysicsScene();
        s.Box("Wall", new Vector3(0, 1, 5), new Vector3(4, 2, 0.2f));

        // The direction has length 3 on purpose. If it scaled the distance, a limit of 4.8 would
        // reach 14.4 and hit the wall at 4.9.
        Assert.Equal(hits, s.World.Raycast(new Vector3(0, 1, 0), new Vector3(0, 0, 3), maxDistance));
    }

    [Fact]
    public void Masks_and_the_default_layers_filter_what_a_ray_sees()
    {
        var s = new PhysicsScene();
        var ignore = LayerMask.NameToLayer("Ignore Raycast");
        var door = LayerMask.NameToLayer("Door");
        s.Box("Veil", new Vector3(0, 1, 2), new Vector3(4, 2, 0.2f), layer: ignore);
        s.Box("Door", new Vector3(0, 1, 4), new Vector3(4, 2, 0.2f), layer: door);
        s.Box("Wall", new Vector3(0, 1, 6), new Vector3(4, 2, 0.2f));
        var origin = new Vector3(0, 1, 0);

        // With no mask given, the ray passes through the nearest box, because its layer is left
        // out of the default mask.
        Assert.True(s.World.Raycast(origin, Vector3.UnitZ, out var byDefault, 20f));
        Assert.Equal("Door", byDefault.GameObject.Name);

        Assert.True(s.World.Raycast(origin, Vector3.UnitZ, out var onlyDefault, 20f, LayerMask.GetMask("Default")));
        Assert.Equal("Wall", onlyDefault.GameObject.Name);

        // An explicit mask replaces the default one, so the ignored layer is seen again.
        Assert.True(s.World.Raycast(origin, Vector3.UnitZ, out var all, 20f, LayerMask.Everything));
        Assert.Equal("Veil", all.GameObject.Name);

        // None of the three boxes is on the asked layer, so the ray finds nothing although it
        // crosses them all.
        Assert.False(s.World.Raycast(origin, Vector3.UnitZ, 20f, LayerMask.GetMask("Player")));
    }

    [Fact]
    public void Triggers_are_skipped_unless_the_query_asks_for_them()
    {
        var s = new PhysicsScene();
        s.Box("Volume", new Vector3(0, 1, 3), new Vector3(2, 2, 2), trigger: true);
        s.Box("Wall", new Vector3(0, 1, 6), new Vector3(4, 2, 0.2f));
        var origin = new Vector3(0, 1, 0);

        Assert.True(s.World.Raycast(origin, Vector3.UnitZ, out var plain, 20f));
        Assert.Equal("Wall", plain.GameObject.Name);

        Assert.True(s.World.Raycast(origin, Vector3.UnitZ, out var asked, 20f, triggers: QueryTriggerInteraction.Collide));
        Assert.Equal("Volume", asked.GameObject.Name);

        // The world's setting decides for queries that do not say what they want; the explicit
        // Ignore below still wins over it.
        s.World.QueriesHitTriggers = true;
        Assert.True(s.World.Raycast(origin, Vector3.UnitZ, out var global, 20f));
        Assert.Equal("Volume", global.GameObject.Name);
        Assert.True(s.World.Raycast(origin, Vector3.UnitZ, out var refused, 20f, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal("Wall", refused.GameObject.Name);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_sees_past_it()
    {
        var s = new PhysicsScene();
        s.Box("Self", new Vector3(0, 1, 0), new Vector3(1, 2, 1));
        s.Box("Wall", new Vector3(0, 1, 5), new Vector3(4, 2, 0.2f));

        // The ray starts at the centre of the first box, and leaving that box must not count as a
        // hit either.
        Assert.True(s.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("Wall", hit.GameObject.Name);
    }

    [Fact]
    public void Sphere_cast_reports_how_far_the_centre_travelled()
    {
        var s = new PhysicsScene();
        s.Box("Ceiling", new Vector3(0, 3.25f, 0), new Vector3(4, 0.5f, 4));

        // From the floor (y 0) a sphere of radius 0.4 meets the ceiling's underside (y 3) after 2.6.
        Assert.True(s.World.SphereCast(Vector3.Zero, 0.4f, Vector3.UnitY, out var hit, 10f));

        Assert.Equal(2.6f, hit.Distance, 2);
        Assert.Equal("Ceiling", hit.GameObject.Name);
        Assert.Equal(-1f, hit.Normal.Y, 2);
        // The point lies on the ceiling's surface, one radius beyond where the sphere's centre
        // stopped.
        Assert.Equal(3f, hit.Point.Y, 2);
        // A limit of 2.5 ends just short of the 2.6 the centre would have to travel.
        Assert.False(s.World.SphereCast(Vector3.Zero, 0.4f, Vector3.UnitY, out _, 2.5f));
    }

    [Fact]
    public void Sphere_cast_ignores_what_it_overlaps_at_the_start()
    {
        var s = new PhysicsScene();
        s.Floor();
        s.Box("Ceiling", new Vector3(0, 3.25f, 0), new Vector3(4, 0.5f, 4));

        // Cast from the feet: the floor under the sphere must not count as "no room above".
        Assert.True(s.World.SphereCast(new Vector3(0, 0.1f, 0), 0.4f, Vector3.UnitY, out var hit, 10f));
        // The sphere starts at y 0.1 with radius 0.4, so it reaches 0.3 into the floor.
        Assert.Equal("Ceiling", hit.GameObject.Name);
    }

    [Fact]
    public void Overlaps_fill_the_callers_array_by_mask()
    {
        var s = new PhysicsScene();
        s.Box("A", new Vector3(0, 0, 0), Vector3.One);
        s.Box("B", new Vector3(1.2f, 0, 0), Vector3.One, layer: LayerMask.NameToLayer("Item"));
        s.Box("Far", new Vector3(10, 0, 0), Vector3.One);
        var results = new Collider[4];

        // A ends at x 0.5 and B begins at 0.7, so the sphere's centre lies 0.1 from both. The
        // array has more slots than hits, and the returned count tells how many are filled.
        var count = s.World.OverlapSphere(new Vector3(0.6f, 0, 0), 0.5f, results);
        Assert.Equal(2, count);
        // Names are sorted first, so the test does not depend on the order in which hits are
        // found.
        Assert.Equal(new[] { "A", "B" }, results.Take(count).Select(c => c.GameObject.Name).Order());

        // The same array is used again and filled from slot 0, so B takes the first place.
        Assert.Equal(1, s.World.OverlapSphere(new Vector3(0.6f, 0, 0), 0.5f, results, LayerMask.GetMask("Item")));
        Assert.Equal("B", results[0].GameObject.Name);

        // The target's top is at y 0.5. A query box centred at 0.9 reaches down to 0.4 and
        // overlaps; one at 1.1 ends at 0.6 and does not.
        Assert.True(s.World.CheckBox(new Vector3(10, 0.9f, 0), new Vector3(0.5f, 0.5f, 0.5f), Quaternion.Identity));
        Assert.False(s.World.CheckBox(new Vector3(10, 1.1f, 0), new Vector3(0.5f, 0.5f, 0.5f), Quaternion.Identity));
        // Turned 45° the box reaches 0.707 down and touches.
        Assert.True(s.World.CheckBox(new Vector3(10, 1.15f, 0), new Vector3(0.5f, 0.5f, 0.5f), Velmorra.Engine.Scenes.Rotation.Euler(0, 0, 45)));
    }

    [Fact]
    public void A_moved_or_disabled_collider_is_seen_where_it_is_now()
    {
        var s = new PhysicsScene();
        var wall = s.Box("Wall", new Vector3(0, 1, 5), new Vector3(4, 2, 0.2f));
        var origin = new Vector3(0, 1, 0);

        wall.Transform.Position = new Vector3(0, 1, 3);
        // The step lets the world pick up the new position before the ray is cast.
        s.Host.Step(PhysicsScene.Dt);
        Assert.True(s.World.Raycast(origin, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal(2.9f, hit.Distance, 3);

        // Unlike the move above, disabling, enabling and destroying must take effect without a
        // step in between.
        wall.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(s.World.Raycast(origin, Vector3.UnitZ, 20f));
        wall.GetComponent<BoxCollider>()!.Enabled = true;
        Assert.True(s.World.Raycast(origin, Vector3.UnitZ, 20f));
        s.Host.Destroy(wall);
        Assert.False(s.World.Raycast(origin, Vector3.UnitZ, 20f));
    }

    [Fact]
    public void Colliders_follow_an_animated_parent_and_keep_their_offset()
    {
        var s = new PhysicsScene();
        var hinge = s.Host.CreateObject("Hinge");
        var leaf = s.Host.CreateObject("Leaf", hinge.Transform);
        // The leaf is 1 wide and centred 0.5 from the hinge, so it covers x 0 to 1 and its edge
        // lies on the hinge.
        leaf.Transform.LocalPosition = new Vector3(0.5f, 1, 0);
        var box = leaf.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 2, 0.1f);

        Assert.True(s.World.Raycast(new Vector3(0.5f, 1, -3), Vector3.UnitZ, 10f));

        // Swing the door 90° about its hinge: the leaf now lies along +z.
        hinge.Transform.EulerAngles = new Vector3(0, -90, 0);
        s.Host.Step(PhysicsScene.Dt);
        // After the swing the leaf covers z 0 to 1 and is 0.05 deep on both sides of x 0. The
        // first ray, at x 0.5, now misses, and one along x at z 0.5 hits.
        Assert.False(s.World.Raycast(new Vector3(0.5f, 1, -3), Vector3.UnitZ, 10f));
        Assert.True(s.World.Raycast(new Vector3(-3, 1, 0.5f), Vector3.UnitX, out var hit, 10f));
        Assert.Equal("Leaf", hit.GameObject.Name);
    }
}
