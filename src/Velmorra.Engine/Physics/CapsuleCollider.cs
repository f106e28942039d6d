/*
 * Turns a radius, a full height and an axis into a Jitter capsule. Setters call ShapeChanged only
 * when the value differs. CreateShape builds a new shape and TryResize alters an existing one in
 * place; both take their sizes from Scaled, so they agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velmorra.Engine.Physics;

/// <summary>A capsule along a local axis; <see cref="Height"/> is the full height including both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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

    /// <summary>The axis the capsule runs along: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            // Checked before the assignment, so a bad value throws and the old axis stays; Scaled
            // would treat it as z.
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 2);
            if (_direction != value)
            {
                _direction = value;
                ShapeChanged();
            }
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (radius, length) = Scaled(scale);
        var capsule = new CapsuleShape(radius, length);
        if (_direction == 1)
        {
            return capsule;
        }

        // Jitter's capsule runs along y; turn it onto the chosen axis.
        var turn = _direction == 0
            ? JMatrix.CreateRotationZ(MathF.PI / 2f)
            : JMatrix.CreateRotationX(MathF.PI / 2f);
        return new TransformedShape(capsule, JVector.Zero, turn);
    }

    internal override bool TryResize(RigidBodyShape shape, Vector3 scale)
    {
        // Both tests matter: after Direction goes from 1 to 0 the old shape is still a bare
        // capsule, and after 0 to 1 it is still a wrapped one.
        if (_direction != 1 || shape is not CapsuleShape capsule)
        {
            return false;
        }

        var (radius, length) = Scaled(scale);
        capsule.Radius = radius;
        capsule.Length = length;
        return true;
    }

    /// <summary>Radius and straight length (between the cap centres) after scaling.</summary>
    internal (float Radius, float Length) Scaled(Vector3 scale)
    {
        var along = Abs(_direction == 0 ? scale.X : _direction == 1 ? scale.Y : scale.Z);
        var across = _direction switch
        {
            0 => MathF.Max(Abs(scale.Y), Abs(scale.Z)),
            1 => MathF.Max(Abs(scale.X), Abs(scale.Z)),
            _ => MathF.Max(Abs(scale.X), Abs(scale.Y)),
        };
        var radius = MathF.Max(Abs(_radius) * across, 1e-3f);
        // The caps use up two radii of the height: the defaults at scale (1, 2, 3) give radius 0.5
        // * 3 = 1.5 and length 4 - 3 = 1. A height below the diameter gives length 0, a sphere
        // taller than asked.
        var length = MathF.Max(Abs(_height) * along - 2f * radius, 0f);
        return (radius, length);
    }
}
