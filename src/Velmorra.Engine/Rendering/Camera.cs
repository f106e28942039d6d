using Velmorra.Engine.Content;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Rendering;

/// <summary>
/// A perspective view from its object's pose. Cameras draw in rising <see cref="Depth"/>; each draws the
/// layers of its <see cref="CullingMask"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.05f;

    public float FarClipPlane { get; set; } = 100f;

    /// <summary>Drawing order: lower first.</summary>
    public float Depth { get; set; }

    /// <summary>Bit per layer; all layers by default.</summary>
    [LayerMaskField]
    public int CullingMask { get; set; } = -1;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Width over height of what the camera drew last; the renderer keeps it current.</summary>
    public float Aspect { get; set; } = 16f / 9f;

    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    protected internal override void Awake() => RenderRegistry.For(Host).Add(this);

    protected internal override void OnDestroy() => RenderRegistry.For(Host).Remove(this);
}
