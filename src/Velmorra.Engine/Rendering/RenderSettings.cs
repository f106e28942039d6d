using Velmorra.Engine.Content;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Rendering;

/// <summary>A scene's fog and ambient light; the first active one in the loaded scenes is used.</summary>
public sealed class RenderSettings : Behaviour
{
    public static readonly Color DefaultFogColor = new(0.02f, 0.022f, 0.03f);
    public static readonly Color DefaultAmbient = new(0.05f, 0.05f, 0.065f);

    public bool Fog { get; set; } = true;

    public Color FogColor { get; set; } = DefaultFogColor;

    /// <summary>Exponential-squared density: visibility ends around 2.4 / density metres.</summary>
    public float FogDensity { get; set; } = 0.12f;

    public Color AmbientLight { get; set; } = DefaultAmbient;

    /// <summary>How much lamp light the fog catches (halos around lights); 0 for none.</summary>
    public float FogGlow { get; set; } = 0.5f;

    /// <summary>Distance beyond which fog hides everything (less than 1/255 of the surface remains).</summary>
    public float VisibleDistance => Fog && FogDensity > 0f ? MathF.Sqrt(MathF.Log(255f)) / FogDensity : float.PositiveInfinity;

    protected internal override void Awake() => RenderRegistry.For(Host).Add(this);

    protected internal override void OnDestroy() => RenderRegistry.For(Host).Remove(this);
}
