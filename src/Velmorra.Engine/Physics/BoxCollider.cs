using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velmorra.Engine.Physics;

/// <summary>A box; <see cref="Size"/> holds full edge lengths in local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size != value)
            {
                _size = value;
                ShapeChanged();
            }
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new BoxShape(ScaledSize(scale).ToJ());

    internal override bool TryResize(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not BoxShape box)
        {
            return false;
        }

        box.Size = ScaledSize(scale).ToJ();
        return true;
    }

    // A flat box (a floor plane) still needs some thickness for contacts to resolve.
    private Vector3 ScaledSize(Vector3 scale) => new(
        MathF.Max(Abs(_size.X * scale.X), 1e-3f),
        MathF.Max(Abs(_size.Y * scale.Y), 1e-3f),
        MathF.Max(Abs(_size.Z * scale.Z), 1e-3f));
}
