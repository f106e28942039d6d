using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Content;

/// <summary>
/// The scenes of one content root: its registry "scenes/scenes.json" names each scene's file
/// (relative to "scenes/"). Only registered names load; a file path comes from the registry
/// and never from a scene's name. Prefabs are found in every content root, highest priority first.
/// </summary>
public sealed class SceneFileSource : ISceneSource
{
    /// <summary>The registry of a content root, relative to the root.</summary>
    public const string RegistryPath = "scenes/scenes.json";

    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);
    private readonly SceneContent _content;

    /// <summary>Reads the root's registry at once; a broken registry throws <see cref="SceneLoadException"/>.</summary>
    public SceneFileSource(string rootDirectory, SceneContent content)
    {
        ArgumentNullException.ThrowIfNull(rootDirectory);
        ArgumentNullException.ThrowIfNull(content);
        Root = Path.GetFullPath(rootDirectory);
        _content = content;
        try
        {
            ReadRegistry();
        }
        catch (ContentFault f)
        {
            throw f.ToLoadException();
        }
    }

    public string Root { get; }

    public IEnumerable<string> SceneNames => _files.Keys;

    public bool Contains(string sceneName) => _files.ContainsKey(sceneName);

    /// <summary>The scene file the registry names for the scene, or null.</summary>
    public string? FileOf(string sceneName) => _files.GetValueOrDefault(sceneName);

    public ScenePlan Prepare(string sceneName)
    {
        if (!_files.TryGetValue(sceneName, out var path))
        {
            throw new UnknownSceneException(sceneName, SceneNames);
        }

        if (!File.Exists(path))
        {
            throw new SceneLoadException($"{path}: the scene file of '{sceneName}' (named in {Path.Combine(Root, RegistryPath)}) does not exist.");
        }

        return new Plan(sceneName, _content.CompileScene(path));
    }

    private void ReadRegistry()
    {
        var registry = ContentRoots.Resolve(Root, RegistryPath)!;
        if (!File.Exists(registry))
        {
            return;
        }

        var root = ContentJson.ReadFile(registry);
        if (root.Kind != ContentNodeKind.Object || root.Members.Count != 1 || root.Get("scenes") is not { Kind: ContentNodeKind.Object } scenes)
        {
            throw ContentFault.At(root, "the scene registry is an object {\"scenes\": {\"Name\": \"Name.scene.json\", ...}}");
        }

        foreach (var (name, fileNode) in scenes.Members)
        {
            if (name.Length == 0 || fileNode.Kind != ContentNodeKind.String)
            {
                throw ContentFault.At(fileNode, $"scene '{name}': expected a file name under scenes/, got {fileNode.Describe()}");
            }

            var path = ContentRoots.Resolve(Root, Path.Combine("scenes", fileNode.Text!));
            if (path == null)
            {
                throw ContentFault.At(fileNode, $"scene '{name}': the file \"{fileNode.Text}\" is outside the content root");
            }

            _files[name] = path;
        }
    }

    private sealed class Plan(string sceneName, CompiledScene compiled) : ScenePlan(sceneName)
    {
        public override void Build(EngineHost host, Scene scene)
        {
            try
            {
                compiled.Build(host, scene);
            }
            catch (ContentFault f)
            {
                throw f.ToLoadException();
            }
        }
    }
}
