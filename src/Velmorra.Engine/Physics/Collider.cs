using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Physics;

/// <summary>Base of every collider shape; the physics world keeps a body for each live collider.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports enter and exit and never blocks.</summary>
    public bool IsTrigger { get; set; }
}
