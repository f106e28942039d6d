/*
 * Maps colliders onto Jitter bodies and moves them when rigid bodies appear, vanish or change
 * motion. A trigger, a character controller or a collider with no registered rigid body above it
 * gets a body of its own; other colliders share the body of the nearest registered one. The
 * Register and Unregister overloads decide that placement, then go through Attach and Detach,
 * which keep the collider's fields, the body's list, `_shapeOwners` and the Jitter shapes in step.
 * A collider's World marks it as registered, and a rigid body's non-null Body does the same, so
 * the order in which these are set and cleared matters.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Physics;

// Which Jitter body each collider lives on, kept right as components come and go.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Scratch list for the two Rigidbody overloads. Register(Collider) must not use it, because
    /// Unregister(Rigidbody) calls that while walking the list.
    /// </summary>
    private readonly List<Collider> _claim = new();

    internal void Register(Collider c)
    {
        if (c.World != null || c.IsDestroyed)
        {
            return;
        }

        c.World = this;
        if (c.IsTrigger || c is CharacterController)
        {
            var kind = c is CharacterController ? BodyKind.Kinematic : BodyKind.Static;
            Attach(CreateBody(c.Transform, null, c, kind), c);
        }
        else if (RegisteredOwner(c) is { Body: { } owned })
        {
            Attach(owned, c);
        }
        else
        {
            Attach(CreateBody(c.Transform, null, c, BodyKind.Static), c);
        }

        if (c.IsTrigger)
        {
            _triggers.Add(c);
        }
    }

    internal void Unregister(Collider c)
    {
        if (!ReferenceEquals(c.World, this))
        {
            return;
        }

        if (c.IsTrigger)
        {
            _triggers.Remove(c);
        }

        Detach(c);
        c.World = null;
    }

    /// <summary>Takes the collider off its body and puts it where it belongs now.</summary>
    internal void Reregister(Collider c)
    {
        if (!ReferenceEquals(c.World, this))
        {
            return;
        }

        // Removed without testing IsTrigger, as the flag may have changed since the collider was
        // registered.
        _triggers.Remove(c);
        Detach(c);
        // Register returns early while World is set, so it has to be cleared first.
        c.World = null;
        Register(c);
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.Body != null || rb.IsDestroyed)
        {
            return;
        }

        var body = CreateBody(rb.Transform, rb, null, rb.IsKinematic ? BodyKind.Kinematic : BodyKind.Dynamic);
        // Set before the colliders are claimed: RegisteredOwner passes over a rigid body whose
        // Body is null, and none would match.
        rb.Body = body;

        // Colliders already live below this body (as static ones) now move with it.
        _claim.Clear();
        rb.GameObject.GetComponentsInChildren(_claim);
        foreach (var c in _claim)
        {
            // Triggers and controllers keep their own bodies, and a collider with another
            // registered rigid body nearer to it stays there.
            if (ReferenceEquals(c.World, this) && !c.IsTrigger && c is not CharacterController && ReferenceEquals(RegisteredOwner(c), rb))
            {
                Detach(c);
                Attach(body, c);
            }
        }

        _claim.Clear();
        body.ApplyMass();
        if (!rb.IsKinematic)
        {
            body.SetVelocity(rb.PendingVelocity, rb.PendingAngularVelocity);
        }
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.Body is not { } body)
        {
            return;
        }

        // Cleared first, so that RegisteredOwner skips this rigid body and the colliders below
        // land on one further up or on static bodies.
        rb.Body = null;
        _claim.Clear();
        // Copied because Detach removes entries from body.Colliders.
        _claim.AddRange(body.Colliders);
        foreach (var c in _claim)
        {
            Detach(c);
            c.World = null;
        }

        RemoveBody(body);
        foreach (var c in _claim)
        {
            // Disabled or destroyed colliders stay unregistered, with World null.
            if (!c.IsDestroyed && c.IsActiveAndEnabled)
            {
                Register(c);
            }
        }

        _claim.Clear();
    }

    /// <summary>The rigid body's kinematic flag changed.</summary>
    internal void ChangeMotion(PhysicsBody body)
    {
        if (body.Removed || body.Rigidbody == null)
        {
            return;
        }

        var jb = body.Body;
        if (body.Rigidbody.IsKinematic)
        {
            body.Kind = BodyKind.Kinematic;
            jb.MotionType = MotionType.Kinematic;
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            _kinematic.Add(body);
        }
        else
        {
            // Falls from where its transform holds it now, with no velocity of its own.
            _kinematic.Remove(body);
            body.Kind = BodyKind.Dynamic;
            body.Teleport();
            jb.MotionType = MotionType.Dynamic;
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            body.ApplyMass();
            jb.SetActivationState(true);
            // Records the pose just taken, so the next SyncMoved does not see a move and teleport
            // the body again.
            body.OwnerHash = PhysicsBody.ChainHash(body.Owner, null);
        }
    }

    /// <summary>Size, centre, scale or local pose of a collider changed: fit its shape again.</summary>
    internal void RefreshShape(Collider c)
    {
        if (c.Body is not { } body || c.Shape is not { } shape)
        {
            return;
        }

        ShapePose(body, c, out var relPos, out var relRot, out var scale);
        var offset = NeedsOffset(relPos, relRot);
        // Skips the work when the stored fit still holds. Position may differ by under 1e-6 units
        // (1e-12 squared) and rotation by roughly 0.05 degrees; Abs is there because q and -q are
        // the same turn.
        if (!c.SizeDirty && scale == c.ShapeScale && offset == c.ShapeIsOffset
            && (!offset || (Vector3.DistanceSquared(relPos, c.ShapeOffset) < 1e-12f && MathF.Abs(Quaternion.Dot(relRot, c.ShapeTurn)) > 0.9999999f)))
        {
            // Moved as a whole with its body: nothing about the shape itself changed.
            return;
        }

        c.SizeDirty = false;
        var inner = c.ShapeIsOffset ? ((TransformedShape)shape).OriginalShape : shape;
        // A shape that gains or loses its offset wrapper is a different object, so it is rebuilt,
        // as it is when TryResize refuses. Moving Center from zero to (0, 1, 0) on the body's own
        // object does this. keepBody stops Detach from removing a single-collider body that Attach
        // is about to use.
        if (offset != c.ShapeIsOffset || !c.TryResize(inner, scale))
        {
            Detach(c, keepBody: true);
            Attach(body, c);
            return;
        }

        c.ShapeScale = scale;
        c.ShapeOffset = relPos;
        c.ShapeTurn = relRot;
        if (offset)
        {
            // Changing the wrapper in place keeps its ShapeId, so the `_shapeOwners` entry stays
            // valid.
            var wrapper = (TransformedShape)shape;
            wrapper.Translation = relPos.ToJ();
            wrapper.Transformation = JitterMath.ToJMatrix(relRot);
        }

        body.ApplyMass();
        if (!(body.Body.MotionType == MotionType.Static))
        {
            body.Body.SetActivationState(true);
        }
    }

    /// <summary>The nearest enabled, registered rigid body on the collider's object or a parent.</summary>
    internal static Rigidbody? RegisteredOwner(Collider c)
    {
        // Starts at the collider's own object. A rigid body without a Body does not end the
        // search; its parents are still tried.
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is { Body: not null })
            {
                return rb;
            }
        }

        return null;
    }

    /// <summary>
    /// Callers pass either rb or single: a body with single is removed when that collider detaches,
    /// one with rb lasts until the rigid body is unregistered.
    /// </summary>
    private PhysicsBody CreateBody(Transform owner, Rigidbody? rb, Collider? single, BodyKind kind)
    {
        var jb = _world.CreateRigidBody();
        var body = new PhysicsBody(this, jb, owner, rb, single) { Kind = kind };
        jb.Friction = DefaultFriction;
        jb.Restitution = 0f;
        body.Teleport();
        jb.MotionType = kind switch
        {
            BodyKind.Static => MotionType.Static,
            BodyKind.Kinematic => MotionType.Kinematic,
            _ => MotionType.Dynamic,
        };
        if (rb != null)
        {
            jb.AffectedByGravity = rb.UseGravity;
        }

        if (kind != BodyKind.Static)
        {
            jb.BeginCollide += _contacts.OnBeginCollide;
        }

        if (kind == BodyKind.Kinematic)
        {
            _kinematic.Add(body);
        }

        body.OwnerHash = PhysicsBody.ChainHash(owner, null);
        _bodies.Add(body);
        return body;
    }

    private void RemoveBody(PhysicsBody body)
    {
        if (body.Removed)
        {
            return;
        }

        // Runs before the body leaves the world, while what rests on it can still be found through
        // it.
        body.WakeTouching();
        body.Removed = true;
        _bodies.Remove(body);
        _kinematic.Remove(body);
        _world.Remove(body.Body);
    }

    /// <summary>
    /// Expects a collider that is on no body, since the old Shape and Body are overwritten without
    /// being released.
    /// </summary>
    private void Attach(PhysicsBody body, Collider c)
    {
        ShapePose(body, c, out var relPos, out var relRot, out var scale);
        RigidBodyShape shape = c.CreateShape(scale);
        var offset = NeedsOffset(relPos, relRot);
        if (offset)
        {
            shape = new TransformedShape(shape, relPos.ToJ(), JitterMath.ToJMatrix(relRot));
        }

        c.Shape = shape;
        c.ShapeIsOffset = offset;
        c.ShapeScale = scale;
        c.ShapeOffset = relPos;
        c.ShapeTurn = relRot;
        c.SizeDirty = false;
        c.Body = body;
        c.RelativeHash = PhysicsBody.ChainHash(c.Transform, body.Owner);
        body.Colliders.Add(c);
        // Keyed by the outer shape, wrapper included, because that is the one added to the body
        // and looked up by ColliderOf.
        _shapeOwners[shape.ShapeId] = c;
        body.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.ApplyMass();
        if (!(body.Body.MotionType == MotionType.Static))
        {
            body.Body.SetActivationState(true);
        }
    }

    /// <summary>
    /// Leaves World alone; callers clear it when the collider is to be registered again or dropped.
    /// </summary>
    private void Detach(Collider c, bool keepBody = false)
    {
        if (c.Body is not { } body)
        {
            return;
        }

        if (c.Shape is { } shape)
        {
            _shapeOwners.Remove(shape.ShapeId);
            if (!body.Removed)
            {
                body.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }
        }

        body.Colliders.Remove(c);
        c.Body = null;
        c.Shape = null;
        if (!keepBody && ReferenceEquals(body.Single, c))
        {
            RemoveBody(body);
        }
        else
        {
            body.ApplyMass();
            body.WakeTouching();
        }
    }

    /// <summary>The collider's shape pose in its body's frame, and the scale its size takes.</summary>
    private static void ShapePose(PhysicsBody body, Collider c, out Vector3 relPos, out Quaternion relRot, out Vector3 scale)
    {
        // A controller's shape sits at the body's origin and ignores the transform's scale.
        if (c is CharacterController)
        {
            relPos = Vector3.Zero;
            relRot = Quaternion.Identity;
            scale = Vector3.One;
            return;
        }

        var t = c.Transform;
        scale = t.LossyScale;
        if (ReferenceEquals(t, body.Owner))
        {
            // The body has the owner's position and rotation but no scale, so scale goes into the
            // offset: Center (0, 1, 0) at scale 2 gives (0, 2, 0).
            relPos = c.Center * scale;
            relRot = Quaternion.Identity;
            return;
        }

        var inverse = Quaternion.Inverse(body.Owner.Rotation);
        // World offset turned back into the body's frame. With the owner at (10, 0, 0) turned 90
        // degrees about Y, a centre at (10, 0, 3) becomes (-3, 0, 0).
        relPos = Vector3.Transform(t.TransformPoint(c.Center) - body.Owner.Position, inverse);
        relRot = Quaternion.Normalize(inverse * t.Rotation);
    }

    /// <summary>
    /// Near-identity poses go without a wrapper. W is the cosine of half the angle, and its sign
    /// does not matter.
    /// </summary>
    private static bool NeedsOffset(Vector3 relPos, Quaternion relRot) =>
        relPos.LengthSquared() > 1e-12f || MathF.Abs(relRot.W) < 0.9999999f;
}
