using Velmorra.Engine.Hosting;

namespace Velmorra.Engine.Scenes;

/// <summary>
/// The scene registry and loading. Only registered names load; a name is never turned into a path.
/// A load requested during a frame takes effect at the frame's end.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineHost _host;
    private readonly List<ISceneSource> _sources = new();
    private string? _pendingLoad;
    private SceneLoadOperation? _pendingAsync;

    internal SceneManager(EngineHost host)
    {
        _host = host;
        PersistentScene = new Scene(Scene.PersistentName, persistent: true);
        ActiveScene = new Scene("Untitled");
    }

    /// <summary>The scene new objects go into, and the one a load replaces.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Objects that survive scene changes.</summary>
    public Scene PersistentScene { get; }

    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return ActiveScene;
            yield return PersistentScene;
        }
    }

    public event Action<Scene>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    /// <summary>Adds a source of scenes; <paramref name="first"/> puts it before the others (a mod or test root).</summary>
    public void AddSource(ISceneSource source, bool first = false)
    {
        if (first)
        {
            _sources.Insert(0, source);
        }
        else
        {
            _sources.Add(source);
        }
    }

    public IReadOnlyList<string> SceneNames =>
        _sources.SelectMany(s => s.SceneNames).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();

    public bool IsRegistered(string? sceneName) =>
        !string.IsNullOrEmpty(sceneName) && _sources.Exists(s => s.Contains(sceneName));

    /// <summary>Reads and checks a scene without loading it (the automation mode's early check).</summary>
    public ScenePlan Prepare(string sceneName)
    {
        var source = _sources.Find(s => s.Contains(sceneName))
            ?? throw new UnknownSceneException(sceneName, SceneNames);
        return source.Prepare(sceneName);
    }

    /// <summary>Replaces the current scene at once. Throws on an unknown name or a broken scene; the old scene then stays.</summary>
    public Scene LoadNow(string sceneName) => Replace(Prepare(sceneName));

    /// <summary>Loads at the end of the current frame. An unknown name is refused with one log line.</summary>
    public bool LoadScene(string sceneName)
    {
        if (!IsRegistered(sceneName))
        {
            _host.Log.Error(UnknownSceneException.Describe(sceneName, SceneNames));
            return false;
        }

        if (!_host.InFrame)
        {
            return TryLoad(sceneName);
        }

        _pendingLoad = sceneName;
        return true;
    }

    /// <summary>
    /// Loads over the coming frames: read and checked at the end of this frame (progress 0.9),
    /// the new scene activated at the end of the next one (progress 1). Unknown names give null.
    /// </summary>
    public SceneLoadOperation? LoadSceneAsync(string sceneName)
    {
        if (!IsRegistered(sceneName))
        {
            _host.Log.Error(UnknownSceneException.Describe(sceneName, SceneNames));
            return null;
        }

        var op = new SceneLoadOperation(sceneName);
        _pendingAsync = op;
        return op;
    }

    /// <summary>Last step of a frame: pending loads take effect.</summary>
    internal void EndOfFrame()
    {
        if (_pendingLoad != null)
        {
            var name = _pendingLoad;
            _pendingLoad = null;
            _pendingAsync = null;
            TryLoad(name);
            return;
        }

        var op = _pendingAsync;
        if (op == null)
        {
            return;
        }

        if (op.Stage == 0)
        {
            try
            {
                op.Plan = Prepare(op.SceneName);
                op.Progress = 0.9f;
                op.Stage = 1;
            }
            catch (Exception ex) when (ex is SceneLoadException or UnknownSceneException)
            {
                Fail(op, ex.Message);
            }

            return;
        }

        if (op.AllowSceneActivation && op.Plan != null)
        {
            _pendingAsync = null;
            try
            {
                Replace(op.Plan);
                op.Progress = 1f;
                op.Complete();
            }
            catch (SceneLoadException ex)
            {
                Fail(op, ex.Message);
            }
        }
    }

    private void Fail(SceneLoadOperation op, string message)
    {
        _pendingAsync = null;
        op.Error = message;
        _host.Log.Error(message);
        op.Complete();
    }

    private bool TryLoad(string sceneName)
    {
        try
        {
            LoadNow(sceneName);
            return true;
        }
        catch (Exception ex) when (ex is SceneLoadException or UnknownSceneException)
        {
            _host.Log.Error(ex.Message);
            return false;
        }
    }

    private Scene Replace(ScenePlan plan)
    {
        var scene = new Scene(plan.SceneName);
        try
        {
            plan.Build(_host, scene);
        }
        catch (SceneLoadException)
        {
            throw;
        }
        catch (Exception ex)
        {
            throw new SceneLoadException($"Scene '{plan.SceneName}' could not be built: {ex.Message}", ex);
        }

        var old = ActiveScene;
        foreach (var root in old.RootObjects.ToArray())
        {
            _host.Lifecycle.DestroyObjectNow(root);
        }

        old.IsLoaded = false;
        SceneUnloaded?.Invoke(old);

        ActiveScene = scene;
        _host.Lifecycle.BirthAll(scene.RootObjects.ToArray());

        SceneLoaded?.Invoke(scene);
        return scene;
    }
}
