/*
 * Checks which objects hear about trigger overlaps, and how often, using RecordingBehaviour on the
 * volume and sometimes on the visitor. Each test builds a PhysicsScene, runs it for a simulated
 * time and compares the full call list, so a repeated or missing call fails it as well as a wrong
 * name.
 */
using System.Numerics;
using Velmorra.Engine.Physics;

namespace Velmorra.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void Walking_through_a_trigger_calls_enter_and_exit_once_each_on_both_sides()
    {
        var s = new PhysicsScene();
        s.Floor();
        var volume = s.Box("Doorway", new Vector3(0, 1, 3), new Vector3(2, 2, 1), trigger: true);
        // A wall inside the volume never moves, so it never "enters".
        s.Box("Frame", new Vector3(1.5f, 1, 3), new Vector3(0.5f, 2, 0.5f));
        var volumeRec = volume.AddComponent<RecordingBehaviour>();
        var player = s.Player(new Vector3(0, 0, 0));
        var playerRec = player.GameObject.AddComponent<RecordingBehaviour>();

        // At 3 units per second for 3 s the player goes well past the volume, which spans Z from
        // 2.5 to 3.5.
        player.GameObject.AddComponent<Mover>().Speed = new Vector3(0, 0, 3f);
        s.Run(3f);

        Assert.True(player.Transform.Position.Z > 6f);
        Assert.Equal(new[] { "enter Player", "exit Player" }, volumeRec.Calls);
        Assert.Equal(new[] { "enter Doorway", "exit Doorway" }, playerRec.Calls);
    }

    [Fact]
    public void A_falling_body_passes_through_a_trigger_and_stops_on_the_floor()
    {
        var s = new PhysicsScene();
        s.Floor();
        // The zone spans heights 1 to 2, so the crate starting at 3 has to enter from above and
        // leave below before it lands.
        var volume = s.Box("Zone", new Vector3(0, 1.5f, 0), new Vector3(2, 1, 2), trigger: true);
        var rec = volume.AddComponent<RecordingBehaviour>();
        var crate = s.DynamicBox("Crate", new Vector3(0, 3, 0));

        s.Run(2f);

        Assert.Equal(new[] { "enter Crate", "exit Crate" }, rec.Calls);
        Assert.InRange(crate.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void Leaving_by_destruction_still_reports_the_exit_to_the_survivor()
    {
        var s = new PhysicsScene();
        s.Floor();
        var volume = s.Box("Zone", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), trigger: true);
        var rec = volume.AddComponent<RecordingBehaviour>();
        // The crate starts inside the zone, so the first run reports the enter and only its
        // destruction can cause the exit.
        var crate = s.DynamicBox("Crate", new Vector3(0, 0.25f, 0));
        s.Run(0.2f);

        s.Host.Destroy(crate);
        s.Run(0.2f);

        Assert.Equal(new[] { "enter Crate", "exit Crate" }, rec.Calls);
    }

    [Fact]
    public void The_held_item_layer_sets_off_no_trigger()
    {
        var s = new PhysicsScene();
        var volume = s.Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var rec = volume.AddComponent<RecordingBehaviour>();
        var item = s.DynamicBox("Key", new Vector3(0, 1, 0), size: 0.2f);
        item.Layer = LayerMask.NameToLayer("HeldItem");
        // There is no floor here; being kinematic keeps the item at the zone's centre, so it does
        // not simply drop out of the volume.
        item.GetComponent<Rigidbody>()!.IsKinematic = true;

        s.Run(0.3f);

        Assert.Empty(rec.Calls);
    }
}
