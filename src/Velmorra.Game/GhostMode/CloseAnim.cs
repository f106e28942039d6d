using Velmorra.Engine.Animation;

namespace Velmorra.Game.GhostMode;

/// <summary>One movable part of a prey's hiding place (a lid, a wardrobe door) and the clip that shuts it.</summary>
public sealed class CloseAnim
{
    public string closeAnimName = string.Empty;
    public ClipPlayer animation = null!;
}
