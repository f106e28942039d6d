/*
 * Turns overlaps between trigger colliders and ordinary ones into enter and exit events. Each
 * update swaps two pair sets, refills the current one through a bounds query, cheap filters and an
 * exact test, and then compares it with the previous one. The differences are gathered in a list
 * and delivered only afterwards, to both colliders of a pair. Update must run once the simulation
 * has moved the bodies, because it reads their present poses.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;

namespace Velmorra.Engine.Physics;

/// <summary>
/// Jitter has no triggers: after the steps each trigger's bounds are queried, the overlaps
/// tested exactly, and the set compared with the last one for enter and exit calls.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsWorld _owner;
    private readonly List<Collider> _triggers = new();
    private readonly List<IDynamicTreeProxy> _candidates = new(32);
    /// <summary>
    /// Enters come first and exits after them; the list is empty between updates.
    /// </summary>
    private readonly List<(Collider Trigger, Collider Other)> _changes = new();
    private HashSet<(Collider Trigger, Collider Other)> _current = new();
    private HashSet<(Collider Trigger, Collider Other)> _previous = new();

    public TriggerTracker(PhysicsWorld owner) => _owner = owner;

    public int Count => _triggers.Count;

    public void Add(Collider trigger) => _triggers.Add(trigger);

    public void Remove(Collider trigger) => _triggers.Remove(trigger);

    /// <summary>Finds this step's overlaps and reports what began and ended.</summary>
    public void Update(PhysicsEvents events)
    {
        (_previous, _current) = (_current, _previous);
        // After the swap this set still holds the pairs from two updates ago; clearing it reuses
        // its storage.
        _current.Clear();
        var tree = _owner.Jitter.DynamicTree;
        var layers = PhysicsLayers.Current;
        for (var i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            // A trigger without a shape adds no pairs, so whatever it overlapped last time is
            // reported as an exit below.
            if (trigger.Shape is not { } shape)
            {
                continue;
            }

            var triggerMoves = trigger.FindOwnerRigidbody() != null;
            var layer = trigger.GameObject.Layer;
            // The list is shared by all triggers, so it is emptied before each query. The query
            // compares bounding boxes only and may return shapes that do not really touch.
            _candidates.Clear();
            var sink = new CollectionSink<IDynamicTreeProxy>(_candidates);
            tree.Query(ref sink, shape.WorldBoundingBox);
            foreach (var proxy in _candidates)
            {
                var other = _owner.ColliderOf(proxy);
                // Drops proxies that belong to no collider, the trigger itself, and other
                // triggers, so two triggers never report each other.
                if (other == null || ReferenceEquals(other, trigger) || other.IsTrigger || proxy is not RigidBodyShape otherShape)
                {
                    continue;
                }

                // Two things that never move never meet: walls inside a trigger volume do not count.
                if (!triggerMoves && other.Body is { Kind: BodyKind.Static })
                {
                    continue;
                }

                if (!layers.Collide(layer, other.GameObject.Layer))
                {
                    continue;
                }

                var a = shape.RigidBody;
                var b = otherShape.RigidBody;
                // The costly exact test comes last, on the few candidates that passed the filters.
                if (NarrowPhase.Overlap(shape, otherShape, a.Orientation, b.Orientation, a.Position, b.Position))
                {
                    _current.Add((trigger, other));
                }
            }
        }

        _changes.Clear();
        foreach (var pair in _current)
        {
            if (!_previous.Contains(pair))
            {
                _changes.Add(pair);
            }
        }

        // Marks where enters stop: with 2 enters and 1 exit, entries 0 and 1 are enters and entry
        // 2 is an exit.
        var enters = _changes.Count;
        foreach (var pair in _previous)
        {
            if (!_current.Contains(pair))
            {
                _changes.Add(pair);
            }
        }

        // Runs over the collected list rather than the sets or the trigger list, so a handler may
        // add or remove triggers without disturbing this loop.
        for (var i = 0; i < _changes.Count; i++)
        {
            var (t, o) = _changes[i];
            var enter = i < enters;
            Deliver(events, t, o, enter);
            Deliver(events, o, t, enter);
        }

        _changes.Clear();
    }

    private static void Deliver(PhysicsEvents events, Collider receiver, Collider other, bool enter)
    {
        // An earlier handler may have destroyed this receiver. Only the receiver is checked; the
        // other collider is passed on even when destroyed.
        if (receiver.IsDestroyed)
        {
            return;
        }

        var go = receiver.GameObject;
        Send(events, go, other, enter);
        // A collider on a child object also notifies the object holding its rigidbody; the
        // reference check prevents a second call when both are the same object.
        var rbObject = receiver.AttachedRigidbody?.GameObject;
        if (rbObject != null && !ReferenceEquals(rbObject, go))
        {
            Send(events, rbObject, other, enter);
        }
    }

    private static void Send(PhysicsEvents events, Scenes.GameObject go, Collider other, bool enter)
    {
        if (enter)
        {
            events.TriggerEnter(go, other);
        }
        else
        {
            events.TriggerExit(go, other);
        }
    }
}
