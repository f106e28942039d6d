using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Physics;

/// <summary>
/// One Jitter body and the engine side that owns it: a <see cref="Physics.Rigidbody"/> with its
/// colliders, or a single static, trigger or character collider.
/// </summary>
internal sealed class PhysicsBody
{
    // Beyond this jump in one frame a kinematic body is placed, not driven (a respawn, not a swing).
    private const float TeleportDistance = 1.5f;

    public PhysicsBody(PhysicsWorld world, RigidBody body, Transform owner, Rigidbody? rigidbody, Collider? single)
    {
        World = world;
        Body = body;
        Owner = owner;
        Rigidbody = rigidbody;
        Single = single;
        body.Tag = this;
    }

    public PhysicsWorld World { get; }

    public RigidBody Body { get; }

    /// <summary>The transform whose pose is the body's frame.</summary>
    public Transform Owner { get; }

    public Rigidbody? Rigidbody { get; }

    /// <summary>The one collider of a body that no rigid body owns.</summary>
    public Collider? Single { get; }

    public List<Collider> Colliders { get; } = new(1);

    public BodyKind Kind { get; set; }

    public int OwnerHash { get; set; }

    public bool Removed { get; set; }

    /// <summary>Pose at the start of this frame's steps, for driving kinematic bodies smoothly.</summary>
    public Vector3 DriveFromPosition { get; set; }

    public Quaternion DriveFromRotation { get; set; }

    public bool IsCharacter => Single is CharacterController;

    /// <summary>Where the transform says the body should be.</summary>
    public void TargetPose(out Vector3 position, out Quaternion rotation)
    {
        if (Single is CharacterController cc)
        {
            // The character's capsule stays upright whatever its object's rotation.
            position = cc.WorldCenter;
            rotation = Quaternion.Identity;
            return;
        }

        position = Owner.Position;
        rotation = Owner.Rotation;
    }

    public void Teleport()
    {
        TargetPose(out var p, out var r);
        Body.Position = p.ToJ();
        Body.Orientation = r.ToJ();
    }

    public void ApplyMass()
    {
        if (Rigidbody != null && Kind == BodyKind.Dynamic && Colliders.Count > 0)
        {
            Body.SetMassInertia(Rigidbody.Mass);
        }
    }

    public void SetVelocity(Vector3? linear, Vector3? angular)
    {
        if (Kind != BodyKind.Dynamic)
        {
            return;
        }

        if (linear is { } v)
        {
            Body.Velocity = v.ToJ();
        }

        if (angular is { } w)
        {
            Body.AngularVelocity = w.ToJ();
        }

        Body.SetActivationState(true);
    }

    /// <summary>Sets velocities that carry the body to the given pose over one step.</summary>
    public void DriveTowards(Vector3 position, Quaternion rotation, float dt)
    {
        var current = Body.Position.ToN();
        Body.Velocity = ((position - current) / dt).ToJ();
        var delta = JQuaternion.Multiply(rotation.ToJ(), JQuaternion.Conjugate(Body.Orientation));
        if (delta.W < 0f)
        {
            delta = new JQuaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        }

        JQuaternion.ToAxisAngle(delta, out var axis, out var angle);
        Body.AngularVelocity = MathF.Abs(angle) < 1e-7f ? JVector.Zero : JVector.Multiply(axis, angle / dt);
    }

    /// <summary>Begins a frame's drive; true when the transform jumped too far to be driven.</summary>
    public bool BeginDrive()
    {
        TargetPose(out var p, out _);
        DriveFromPosition = Body.Position.ToN();
        DriveFromRotation = Body.Orientation.ToN();
        return Vector3.DistanceSquared(p, DriveFromPosition) > TeleportDistance * TeleportDistance;
    }

    public void WakeTouching()
    {
        foreach (var arbiter in Body.Contacts)
        {
            var other = ReferenceEquals(arbiter.Body1, Body) ? arbiter.Body2 : arbiter.Body1;
            if (!(other.MotionType == MotionType.Static))
            {
                other.SetActivationState(true);
            }
        }
    }

    /// <summary>Identity plus version of every transform from <paramref name="from"/> up to (not including) <paramref name="stop"/>.</summary>
    public static int ChainHash(Transform from, Transform? stop)
    {
        unchecked
        {
            var h = (int)2166136261;
            for (var t = from; t != null && !ReferenceEquals(t, stop); t = t.Parent)
            {
                h = ((h ^ RuntimeHelpers.GetHashCode(t)) * 16777619) + t.Version;
            }

            return h;
        }
    }
}
