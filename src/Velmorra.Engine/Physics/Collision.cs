using System.Numerics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Physics;

/// <summary>What a collision-begin call reports: the other collider and the relative velocity of the contact.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        Point = point;
        Normal = normal;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Velocity of this object's contact point minus the other's, from just before the impact.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>How hard the two met, in units per second ("a hard hit makes a noise").</summary>
    public float RelativeSpeed => RelativeVelocity.Length();

    public Vector3 Point { get; }

    /// <summary>Contact normal pointing from the other collider towards this object.</summary>
    public Vector3 Normal { get; }
}
