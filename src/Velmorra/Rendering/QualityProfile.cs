namespace Velmorra.Rendering;

/// <summary>
/// What a graphics quality level buys: the 3D view's resolution and the effects. <paramref name="MaxLights"/>
/// lights of the view are shaded at all; each draw takes the <paramref name="LightsPerDraw"/> that matter most to it.
/// Level geometry is drawn in cells of <paramref name="LightCell"/> metres: smaller cells take fewer lights a draw but
/// cost more draws, which is what Low cannot afford.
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
    float Bump)
{
    /// <summary>Lowest first. Software rendering pays per pixel, so the render scale is the main lever.</summary>
    public static readonly IReadOnlyList<QualityProfile> Levels =
    [
        new("Low", 0.4f, 6, 6, 8f, 0f, 0.85f, true, 10, 0f),
        new("Medium", 0.6f, 10, 10, 6f, 0.035f, 0.9f, true, 14, 0.012f),
        new("High", 0.8f, 16, 12, 4f, 0.045f, 0.9f, true, 18, 0.012f),
    ];

    private static readonly QualityProfile[] WithoutGrain = Levels.Select(l => l with { Grain = 0f }).ToArray();

    /// <summary>The profile for level <paramref name="level"/> of <paramref name="count"/>, film grain off (made once, not each frame).</summary>
    public static QualityProfile For(int level, int count, bool grain) =>
        grain ? For(level, count) : WithoutGrain[IndexOf(For(level, count))];

    /// <summary>The profile for level <paramref name="level"/> of <paramref name="count"/> (spread over the table).</summary>
    public static QualityProfile For(int level, int count)
    {
        if (count <= 1)
        {
            return Levels[^1];
        }

        var t = Math.Clamp(level, 0, count - 1) / (float)(count - 1);
        return Levels[(int)MathF.Round(t * (Levels.Count - 1))];
    }

    private static int IndexOf(QualityProfile profile)
    {
        for (var i = 0; i < Levels.Count; i++)
        {
            if (ReferenceEquals(Levels[i], profile))
            {
                return i;
            }
        }

        return Levels.Count - 1;
    }
}
