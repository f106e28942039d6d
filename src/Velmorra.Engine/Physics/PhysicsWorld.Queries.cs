using System.Numerics;

namespace Velmorra.Engine.Physics;

// Queries against layer masks; none allocates.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The first collider along the ray within <paramref name="maxDistance"/>. Colliders the ray
    /// starts inside are not reported (a ghost's ray from inside its own body sees past it).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int? layerMask = null, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        _queries.Raycast(origin, direction, out hit, maxDistance, ResolveMask(layerMask), HitTriggers(triggers));

    /// <summary>Whether anything is hit. Without a mask every query tests the project's default layers (all but "Ignore Raycast").</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int? layerMask = null, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        _queries.Raycast(origin, direction, out _, maxDistance, ResolveMask(layerMask), HitTriggers(triggers));

    /// <summary>
    /// Sweeps a sphere from <paramref name="origin"/>; the hit's distance is how far its centre
    /// travelled. Colliders the sphere overlaps at the start are not reported.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int? layerMask = null, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        _queries.SphereCast(origin, radius, direction, out hit, maxDistance, ResolveMask(layerMask), HitTriggers(triggers));

    /// <summary>Fills <paramref name="results"/> with colliders that overlap the sphere; returns how many (at most its length).</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int? layerMask = null,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return _queries.OverlapSphere(center, radius, results, ResolveMask(layerMask), HitTriggers(triggers));
    }

    /// <summary>Fills <paramref name="results"/> with colliders that overlap the box (half extents); returns how many.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Collider[] results, int? layerMask = null,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return _queries.OverlapBox(center, halfExtents, rotation, results, ResolveMask(layerMask), HitTriggers(triggers));
    }

    public bool CheckSphere(Vector3 center, float radius, int? layerMask = null,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        _queries.OverlapSphere(center, radius, null, ResolveMask(layerMask), HitTriggers(triggers)) > 0;

    /// <summary>Whether anything overlaps the box given by half extents.</summary>
    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int? layerMask = null,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        _queries.OverlapBox(center, halfExtents, rotation, null, ResolveMask(layerMask), HitTriggers(triggers)) > 0;

    internal PhysicsQueries Queries => _queries;

    // No mask means the project's default query layers (everything but "Ignore Raycast").
    private static int ResolveMask(int? mask) => mask ?? LayerMask.DefaultRaycastLayers;

    private bool HitTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Collide => true,
        QueryTriggerInteraction.Ignore => false,
        _ => QueriesHitTriggers,
    };
}
