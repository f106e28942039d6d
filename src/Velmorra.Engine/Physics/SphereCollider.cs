/*
 * Supplies the Jitter sphere for a collider, either as a new shape or by resizing the existing
 * one, with both routes sharing one radius calculation so they agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Velmorra.Engine.Physics;

/// <summary>A sphere; the radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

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

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(ScaledRadius(scale));

    internal override bool TryResize(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not SphereShape sphere)
        {
            return false;
        }

        sphere.Radius = ScaledRadius(scale);
        return true;
    }

    /// <summary>
    /// Magnitudes make negative sizes harmless: radius 0.5 at scale (1, -3, 2) gives 1.5. The floor
    /// of 0.001 keeps a zero radius or scale from producing an empty sphere.
    /// </summary>
    private float ScaledRadius(Vector3 scale) =>
        MathF.Max(Abs(_radius) * MathF.Max(Abs(scale.X), MathF.Max(Abs(scale.Y), Abs(scale.Z))), 1e-3f);
}
