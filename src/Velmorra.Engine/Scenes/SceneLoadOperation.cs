namespace Velmorra.Engine.Scenes;

/// <summary>
/// An asynchronous scene load. Progress climbs to 0.9 while the scene is read and checked, and
/// reaches 1 only when the new scene replaces the old one.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>While false, the load stops at 0.9 and waits.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>The loader's message when the load failed (the old scene stays).</summary>
    public string? Error { get; internal set; }

    public event Action<SceneLoadOperation>? Completed;

    internal ScenePlan? Plan;
    internal int Stage;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
