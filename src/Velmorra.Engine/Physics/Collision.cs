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

    public Collider Collider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Vector3 RelativeVelocity { get; }

    public float RelativeSpeed => RelativeVelocity.Length();

    public Vector3 Point { get; }

    public Vector3 Normal { get; }
}
