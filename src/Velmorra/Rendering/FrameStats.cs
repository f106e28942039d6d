namespace Velmorra.Rendering;

/// <summary>What the renderer did in one frame: the figures the overlay and the window benchmark show.</summary>
internal struct FrameStats
{
    /// <summary>Every draw call of the world (depth and colour passes).</summary>
    public int DrawCalls;

    /// <summary>Colour draws (each with its own light list).</summary>
    public int LitDraws;

    /// <summary>Colour draws of moving objects (the rest are merged level geometry).</summary>
    public int DynamicDraws;

    /// <summary>Triangles sent, all passes.</summary>
    public long Triangles;

    /// <summary>Lights bound, summed over the colour draws.</summary>
    public int LightsBound;

    public readonly float LightsPerDraw => LitDraws == 0 ? 0f : LightsBound / (float)LitDraws;

    public void Clear() => this = default;

    public void CountDraw(int triangles, int lights, bool lit)
    {
        DrawCalls++;
        Triangles += triangles;
        if (lit)
        {
            LitDraws++;
            LightsBound += lights;
        }
    }
}
