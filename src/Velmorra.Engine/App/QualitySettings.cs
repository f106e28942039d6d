namespace Velmorra.Engine.App;

/// <summary>Graphics quality levels and the global shadow switch; the renderer reads them each frame.</summary>
public sealed class QualitySettings
{
    private readonly string[] _names;
    private int _level;

    /// <summary>
    /// The game's quality levels, lowest first: the one list the host, the renderer's profiles
    /// and the menu's buttons are checked against.
    /// </summary>
    public static IReadOnlyList<string> StandardLevels { get; } = ["Low", "Medium", "High"];

    public QualitySettings(params string[] names)
    {
        ArgumentOutOfRangeException.ThrowIfZero(names.Length);
        _names = names;
        _level = names.Length - 1;
    }

    public IReadOnlyList<string> Names => _names;

    public int Level => _level;

    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>The player's film grain switch; off, the post pass draws no grain at any level.</summary>
    public bool FilmGrain { get; set; } = true;

    public event Action<int>? LevelChanged;

    /// <summary>Out-of-range levels are clamped: a stored value from an older build must not break the renderer.</summary>
    public void SetLevel(int level)
    {
        var clamped = Math.Clamp(level, 0, _names.Length - 1);
        if (clamped == _level)
        {
            return;
        }

        _level = clamped;
        LevelChanged?.Invoke(clamped);
    }
}
