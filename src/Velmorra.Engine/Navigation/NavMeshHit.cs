/*
 * Pairs a mesh position with a distance, both set by the constructor and read-only from then on.
 */
using System.Numerics;

namespace Velmorra.Engine.Navigation;

/// <summary>The mesh point a sample found.</summary>
public readonly struct NavMeshHit
{
    public NavMeshHit(Vector3 position, float distance)
    {
        Position = position;
        Distance = distance;
    }

    public Vector3 Position { get; }

    public float Distance { get; }
}
