using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Velmorra.Engine.Physics;

/// <summary>
/// An upright capsule moved by collide-and-slide sweeps: it walks up steps up to
/// <see cref="StepOffset"/> and slopes up to <see cref="SlopeLimit"/>, slides along walls and
/// falls under gravity. A kinematic stand-in body lets rays and dynamic bodies see it.
/// </summary>
public sealed class CharacterController : Collider
{
    private float _height = 2f;
    private float _radius = 0.5f;
    private float _verticalSpeed;
    private CharacterMotor? _motor;

    /// <summary>Full height of the capsule, caps included (never less than twice the radius).</summary>
    public float Height
    {
        get => _height;
        set
        {
            if (_height != value)
            {
                _height = value;
                ShapeChanged();
            }
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius != value)
            {
                _radius = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Steepest ground, in degrees, that counts as floor.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Highest step, in units, climbed without stopping.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth { get; set; } = 0.01f;

    /// <summary>The last move's actual displacement per second, the fall included.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Whether the last move ended on walkable ground.</summary>
    public bool IsGrounded { get; private set; }

    public CollisionFlags CollisionFlags { get; private set; }

    internal Vector3 WorldCenter => Transform.Position + Vector3.Transform(Center, Transform.Rotation);

    internal float EffectiveRadius => MathF.Max(_radius, 0.01f);

    /// <summary>Half the straight part between the two cap centres.</summary>
    internal float HalfLength => MathF.Max((_height * 0.5f) - EffectiveRadius, 0f);

    /// <summary>
    /// Moves at a speed in units per second for this frame's scaled time. The vertical part of
    /// <paramref name="speed"/> is ignored; gravity is applied here. Returns whether it is grounded.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        var dt = Time.DeltaTime;
        if (!(dt > 0f) || !IsActiveAndEnabled)
        {
            return IsGrounded;
        }

        if (IsGrounded && _verticalSpeed < 0f)
        {
            _verticalSpeed = 0f;
        }

        _verticalSpeed += PhysicsWorld.For(Host).Gravity.Y * dt;
        Move(new Vector3(speed.X * dt, _verticalSpeed * dt, speed.Z * dt));
        if (IsGrounded && _verticalSpeed < 0f)
        {
            _verticalSpeed = 0f;
        }

        if ((CollisionFlags & CollisionFlags.Above) != 0 && _verticalSpeed > 0f)
        {
            _verticalSpeed = 0f;
        }

        return IsGrounded;
    }

    /// <summary>Moves by a displacement in units, sliding along what it meets. No gravity.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || !float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            return CollisionFlags.None;
        }

        var world = PhysicsWorld.For(Host);
        _motor ??= new CharacterMotor(this);
        var start = WorldCenter;
        var end = _motor.Move(world.Queries, start, motion, IsGrounded, out var flags, out var grounded);
        Transform.Position = end - Vector3.Transform(Center, Transform.Rotation);
        var dt = Time.DeltaTime;
        Velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        IsGrounded = grounded;
        CollisionFlags = flags;
        return flags;
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new CapsuleShape(EffectiveRadius, HalfLength * 2f);

    internal override bool TryResize(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not CapsuleShape capsule)
        {
            return false;
        }

        capsule.Radius = EffectiveRadius;
        capsule.Length = HalfLength * 2f;
        return true;
    }
}
