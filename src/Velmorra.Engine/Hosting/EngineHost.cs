using Velmorra.Engine.App;
using Velmorra.Engine.Content;
using Velmorra.Engine.Diagnostics;
using Velmorra.Engine.Input;
using Velmorra.Engine.Persistence;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.Timing;

namespace Velmorra.Engine.Hosting;

/// <summary>
/// One running engine: its time, input, scenes and systems, and the frame loop.
/// Frame order: 1 input → 2 start steps → 3 physics → 4 frame steps → 5 due sequences
/// → 6 animation, look-at → 7 late steps, destruction, scene changes → end-of-frame systems.
/// Rendering (desktop only) follows <see cref="Step"/>.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private readonly List<IFrameSystem> _systems = new();
    private readonly List<(GameObject Target, double At)> _delayedDestroys = new();
    private bool _disposed;

    public EngineHost(EngineHostOptions? options = null)
    {
        options ??= new EngineHostOptions();
        Log = new DebugLog();
        Time = new GameTime();
        Log.SetClock(() => (Time.TimeAsDouble, Time.UnscaledTimeAsDouble, Time.FrameCount));
        Random = new RandomSource(options.Seed);
        Input = new InputRegistry();
        Cursor = new CursorState();
        Sequences = new SequenceScheduler(Time, Log);
        Lifecycle = new Lifecycle(Log, Sequences);
        Scenes = new SceneManager(this);
        var dataDir = options.DataDirectory;
        App = new ApplicationInfo(dataDir ?? string.Empty, options.Platform, options.Version);
        Quality = new QualitySettings(options.QualityLevels);
        Prefs = new PreferenceStore(dataDir == null ? null : System.IO.Path.Combine(dataDir, PreferenceStore.FileName), Log, options.PreferenceTypes);
    }

    public GameTime Time { get; }

    public DebugLog Log { get; }

    public RandomSource Random { get; }

    public InputRegistry Input { get; }

    public CursorState Cursor { get; }

    /// <summary>Screen size, mouse, touches and queued pointer events, filled by the devices.</summary>
    public PointerInput Pointers { get; } = new();

    public SequenceScheduler Sequences { get; }

    public SceneManager Scenes { get; }

    public ApplicationInfo App { get; }

    public QualitySettings Quality { get; }

    public PreferenceStore Prefs { get; }

    /// <summary>Where scenes, prefabs, clips, sounds and fonts are found.</summary>
    public ContentRoots Content { get; } = new();

    internal Lifecycle Lifecycle { get; }

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InFrame { get; private set; }

    public IReadOnlyList<IFrameSystem> Systems => _systems;

    /// <summary>Raised when a component is first set up; systems (physics, audio) register what they own.</summary>
    public event Action<Component>? ComponentAwoken
    {
        add => Lifecycle.ComponentAwoken += value;
        remove => Lifecycle.ComponentAwoken -= value;
    }

    public event Action<Component>? ComponentDestroyed
    {
        add => Lifecycle.ComponentDestroyed += value;
        remove => Lifecycle.ComponentDestroyed -= value;
    }

    public T AddSystem<T>(T system) where T : IFrameSystem
    {
        _systems.Add(system);
        return system;
    }

    /// <summary>The host's one system of a type, made on first use (a collider brings up physics, a source audio).</summary>
    public T GetOrAddSystem<T>(Func<EngineHost, T> create) where T : class, IFrameSystem =>
        GetSystem<T>() ?? AddSystem(create(this));

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>A new live object in the active scene (or under a parent), set up at once.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = CreateUnborn(name, parent?.GameObject.Scene ?? Scenes.ActiveScene);
        if (parent != null)
        {
            go.Transform.SetParent(parent, worldPositionStays: false);
        }

        Lifecycle.Birth(go);
        return go;
    }

    /// <summary>For scene builders: an object that gets no lifecycle calls until <see cref="Birth"/>.</summary>
    public GameObject CreateUnborn(string name, Scene scene)
    {
        var go = new GameObject(this, name, scene);
        scene.AddRoot(go);
        return go;
    }

    /// <summary>Brings an object built with <see cref="CreateUnborn"/> (and its children) to life.</summary>
    public void Birth(GameObject root) => Lifecycle.Birth(root);

    /// <summary>Takes effect after the current frame's step (at once when called outside a frame).</summary>
    public void Destroy(GameObject target)
    {
        Lifecycle.QueueDestroy(target);
        if (!InFrame)
        {
            Lifecycle.FlushDestroys();
        }
    }

    public void Destroy(Component target)
    {
        Lifecycle.QueueDestroy(target);
        if (!InFrame)
        {
            Lifecycle.FlushDestroys();
        }
    }

    /// <summary>Destroys after a delay in scaled seconds.</summary>
    public void Destroy(GameObject target, float delaySeconds)
    {
        if (delaySeconds <= 0f)
        {
            Destroy(target);
            return;
        }

        _delayedDestroys.Add((target, Time.TimeAsDouble + delaySeconds));
    }

    /// <summary>Moves the object's root into the scene that survives scene changes.</summary>
    public void DontDestroyOnLoad(GameObject target)
    {
        var root = target.Transform.Root;
        if (root.GameObject.Scene.IsPersistent)
        {
            return;
        }

        root.GameObject.Scene.RemoveRoot(root.GameObject);
        root.SetSceneRecursive(Scenes.PersistentScene);
        Scenes.PersistentScene.AddRoot(root.GameObject);
    }

    /// <summary>Every object of the loaded scenes, depth first in scene order.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive = false)
    {
        foreach (var scene in Scenes.LoadedScenes)
        {
            foreach (var root in scene.RootObjects.ToArray())
            {
                foreach (var go in Walk(root.Transform, includeInactive))
                {
                    yield return go;
                }
            }
        }
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in AllObjects())
        {
            if (go.Tag == tag)
            {
                return go;
            }
        }

        return null;
    }

    /// <summary>The first active object with the name, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (var go in AllObjects())
        {
            if (go.Name == name)
            {
                return go;
            }
        }

        return null;
    }

    /// <summary>The first active and enabled component of a type in the loaded scenes.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in AllObjects(includeInactive))
        {
            foreach (var c in go.Components)
            {
                if (c is T t && !c.IsDestroyed && (includeInactive || c.IsEnabledSelf))
                {
                    return t;
                }
            }
        }

        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in AllObjects(includeInactive))
        {
            go.GetComponents(list);
        }

        return list;
    }

    /// <summary>Runs one frame of the given unscaled length in seconds.</summary>
    public void Step(float unscaledDeltaTime)
    {
        if (InFrame)
        {
            throw new InvalidOperationException("A frame is already running.");
        }

        InFrame = true;
        try
        {
            Time.BeginFrame(unscaledDeltaTime);
            Tick(FramePhase.Input);
            Input.LatchFrame();
            Lifecycle.RunPendingStarts();
            Tick(FramePhase.Physics);
            Lifecycle.RunUpdates();
            Sequences.ResumeDue();
            Tick(FramePhase.Animation);
            Tick(FramePhase.AfterAnimation);
            Lifecycle.RunLateUpdates();
            QueueDueDelayedDestroys();
            Lifecycle.FlushDestroys();
            Scenes.EndOfFrame();
            Tick(FramePhase.EndOfFrame);
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>
    /// Ends this game: every object, the surviving ones too, gets its destroy step (so the
    /// single instances it held are let go), then the systems free what they own.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        if (InFrame)
        {
            throw new InvalidOperationException("A host cannot be disposed inside its own frame.");
        }

        _disposed = true;
        foreach (var scene in Scenes.LoadedScenes.ToArray())
        {
            foreach (var root in scene.RootObjects.ToArray())
            {
                Lifecycle.QueueDestroy(root);
            }
        }

        Lifecycle.FlushDestroys();
        foreach (var system in _systems)
        {
            (system as IDisposable)?.Dispose();
        }
    }

    private void Tick(FramePhase phase)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            try
            {
                _systems[i].Tick(phase);
            }
            catch (Exception ex)
            {
                Log.Error($"{_systems[i].GetType().Name} failed in {phase}: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    private void QueueDueDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0)
        {
            return;
        }

        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, at) = _delayedDestroys[i];
            if (target.IsDestroyed || Time.TimeAsDouble + 1e-6 >= at)
            {
                Lifecycle.QueueDestroy(target);
                _delayedDestroys.RemoveAt(i);
            }
        }
    }

    private static IEnumerable<GameObject> Walk(Transform t, bool includeInactive)
    {
        var go = t.GameObject;
        if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy))
        {
            yield break;
        }

        yield return go;
        foreach (var child in t.Children.ToArray())
        {
            foreach (var c in Walk(child, includeInactive))
            {
                yield return c;
            }
        }
    }
}
