/*
 * Keeps one build callback per scene name and wraps it in a plan when that scene is prepared.
 */
using Velmorra.Engine.Hosting;

namespace Velmorra.Engine.Scenes;

/// <summary>Scenes built by code: tests and tools register a builder per scene name.</summary>
public sealed class DelegateSceneSource : ISceneSource
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "Hall" and "hall" are two scenes.
    /// </summary>
    private readonly Dictionary<string, Action<EngineHost, Scene>> _builders = new(StringComparer.Ordinal);

    public IEnumerable<string> SceneNames => _builders.Keys;

    public DelegateSceneSource Add(string sceneName, Action<EngineHost, Scene> build)
    {
        // Adding a name again replaces its builder; returning the source allows chained calls.
        _builders[sceneName] = build;
        return this;
    }

    public bool Contains(string sceneName) => _builders.ContainsKey(sceneName);

    /// <summary>
    /// Only looks the builder up, so an unknown name fails here, before anything is built; the
    /// callback runs in Build.
    /// </summary>
    public ScenePlan Prepare(string sceneName) =>
        _builders.TryGetValue(sceneName, out var b)
            ? new Plan(sceneName, b)
            : throw new SceneLoadException($"Unknown scene '{sceneName}'.");

    private sealed class Plan(string name, Action<EngineHost, Scene> build) : ScenePlan(name)
    {
        public override void Build(EngineHost host, Scene scene) => build(host, scene);
    }
}
