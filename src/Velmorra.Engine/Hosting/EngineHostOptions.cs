using Velmorra.Engine.App;

namespace Velmorra.Engine.Hosting;

public sealed class EngineHostOptions
{
    /// <summary>Where the stores write; null keeps every store in memory (tests).</summary>
    public string? DataDirectory { get; set; }

    public int Seed { get; set; } = 12345;

    public PlatformKind Platform { get; set; } = PlatformKind.Headless;

    public string? Version { get; set; }

    /// <summary>The preference keys whose type the game relies on; a stored value of another type reads as absent.</summary>
    public IReadOnlyDictionary<string, Type>? PreferenceTypes { get; set; }

    public string[] QualityLevels { get; set; } = [.. QualitySettings.StandardLevels];
}
