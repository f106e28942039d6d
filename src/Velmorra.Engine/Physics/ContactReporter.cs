using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Velmorra.Engine.Physics;

/// <summary>
/// Collects contact begins during the step (Jitter calls back on the main thread with the
/// velocities from before the impact) and hands them out afterwards.
/// </summary>
internal sealed class ContactReporter
{
    private readonly PhysicsWorld _owner;
    private readonly HashSet<Arbiter> _seen = new();
    private readonly List<Record> _records = new();

    public ContactReporter(PhysicsWorld owner)
    {
        _owner = owner;
        OnBeginCollide = Collect;
    }

    public Action<Arbiter> OnBeginCollide { get; }

    public void Deliver(PhysicsEvents events)
    {
        // Handlers may cause new contacts to be recorded only by a later step; this list is stable here.
        for (var i = 0; i < _records.Count; i++)
        {
            var r = _records[i];
            Send(events, r.A, r.B, r.RelativeVelocity, r.Point, r.Normal);
            Send(events, r.B, r.A, -r.RelativeVelocity, r.Point, -r.Normal);
        }

        _records.Clear();
        _seen.Clear();
    }

    private void Collect(Arbiter arbiter)
    {
        // Both bodies raise the event for the same pair.
        if (!_seen.Add(arbiter))
        {
            return;
        }

        ref var cd = ref arbiter.Handle.Data;
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        var c1 = _owner.ColliderOfShape(cd.Key.Key1);
        var c2 = _owner.ColliderOfShape(cd.Key.Key2);
        if (c1 == null || c2 == null)
        {
            return;
        }

        if (c1.Body?.Body != b1)
        {
            (c1, c2) = (c2, c1);
        }

        ref var contact = ref cd.Contact0;
        var v1 = b1.Velocity + JVector.Cross(b1.AngularVelocity, contact.RelativePosition1);
        var v2 = b2.Velocity + JVector.Cross(b2.AngularVelocity, contact.RelativePosition2);
        var point = (b1.Position + contact.RelativePosition1).ToN();

        // Jitter's contact normal points from the first body into the second; ours points at the receiver.
        _records.Add(new Record(c1, c2, (v1 - v2).ToN(), point, -contact.Normal.ToN()));
    }

    private static void Send(PhysicsEvents events, Collider receiver, Collider other, Vector3 relative, Vector3 point, Vector3 normal)
    {
        if (receiver.IsDestroyed)
        {
            return;
        }

        var collision = new Collision(other, relative, point, normal);
        events.CollisionEnter(receiver.GameObject, collision);
        var rbObject = receiver.AttachedRigidbody?.GameObject;
        if (rbObject != null && !ReferenceEquals(rbObject, receiver.GameObject))
        {
            events.CollisionEnter(rbObject, collision);
        }
    }

    private readonly record struct Record(Collider A, Collider B, Vector3 RelativeVelocity, Vector3 Point, Vector3 Normal);
}
