/*
 * Answers ray, sweep and overlap questions against the physics world's dynamic tree. Each query
 * first calls Set to store its filter in fields, then runs the tree call, whose cached delegates
 * read those fields through Accept. Overlaps and Depenetrate work in two stages instead: Gather
 * collects shapes by bounding box, and a narrow-phase test decides which ones really touch. The
 * filter fields and the candidate list are shared by the queries, so one must finish before the
 * next begins. CharacterMotor uses the capsule methods and CharacterRay, which filter by the layer
 * collision table rather than by a mask.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Velmorra.Engine.Physics;

/// <summary>
/// Ray, sweep and overlap queries with their filters cached as delegates, so a query allocates
/// nothing. Main loop only: the filter state lives in fields between the call and its callbacks.
/// </summary>
internal sealed class PhysicsQueries
{
    /// <summary>
    /// Longest ray or sphere cast; it turns an infinite maxDistance into a finite length before the
    /// tree sees it.
    /// </summary>
    private const float MaxLength = 1e6f;

    private readonly PhysicsWorld _owner;
    private readonly World _world;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    /// <summary>
    /// Refilled by each Gather, so its content is valid only until the next one.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _candidates = new(64);

    private int _mask;
    private bool _triggers;
    private bool _skipStartInside;
    private RigidBody? _ignore;
    /// <summary>
    /// Zero or more selects the layer table and makes Accept ignore _mask; −1 selects the mask.
    /// </summary>
    private int _collidesWithLayer = -1;

    public PhysicsQueries(PhysicsWorld owner, World world)
    {
        _owner = owner;
        _world = world;
        _rayPre = Accept;
        // Reads the field when a hit is tested, not when the delegate is made, so one cached
        // delegate serves both settings. With the flag on, a hit at lambda 0, where the cast
        // starts inside a shape, is dropped and the cast can report something further on.
        _rayPost = r => !_skipStartInside || r.Lambda > 0f;
        _sweepPre = Accept;
        _sweepPost = r => !_skipStartInside || r.Lambda > 0f;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, bool triggers)
    {
        hit = default;
        // Written as a negated comparison so that a NaN distance is refused along with zero and
        // negative ones.
        if (!Normalise(direction, out var dir) || !(maxDistance > 0f))
        {
            return false;
        }

        Set(mask, triggers, skipStartInside: true, ignore: null, collidesWith: -1);
        var o = origin.ToJ();
        if (!_world.DynamicTree.RayCast(o, dir.ToJ(), MathF.Min(maxDistance, MaxLength), _rayPre, _rayPost, out var proxy, out var normal, out var lambda))
        {
            return false;
        }

        var collider = proxy == null ? null : _owner.ColliderOf(proxy);
        if (collider == null)
        {
            return false;
        }

        // The direction has length 1 here, so lambda is the distance in world units and also gives
        // the hit point.
        hit = new RaycastHit(collider, origin + (dir * lambda), normal.ToN(), lambda);
        return true;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, bool triggers)
    {
        hit = default;
        if (!Normalise(direction, out var dir) || !(maxDistance > 0f) || !(radius > 0f))
        {
            return false;
        }

        Set(mask, triggers, skipStartInside: true, ignore: null, collidesWith: -1);
        var o = origin.ToJ();
        var d = dir.ToJ();
        if (!_world.DynamicTree.SweepCastSphere(radius, o, d, MathF.Min(maxDistance, MaxLength), _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda))
        {
            return false;
        }

        var collider = proxy == null ? null : _owner.ColliderOf(proxy);
        if (collider == null)
        {
            return false;
        }

        // Jitter's sweep normal points from the query shape into what it hit.
        hit = new RaycastHit(collider, pointB.ToN(), -normal.ToN(), lambda);
        return true;
    }

    /// <summary>The character's sweep: starting overlaps count (lambda 0), its own body and non-colliding layers do not.</summary>
    public bool CapsuleSweep(float radius, float halfLength, Vector3 position, Vector3 dir, float maxDistance, RigidBody? ignore, int layer, out Vector3 normal, out float distance, out Vector3 point)
    {
        Set(LayerMask.Everything, triggers: false, skipStartInside: false, ignore, collidesWith: layer);
        var p = position.ToJ();
        var d = dir.ToJ();
        if (_world.DynamicTree.SweepCastCapsule(radius, halfLength, JQuaternion.Identity, p, d, maxDistance, _sweepPre, _sweepPost, out _, out _, out var pointB, out var n, out var lambda))
        {
            normal = -n.ToN();
            distance = lambda;
            point = pointB.ToN();
            return true;
        }

        normal = default;
        distance = 0f;
        point = default;
        return false;
    }

    /// <summary>A ray for the character's ground test, with the character's own filter.</summary>
    public bool CharacterRay(Vector3 origin, Vector3 dir, float maxDistance, RigidBody? ignore, int layer, out Vector3 normal)
    {
        // Skipping starting overlaps lets the ray pass a shape its origin lies inside. The ray
        // normal is used as it comes, without the sign flip the sweeps need.
        Set(LayerMask.Everything, triggers: false, skipStartInside: true, ignore, collidesWith: layer);
        if (_world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, _rayPost, out _, out var n, out _))
        {
            normal = n.ToN();
            return true;
        }

        normal = default;
        return false;
    }

    /// <summary>Pushes a capsule out of what it overlaps; returns the correction.</summary>
    public Vector3 Depenetrate(float radius, float halfLength, Vector3 position, RigidBody? ignore, int layer)
    {
        // Works in up to three passes, each pushing out of the deepest overlap alone and then
        // measuring again from the new place. In a corner the first pass clears the deeper wall
        // and the next one the other. The motor passes its radius plus the skin, so the result
        // also leaves the skin gap.
        Set(LayerMask.Everything, triggers: false, skipStartInside: false, ignore, collidesWith: layer);
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        var total = Vector3.Zero;
        for (var pass = 0; pass < 3; pass++)
        {
            var p = (position + total).ToJ();
            // The capsule's axis is Y, so the box reaches radius + halfLength up and down: radius
            // 0.3 and half length 0.6 give 0.9.
            var box = new JBoundingBox(p - new JVector(radius, radius + halfLength, radius), p + new JVector(radius, radius + halfLength, radius));
            Gather(box);
            var deepest = 0f;
            var push = Vector3.Zero;
            foreach (var proxy in _candidates)
            {
                if (proxy is not RigidBodyShape shape || !Accept(proxy))
                {
                    continue;
                }

                var body = shape.RigidBody;
                if (NarrowPhase.MprEpa(capsule, shape, JQuaternion.Identity, body.Orientation, p, body.Position, out _, out _, out var n, out var depth, 1e-6f)
                    && depth > deepest)
                {
                    deepest = depth;
                    // The normal points from the capsule into the shape, so its opposite leads
                    // out.
                    push = -n.ToN();
                }
            }

            // Anything this shallow counts as free, which also ends the loop when nothing was hit.
            if (deepest <= 1e-5f)
            {
                break;
            }

            // The small extra keeps the next pass from finding the same contact again: a depth of
            // 0.05 moves the capsule 0.0501.
            total += push * (deepest + 1e-4f);
        }

        return total;
    }

    public int OverlapSphere(Vector3 center, float radius, Collider[]? results, int mask, bool triggers)
    {
        // A negative radius becomes zero, so the sphere shrinks to a point and its bounds stay the
        // right way round.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 0f));
        var c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        return Overlap(sphere, JQuaternion.Identity, c, box, results, mask, triggers);
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Collider[]? results, int mask, bool triggers)
    {
        var support = SupportPrimitives.CreateBox(Vector3.Abs(halfExtents).ToJ());
        var q = rotation.ToJ();
        var c = center.ToJ();
        var m = JMatrix.CreateFromQuaternion(q);
        var ext = Vector3.Abs(halfExtents);
        // Bounds of the turned box: each world axis gathers the absolute projections of the three half axes.
        var e = new JVector(
            (MathF.Abs(m.M11) * ext.X) + (MathF.Abs(m.M12) * ext.Y) + (MathF.Abs(m.M13) * ext.Z),
            (MathF.Abs(m.M21) * ext.X) + (MathF.Abs(m.M22) * ext.Y) + (MathF.Abs(m.M23) * ext.Z),
            (MathF.Abs(m.M31) * ext.X) + (MathF.Abs(m.M32) * ext.Y) + (MathF.Abs(m.M33) * ext.Z));
        return Overlap(support, q, c, new JBoundingBox(c - e, c + e), results, mask, triggers);
    }

    private int Overlap<T>(in T support, JQuaternion orientation, JVector position, JBoundingBox box, Collider[]? results, int mask, bool triggers)
        where T : ISupportMappable
    {
        Set(mask, triggers, skipStartInside: false, ignore: null, collidesWith: -1);
        Gather(box);
        var count = 0;
        // A null array asks only whether anything overlaps: the search stops at the first match
        // and returns 0 or 1. With an array, matches beyond its length are not counted, and slots
        // past the returned count keep their old content.
        var capacity = results?.Length ?? 1;
        foreach (var proxy in _candidates)
        {
            if (count >= capacity)
            {
                break;
            }

            if (proxy is not RigidBodyShape shape || !Accept(proxy))
            {
                continue;
            }

            var body = shape.RigidBody;
            if (NarrowPhase.Overlap(support, shape, orientation, body.Orientation, position, body.Position))
            {
                var collider = _owner.ColliderOf(proxy);
                if (collider != null)
                {
                    if (results != null)
                    {
                        results[count] = collider;
                    }

                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>
    /// Compares bounding boxes only and applies no filter, so callers must still run Accept and an
    /// exact test on each candidate.
    /// </summary>
    private void Gather(JBoundingBox box)
    {
        _candidates.Clear();
        var sink = new CollectionSink<IDynamicTreeProxy>(_candidates);
        _world.DynamicTree.Query(ref sink, box);
    }

    /// <summary>
    /// Sets all five filter fields together, so nothing carries over from the previous query.
    /// </summary>
    private void Set(int mask, bool triggers, bool skipStartInside, RigidBody? ignore, int collidesWith)
    {
        _mask = mask;
        _triggers = triggers;
        _skipStartInside = skipStartInside;
        _ignore = ignore;
        _collidesWithLayer = collidesWith;
    }

    /// <summary>
    /// Shared by the tree callbacks and the candidate loops. The trigger and ignored-body tests
    /// come before the layer choice, so they hold in both modes.
    /// </summary>
    private bool Accept(IDynamicTreeProxy proxy)
    {
        var collider = _owner.ColliderOf(proxy);
        if (collider == null || (collider.IsTrigger && !_triggers))
        {
            return false;
        }

        // Keeps the character from hitting its own capsule, where its sweeps start.
        if (_ignore != null && proxy is RigidBodyShape s && ReferenceEquals(s.RigidBody, _ignore))
        {
            return false;
        }

        var layer = collider.GameObject.Layer;
        if (_collidesWithLayer >= 0)
        {
            return PhysicsLayers.Current.Collide(_collidesWithLayer, layer);
        }

        return (_mask & (1 << layer)) != 0;
    }

    private static bool Normalise(Vector3 v, out Vector3 dir)
    {
        var len = v.Length();
        // Refuses a direction that is near zero, NaN or infinite, as dividing by its length would
        // give no usable unit vector.
        if (!(len > 1e-9f) || float.IsInfinity(len))
        {
            dir = default;
            return false;
        }

        dir = v / len;
        return true;
    }
}
