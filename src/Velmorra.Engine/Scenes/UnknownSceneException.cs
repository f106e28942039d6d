/*
 * Reports a failed scene lookup: the message joins the known names into one list, and the
 * requested name is kept, with null stored as empty.
 */
namespace Velmorra.Engine.Scenes;

/// <summary>A scene name that is not in the registry.</summary>
public sealed class UnknownSceneException : Exception
{
    public UnknownSceneException(string? sceneName, IEnumerable<string> known)
        : base(Describe(sceneName, known)) => SceneName = sceneName ?? string.Empty;

    public string SceneName { get; }

    public static string Describe(string? sceneName, IEnumerable<string> known) =>
        $"Unknown scene '{sceneName}'. Known scenes: {string.Join(", ", known)}.";
}
