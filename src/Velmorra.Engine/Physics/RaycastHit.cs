using System.Numerics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Physics;

/// <summary>The first thing a ray or sweep met.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }

    /// <summary>The object that carries the hit collider (not its parents).</summary>
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Where the ray met the surface (for a sweep: the contact point on the surface).</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal at the hit, pointing out of the surface.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance travelled along the (normalised) direction to the hit.</summary>
    public float Distance { get; }
}
