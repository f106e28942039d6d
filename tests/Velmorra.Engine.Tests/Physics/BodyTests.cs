/*
 * Runs rigid bodies through the stepped physics world and checks where they end up: falling,
 * piling, being carried, being pushed and being placed by hand. A test builds its scene with
 * PhysicsScene, advances it with Run or with single host steps, then reads transforms, velocities
 * or recorded collisions. Boxes are placed by their centre and the floor's top is at y 0, so a box
 * at rest has its centre half its size up. Where a test moves a transform itself, it does so
 * before the step that should pick the move up.
 */
using System.Numerics;
using Velmorra.Engine.Physics;

namespace Velmorra.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_dropped_box_comes_to_rest_on_the_floor()
    {
        var s = new PhysicsScene();
        s.Floor();
        var box = s.DynamicBox("Crate", new Vector3(0, 2, 0));

        s.Run(3f);

        var rb = box.GetComponent<Rigidbody>()!;
        Assert.Equal(0.25f, box.Transform.Position.Y, 1);
        // The box is 0.5 wide, so its centre rests at 0.25; the range lets it sink 0.02 or hover
        // 0.01.
        Assert.InRange(box.Transform.Position.Y, 0.23f, 0.26f);
        Assert.True(rb.Velocity.Length() < 0.05f);
    }

    [Theory]
    [InlineData(0.5f, 3.13f)]
    [InlineData(3.0f, 7.67f)]
    public void A_drop_reports_the_contact_speed_once(float drop, float expected)
    {
        var s = new PhysicsScene();
        s.Floor();
        // Adding half the box's size makes the underside, not the centre, fall by exactly the
        // drop. With gravity near 9.8, a drop of 0.5 gives sqrt(2 * 9.8 * 0.5) = 3.13.
        var box = s.DynamicBox("Vase", new Vector3(0, 0.25f + drop, 0));
        var rec = box.AddComponent<RecordingBehaviour>();
        var floorRec = s.Host.Find("Floor")!.AddComponent<RecordingBehaviour>();

        s.Run(2f);

        // Even the 3 unit drop lands after about 0.8 s, so the box lies on the floor for over a
        // second of this run, and that resting contact must add no second record.
        var hit = Assert.Single(rec.Collisions);
        Assert.Equal("Floor", hit.GameObject.Name);
        // sqrt(2 g h), less what the fixed step loses before the contact is found.
        Assert.InRange(hit.RelativeSpeed, expected - 0.35f, expected + 0.1f);
        Assert.True(hit.RelativeVelocity.Y < 0f);
        Assert.Equal(1f, hit.Normal.Y, 2);
        Assert.Equal(new[] { "hit Vase" }, floorRec.Calls);
        // Both sides hear of the same contact, with the normal pointing towards the one that is
        // told: up for the box, down for the floor.
        Assert.Equal(-1f, floorRec.Collisions[0].Normal.Y, 2);
    }

    [Fact]
    public void The_same_inputs_give_the_same_pile_bit_for_bit()
    {
        static Vector3[] Pile()
        {
            var s = new PhysicsScene();
            s.Floor();
            // Neighbours start 0.55 apart in height, so the 0.5 boxes do not touch at first. The
            // sideways offsets of 0.3 and 0.2 are smaller than a box, so they land on each other
            // and the solver has many contacts to order.
            var boxes = Enumerable.Range(0, 12)
                .Select(i => s.DynamicBox($"B{i}", new Vector3((i % 3) * 0.3f, 0.5f + (i * 0.55f), (i % 2) * 0.2f)))
                .ToList();
            s.Run(2f);
            return boxes.Select(b => b.Transform.Position).ToArray();
        }

        var first = Pile();
        var second = Pile();
        // The comparison has no tolerance: a change in the order in which bodies or contacts are
        // handled can fail it.
        Assert.Equal(first, second);
        // Two runs in which nothing fell would also be equal, so at least one box must lie on the
        // floor.
        Assert.Contains(first, p => MathF.Abs(p.Y - 0.25f) < 0.05f);
    }

    [Fact]
    public void Kinematic_held_item_follows_its_parent_then_falls_from_there_when_dropped()
    {
        var s = new PhysicsScene();
        s.Floor();
        var hand = s.Host.CreateObject("Hand");
        hand.Transform.Position = new Vector3(1.5f, 1.5f, 0);
        var item = s.DynamicBox("Key", new Vector3(3, 0.25f, 0), size: 0.2f);
        var rb = item.GetComponent<Rigidbody>()!;
        s.Run(0.5f);

        rb.IsKinematic = true;
        // Without keeping the world position, and with a zero local position, the item jumps from
        // x 3 to the hand's origin.
        item.Transform.SetParent(hand.Transform, worldPositionStays: false);
        item.Transform.LocalPosition = Vector3.Zero;
        // Thirty moves of 0.05 take the hand from x 1.5 to 3.
        for (var i = 0; i < 30; i++)
        {
            hand.Transform.Position += new Vector3(0.05f, 0, 0);
            s.Host.Step(PhysicsScene.Dt);
        }

        Assert.Equal(3f, item.Transform.Position.X, 3);
        Assert.Equal(1.5f, item.Transform.Position.Y, 3);
        // The ray asks the physics world, not the transform: the collider must have travelled with
        // the hand as well.
        Assert.True(s.World.Raycast(new Vector3(3, 3, 0), -Vector3.UnitY, out var seen, 5f));
        Assert.Equal("Key", seen.GameObject.Name);

        // The item must keep its world position when it leaves the hand, or the checks for x 3
        // below fail.
        item.Transform.SetParent(null);
        rb.IsKinematic = false;
        s.Host.Step(PhysicsScene.Dt);
        // No velocity of its own: it falls straight down from where it was held.
        Assert.Equal(3f, item.Transform.Position.X, 2);
        s.Run(2f);
        Assert.Equal(3f, item.Transform.Position.X, 1);
        Assert.InRange(item.Transform.Position.Y, 0.08f, 0.12f);
    }

    [Fact]
    public void A_kinematic_door_swinging_on_its_hinge_pushes_a_crate()
    {
        var s = new PhysicsScene();
        s.Floor();
        var door = s.Host.CreateObject("Door");
        var leafBox = door.AddComponent<BoxCollider>();
        leafBox.Size = new Vector3(1.2f, 2, 0.1f);
        // A centre at half the width puts the leaf's edge on the object's origin. The leaf covers
        // x 0 to 1.2, so turning the transform swings it about a hinge instead of spinning it in
        // place.
        leafBox.Center = new Vector3(0.6f, 1, 0);
        door.AddComponent<Rigidbody>().IsKinematic = true;
        // The crate covers z 0.2 to 0.6 and the closed door ends at z 0.05, so they start apart.
        var crate = s.DynamicBox("Crate", new Vector3(0.8f, 0.2f, 0.4f), size: 0.4f);
        s.Run(0.5f);
        var before = crate.Transform.Position;

        for (var i = 0; i < 60; i++)
        {
            // The door turns 1.5 degrees a step. A negative yaw carries the leaf from +x towards
            // +z, where the crate stands.
            door.Transform.EulerAngles = new Vector3(0, -90f * (i + 1) / 60f, 0);
            s.Host.Step(PhysicsScene.Dt);
        }

        var after = crate.Transform.Position;
        Assert.True(after.Z > before.Z + 0.2f, $"crate stayed at {after}");
        // The height range rules out a crate that was pressed into the floor or thrown upwards.
        Assert.InRange(after.Y, 0.1f, 0.5f);
    }

    [Fact]
    public void A_released_padlock_falls_and_a_held_one_stays()
    {
        var s = new PhysicsScene();
        s.Floor();
        var held = s.DynamicBox("Held", new Vector3(0, 1, 0), size: 0.2f);
        held.GetComponent<Rigidbody>()!.IsKinematic = true;
        var released = s.DynamicBox("Released", new Vector3(1, 1, 0), size: 0.2f);
        released.GetComponent<Rigidbody>()!.IsKinematic = true;
        s.Run(0.5f);

        released.GetComponent<Rigidbody>()!.IsKinematic = false;
        s.Run(1.5f);

        Assert.Equal(1f, held.Transform.Position.Y, 3);
        Assert.InRange(released.Transform.Position.Y, 0.08f, 0.12f);
    }

    [Fact]
    public void Children_colliders_join_their_parents_body()
    {
        var s = new PhysicsScene();
        s.Floor();
        var table = s.Host.CreateObject("Table");
        table.Transform.Position = new Vector3(0, 2, 0);
        var top = s.Host.CreateObject("Top", table.Transform);
        top.AddComponent<BoxCollider>().Size = new Vector3(1, 0.1f, 1);
        foreach (var (x, z) in new[] { (-0.45f, -0.45f), (0.45f, -0.45f), (-0.45f, 0.45f), (0.45f, 0.45f) })
        {
            var leg = s.Host.CreateObject("Leg", table.Transform);
            // A leg 0.8 long centred at -0.45 reaches from -0.85 to -0.05, where the underside of
            // the top is.
            leg.Transform.LocalPosition = new Vector3(x, -0.45f, z);
            leg.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.8f, 0.1f);
        }

        // The body is added last, to a root without a collider, so it has to take in the colliders
        // its children already have.
        table.AddComponent<Rigidbody>().Mass = 10f;
        s.Run(3f);

        // Legs 0.8 long under a 0.1 top: the table stands with its origin 0.85 up.
        Assert.InRange(table.Transform.Position.Y, 0.83f, 0.86f);
        Assert.Equal(0f, table.Transform.Up.X, 1);
        // At y 0.3 the ray passes below the top and meets a leg. The hit names the child that owns
        // the collider, while its body is the one on the table.
        Assert.True(s.World.Raycast(new Vector3(0.45f, 0.3f, -3), Vector3.UnitZ, out var hit, 5f));
        Assert.Equal("Leg", hit.GameObject.Name);
        Assert.Same(table.GetComponent<Rigidbody>(), hit.Rigidbody);
    }

    [Fact]
    public void Placing_a_dynamic_body_by_its_transform_moves_it_there()
    {
        var s = new PhysicsScene();
        s.Floor();
        var box = s.DynamicBox("Crate", new Vector3(0, 0.25f, 0));
        s.Run(0.5f);

        // The simulation also moves this transform, so a position set from outside must reach the
        // body and not be overwritten by the old pose.
        box.Transform.Position = new Vector3(5, 0.25f, 5);
        s.Run(0.5f);

        Assert.Equal(5f, box.Transform.Position.X, 2);
        Assert.Equal(5f, box.Transform.Position.Z, 2);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_world()
    {
        var s = new PhysicsScene();
        s.Floor();
        var box = s.DynamicBox("Crate", new Vector3(0, 3, 0));
        s.Host.Time.TimeScale = 0f;

        s.Run(1f);

        // The host is still stepped 60 times. The position is compared exactly, because no physics
        // step may have run at all.
        Assert.Equal(3f, box.Transform.Position.Y);
        Assert.Equal(0, s.World.StepCount);
    }
}
