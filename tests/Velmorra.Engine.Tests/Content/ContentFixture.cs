using Velmorra.Engine.Content;
using Velmorra.Engine.Hosting;

namespace Velmorra.Engine.Tests.Content;

/// <summary>A throw-away content root: scenes (registered by name) and prefabs written by the test.</summary>
public sealed class ContentFixture : IDisposable
{
    private readonly Dictionary<string, string> _scenes = new();

    public ContentFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), $"velmorra-content-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "prefabs"));
    }

    public string Root { get; }

    public string ScenePath(string name) => Path.Combine(Root, "scenes", name + ".scene.json");

    public string PrefabPath(string name) => Path.Combine(Root, "prefabs", name + ".prefab.json");

    /// <summary>A scene whose objects are given one per line, so object i sits on line 3 + i.</summary>
    public ContentFixture Objects(string sceneName, params string[] objects) =>
        Scene(sceneName, "{\n  \"objects\": [\n" + string.Join(",\n", objects) + "\n  ]\n}\n");

    public ContentFixture Scene(string sceneName, string text)
    {
        File.WriteAllText(ScenePath(sceneName), text);
        _scenes[sceneName] = sceneName + ".scene.json";
        WriteRegistry();
        return this;
    }

    public ContentFixture Prefab(string name, params string[] objects)
    {
        File.WriteAllText(PrefabPath(name), "{\n  \"objects\": [\n" + string.Join(",\n", objects) + "\n  ]\n}\n");
        return this;
    }

    /// <summary>A host whose loader knows this test assembly's components and reads this root first.</summary>
    public EngineHost Host()
    {
        var host = new EngineHost();
        var content = SceneContent.For(host);
        content.Types.Register(typeof(ContentFixture).Assembly);
        content.AddRoot(Root, first: true);
        return host;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void WriteRegistry() =>
        File.WriteAllText(
            Path.Combine(Root, "scenes", "scenes.json"),
            "{ \"scenes\": { " + string.Join(", ", _scenes.Select(s => $"\"{s.Key}\": \"{s.Value}\"")) + " } }");
}
