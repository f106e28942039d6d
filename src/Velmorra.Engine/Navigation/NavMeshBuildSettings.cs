namespace Velmorra.Engine.Navigation;

/// <summary>How the walkable mesh is baked: the one agent size it is made for, and the grid it samples.</summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>The mesh keeps this far from walls and drops.</summary>
    public float AgentRadius { get; set; } = 0.35f;

    /// <summary>Free height an agent needs above the floor.</summary>
    public float AgentHeight { get; set; } = 1.8f;

    /// <summary>Highest step between neighbouring cells that still joins them (stairs).</summary>
    public float MaxClimb { get; set; } = 0.4f;

    /// <summary>Steepest walkable surface in degrees (ramps).</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>Edge of one grid cell in units.</summary>
    public float CellSize { get; set; } = 0.1f;

    /// <summary>Longest side of one region in cells; smaller regions follow floors of changing height more closely.</summary>
    public int MaxRegionCells { get; set; } = 48;

    internal void Validate()
    {
        if (!(CellSize >= 0.02f && CellSize <= 2f))
        {
            throw new ArgumentOutOfRangeException(nameof(CellSize), CellSize, "Cell size must lie between 0.02 and 2.");
        }

        if (!(AgentRadius >= 0f) || !(AgentHeight > 0f) || !(MaxClimb >= 0f) || !(MaxSlope is > 0f and < 90f) || MaxRegionCells < 1)
        {
            throw new ArgumentException("Agent radius, height, climb, slope and region size must be positive (slope below 90°).");
        }
    }
}
