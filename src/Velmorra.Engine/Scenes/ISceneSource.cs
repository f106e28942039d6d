namespace Velmorra.Engine.Scenes;

/// <summary>Where scenes come from: a content root's scene files, or scenes built in code (tests).</summary>
public interface ISceneSource
{
    IEnumerable<string> SceneNames { get; }

    bool Contains(string sceneName);

    /// <summary>Reads and checks the scene; throws <see cref="SceneLoadException"/> naming what is wrong.</summary>
    ScenePlan Prepare(string sceneName);
}
