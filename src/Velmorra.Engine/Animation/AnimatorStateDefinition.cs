namespace Velmorra.Engine.Animation;

/// <summary>
/// A state of a controller: the clip it plays (none holds the pose), its speed, optionally times
/// a float parameter, and whether it loops (null: as the clip says).
/// </summary>
public sealed record AnimatorStateDefinition(string Name, string? Clip = null, float Speed = 1f, string? SpeedParameter = null, bool? Loop = null);
