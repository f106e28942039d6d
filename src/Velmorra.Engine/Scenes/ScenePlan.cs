using Velmorra.Engine.Hosting;

namespace Velmorra.Engine.Scenes;

/// <summary>A scene read and checked, ready to build its objects into an empty scene.</summary>
public abstract class ScenePlan
{
    protected ScenePlan(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>
    /// Creates the objects (not yet live) in the scene. Faults throw <see cref="SceneLoadException"/>;
    /// the host then throws the half-built scene away.
    /// </summary>
    public abstract void Build(EngineHost host, Scene scene);
}
