namespace Velmorra.Engine.Physics;

/// <summary>Whether a query reports trigger volumes.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="PhysicsWorld.QueriesHitTriggers"/> (off unless a project turns it on).</summary>
    UseGlobal,
    Ignore,
    Collide,
}
