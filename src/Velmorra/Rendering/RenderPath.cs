namespace Velmorra.Rendering;

/// <summary>How the world is drawn. Both give the same picture; the plain one is the yardstick for the fast one.</summary>
public enum RenderPath
{
    /// <summary>Depth prepass, lights bound per draw, culling, draws sorted by material.</summary>
    Fast,

    /// <summary>Every light of the view on every pixel, no prepass, nothing culled.</summary>
    Plain,
}
