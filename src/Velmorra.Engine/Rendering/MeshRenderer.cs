using System.Numerics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Rendering;

/// <summary>Draws a generated primitive with a material at its object's pose.</summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;

    /// <summary>Extent in metres before the object's scale.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    public Material Material { get; set; } = new();

    /// <summary>
    /// Level geometry that never moves: the renderer merges it with its neighbours into few meshes
    /// (moving, hiding or destroying it later still works, at the cost of a rebuild).
    /// </summary>
    public bool IsStatic { get; set; }

    /// <summary>Radius of the sphere around the object's centre that holds the mesh (for culling).</summary>
    public float BoundingRadius
    {
        get
        {
            var s = Size * Vector3.Abs(Transform.LossyScale);
            return s.Length() * 0.5f;
        }
    }

    protected internal override void Awake() => RenderRegistry.For(Host).Add(this);

    protected internal override void OnDestroy() => RenderRegistry.For(Host).Remove(this);
}
