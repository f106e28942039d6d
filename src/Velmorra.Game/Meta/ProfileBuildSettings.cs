using System.Reflection;

namespace Velmorra.Game.Meta;

/// <summary>Settings the build bakes into the game (see the game project file).</summary>
public static class ProfileBuildSettings
{
    public const string PassPhraseKey = "Velmorra.ProfilePassPhrase";

    /// <summary>The profile store's pass phrase, from the build property VelmorraProfilePassPhrase.</summary>
    public static string PassPhrase { get; } = ReadPassPhrase();

    private static string ReadPassPhrase()
    {
        var value = typeof(ProfileBuildSettings).Assembly
            .GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == PassPhraseKey)?.Value;
        return string.IsNullOrEmpty(value)
            ? throw new InvalidOperationException($"This build has no '{PassPhraseKey}' setting.")
            : value;
    }
}
