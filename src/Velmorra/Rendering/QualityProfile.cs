namespace Velmorra.Rendering;

/// <summary>
/// What a graphics quality level buys: the 3D view's resolution and the effects. <paramref name="MaxLights"/>
/// lights of the view are shaded at all; each draw takes the <paramref name="LightsPerDraw"/> that matter most to it.
/// Level geometry is drawn in cells of <paramref name="LightCell"/> metres: smaller cells take fewer lights a draw but
/// cost more draws, which is what Low cannot afford. <paramref name="Anisotropy"/> is the most samples a texture read takes
/// along a slope (1: trilinear alone): a software rasteriser pays for it on every textured pixel.
/// </summary>
internal sealed record QualityProfile(
    string Name,
    float RenderScale,
    int MaxLights,
    int LightsPerDraw,
    float LightCell,
    float Grain,
    float Vignette,
    bool Grading,
    int MeshDetail,
    float Bump,
    int Anisotropy)
{
    /// <summary>
    /// Lowest first. Software rendering pays per pixel, so the render scale is the main lever. Anisotropic
    /// filtering is 1 (off) everywhere for now: on the software rasteriser it cost High about a fifth of its
    /// frame; 4 is what a device with a GPU would take.
    /// </summary>
    public static readonly IReadOnlyList<QualityProfile> Levels =
    [
        new("Low", 0.4f, 6, 6, 8f, 0f, 0.85f, true, 10, 0f, 1),
        new("Medium", 0.6f, 10, 10, 6f, 0.035f, 0.9f, true, 14, 0.012f, 1),
        new("High", 0.8f, 16, 12, 4f, 0.045f, 0.9f, true, 18, 0.012f, 1),
    ];

    private static readonly QualityProfile[] WithoutGrain = Levels.Select(l => l with { Grain = 0f }).ToArray();

    /// <summary>The profile of the host's level <paramref name="level"/>, film grain off when asked (made once, not each frame).</summary>
    public static QualityProfile For(int level, bool grain = true)
    {
        var i = Math.Clamp(level, 0, Levels.Count - 1);
        return grain ? Levels[i] : WithoutGrain[i];
    }

    /// <summary>
    /// Fails when the host's quality levels are not this table's rows, name for name: a level
    /// added in one place and not the other must stop the program at start, not draw as another.
    /// </summary>
    public static void Check(IReadOnlyList<string> hostLevels)
    {
        if (!hostLevels.SequenceEqual(Levels.Select(l => l.Name)))
        {
            throw new InvalidOperationException(
                $"The quality levels ({string.Join(", ", hostLevels)}) do not match the render profiles ({string.Join(", ", Levels.Select(l => l.Name))}).");
        }
    }
}
