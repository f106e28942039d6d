using System.Numerics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Physics;

/// <summary>
/// Puts the colliders of its object (and of children without a body of their own) under
/// physics. Dynamic bodies write their pose back to the transform after each step; kinematic
/// bodies follow their transform and, being driven by velocity, push dynamic ones aside.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be a positive number.");
            }

            _mass = value;
            Body?.ApplyMass();
        }
    }

    /// <summary>A kinematic body is moved by its transform, not by forces; switchable at any time.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic != value)
            {
                _isKinematic = value;
                Body?.World.ChangeMotion(Body);
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null)
            {
                Body.Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>Linear velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? Body.Body.Velocity.ToN() : _velocity;
        set
        {
            _velocity = value;
            Body?.SetVelocity(value, null);
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.Body.AngularVelocity.ToN() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            Body?.SetVelocity(null, value);
        }
    }

    /// <summary>True while the body rests and the solver skips it.</summary>
    public bool IsSleeping => Body != null && !Body.Body.IsActive && !_isKinematic;

    internal PhysicsBody? Body { get; set; }

    /// <summary>Velocities set before the body existed (a scene file), applied when it comes to life.</summary>
    internal Vector3 PendingVelocity => _velocity;

    internal Vector3 PendingAngularVelocity => _angularVelocity;

    public void WakeUp() => Body?.Body.SetActivationState(true);

    /// <summary>Adds a force in newtons for the next step.</summary>
    public void AddForce(Vector3 force)
    {
        if (Body != null && !_isKinematic)
        {
            Body.Body.AddForce(force.ToJ(), true);
        }
    }

    /// <summary>Changes the velocity at once by impulse / mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Body != null && !_isKinematic)
        {
            Body.Body.ApplyImpulse(impulse.ToJ(), true);
        }
    }

    protected internal override void OnEnable() => PhysicsWorld.For(Host).Register(this);

    protected internal override void OnDisable() => Body?.World.Unregister(this);
}
