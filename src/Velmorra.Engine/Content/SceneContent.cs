using System.Numerics;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Content;

/// <summary>
/// A host's scene files: the component types they may name, the content roots they come from,
/// and prefabs placed at run time. One per host: <c>SceneContent.For(host)</c>.
/// </summary>
public sealed class SceneContent : IFrameSystem
{
    private readonly Dictionary<string, CompiledScene> _prefabs = new(StringComparer.Ordinal);

    private SceneContent(EngineHost host) => Host = host;

    public EngineHost Host { get; }

    /// <summary>Component types (the engine's already) and value converters.</summary>
    public ComponentTypeRegistry Types { get; } = new();

    public static SceneContent For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetOrAddSystem(static h => new SceneContent(h));
    }

    /// <summary>
    /// Adds a content root: its files to <see cref="EngineHost.Content"/> and its scene registry to the
    /// host's scenes, before the others when <paramref name="first"/> (a mod or a test's fixtures).
    /// Throws <see cref="SceneLoadException"/> when the root's registry is broken.
    /// </summary>
    public SceneFileSource AddRoot(string directory, bool first = false)
    {
        var source = new SceneFileSource(directory, this);
        Host.Content.Add(directory, first);
        Host.Scenes.AddSource(source, first);
        _prefabs.Clear();
        return source;
    }

    /// <summary>The prefab's file in the highest-priority root that has one, or null.</summary>
    public string? FindPrefab(string prefabName) =>
        SceneDocumentReader.IsPrefabName(prefabName) ? Host.Content.Find($"prefabs/{prefabName}.prefab.json") : null;

    /// <summary>Places a prefab at a world pose (under a parent if given) and brings it to life at once.</summary>
    public GameObject Instantiate(string prefabName, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = Instantiate(prefabName, parent);
        root.Transform.SetPositionAndRotation(position, rotation);
        return root;
    }

    /// <summary>Places a prefab with its own local pose; throws <see cref="SceneLoadException"/> for a missing or broken prefab.</summary>
    public GameObject Instantiate(string prefabName, Transform? parent = null)
    {
        var compiled = CompilePrefab(prefabName);

        // Built aside first, so a failing converter leaves nothing half made in the live scene.
        var staging = new Scene(prefabName);
        List<GameObject> roots;
        try
        {
            roots = compiled.Build(Host, staging);
        }
        catch (ContentFault f)
        {
            throw f.ToLoadException();
        }

        var root = roots[0];
        var target = parent?.GameObject.Scene ?? Host.Scenes.ActiveScene;
        staging.RemoveRoot(root);
        root.Transform.SetSceneRecursive(target);
        target.AddRoot(root);
        if (parent != null)
        {
            root.Transform.SetParent(parent, worldPositionStays: false);
        }

        Host.Birth(root);
        return root;
    }

    void IFrameSystem.Tick(FramePhase phase)
    {
    }

    internal CompiledScene CompileScene(string path)
    {
        try
        {
            var drafts = new SceneDocumentReader(Types, FindPrefab).ReadScene(path);
            return SceneCompiler.Compile(path, drafts, Types);
        }
        catch (ContentFault f)
        {
            throw f.ToLoadException();
        }
    }

    private CompiledScene CompilePrefab(string prefabName)
    {
        if (_prefabs.TryGetValue(prefabName, out var cached))
        {
            return cached;
        }

        var path = FindPrefab(prefabName)
            ?? throw new SceneLoadException($"No prefab '{prefabName}' (looked for prefabs/{prefabName}.prefab.json in every content root).");
        try
        {
            var origin = new ContentNode(ContentNodeKind.String, path, 0) { Text = prefabName };
            var drafts = new SceneDocumentReader(Types, FindPrefab).ReadPrefab(prefabName, origin);
            var compiled = SceneCompiler.Compile(path, drafts, Types);
            _prefabs[prefabName] = compiled;
            return compiled;
        }
        catch (ContentFault f)
        {
            throw f.ToLoadException();
        }
    }
}
