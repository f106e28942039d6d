using System.Numerics;
using Jitter2.Collision.Shapes;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Physics;

/// <summary>
/// Base of every collider shape. Sizes and the centre are in the object's local space. A collider
/// belongs to the nearest enabled <see cref="Rigidbody"/> on its object or a parent; without one it
/// is static (and still follows its transform when that moves).
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>A trigger reports enter and exit and never blocks.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                World?.Reregister(this);
            }
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center != value)
            {
                _center = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>The rigid body that moves this collider, or null for a static one.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Rigidbody ?? (IsTrigger ? FindOwnerRigidbody() : null);

    internal PhysicsWorld? World { get; set; }

    internal PhysicsBody? Body { get; set; }

    internal RigidBodyShape? Shape { get; set; }

    internal Vector3 ShapeScale { get; set; }

    internal bool ShapeIsOffset { get; set; }

    internal Vector3 ShapeOffset { get; set; }

    internal Quaternion ShapeTurn { get; set; } = Quaternion.Identity;

    /// <summary>A size, radius, height or centre changed since the shape was last fitted.</summary>
    internal bool SizeDirty { get; set; }

    internal int RelativeHash { get; set; }

    /// <summary>The shape at the origin of its own frame, sized by the object's scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Resizes the existing shape when its kind allows it; false asks for a new one.</summary>
    internal virtual bool TryResize(RigidBodyShape shape, Vector3 scale) => false;

    internal Rigidbody? FindOwnerRigidbody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.IsActiveAndEnabled)
            {
                return rb;
            }
        }

        return null;
    }

    protected void ShapeChanged()
    {
        SizeDirty = true;
        World?.RefreshShape(this);
    }

    protected internal override void OnEnable() => PhysicsWorld.For(Host).Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    protected static float Abs(float v) => MathF.Abs(v);
}
