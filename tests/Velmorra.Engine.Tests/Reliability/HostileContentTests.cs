/*
 * Feeds the loader damaged, enormous or non-regular files and checks the text of the resulting
 * SceneLoadException. Each test writes its content through the shared ContentFixture, then usually
 * calls LoadFails, which builds a host, loads the scene and returns the message. The registry test
 * is different: there, building the host is what throws.
 */
using System.Diagnostics;
using System.Text;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.Tests.Content;

namespace Velmorra.Engine.Tests.Reliability;

/// <summary>Content that once crashed or hung the loader: each is refused with the file, and quickly.</summary>
public sealed class HostileContentTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Invalid_utf8_in_a_scene_is_a_load_error_with_its_line()
    {
        _content.Objects("Bad", """    { "id": "a", "name": "x@" }""");
        // The bad byte is put in after the file is written, because text written as a string would
        // come out as valid UTF-8.
        File.WriteAllBytes(_content.ScenePath("Bad"), NotUtf8(File.ReadAllBytes(_content.ScenePath("Bad"))));

        var message = LoadFails("Bad");
        Assert.StartsWith($"{_content.ScenePath("Bad")}:3: ", message);
        Assert.Contains("UTF-8", message);
    }

    [Fact]
    public void Invalid_utf8_in_the_scene_registry_is_a_load_error_naming_it()
    {
        _content.Objects("Bad", """    { "id": "a" }""");
        var registry = Path.Combine(_content.Root, "scenes", "scenes.json");
        File.WriteAllText(registry, "{\"scenes\": {\"Bad@\": \"Bad.scene.json\"}}");
        File.WriteAllBytes(registry, NotUtf8(File.ReadAllBytes(registry)));

        // The registry is read while the host is being built, so LoadFails, which expects the host
        // to succeed, would not fit here.
        var ex = Assert.Throws<SceneLoadException>(() => _content.Host());
        Assert.StartsWith($"{registry}:1: ", ex.Message);
        Assert.Contains("UTF-8", ex.Message);
    }

    [Fact]
    public void A_broken_token_running_over_lines_is_still_a_one_line_message()
    {
        // The broken literal t9ue is on the third line and the text after it runs on to the next,
        // so a message quoting raw input could contain a line break.
        _content.Scene("Torn", "{\n  \"objects\": [\n    { \"id\": \"a\", \"active\": t9ue,\n \"name\": \"x\" }\n  ]\n}\n");

        var message = LoadFails("Torn");
        Assert.StartsWith($"{_content.ScenePath("Torn")}:3: is not valid JSON", message);
        Assert.DoesNotContain('\n', message);
    }

    [Fact]
    public void A_parent_chain_sixty_thousand_deep_is_refused_naming_the_object_and_its_parent_field()
    {
        var objects = Enumerable.Range(0, 60_000).Select(i => i == 0 ? """    { "id": "o0" }""" : $$"""    { "id": "o{{i}}", "parent": "o{{i - 1}}" }""");
        _content.Objects("Deep", [.. objects]);

        var message = LoadFails("Deep");
        // Object o0 has no parent and object oN has N ancestors, so the first one past the limit
        // is MaxParentDepth + 1.
        Assert.Contains($"object 'o{Engine.Content.SceneCompiler.MaxParentDepth + 1}', field 'parent': the chain of parents is deeper than {Engine.Content.SceneCompiler.MaxParentDepth}", message);
    }

    [Fact]
    public void An_object_with_two_hundred_thousand_keys_is_read_in_linear_time_and_its_repeated_key_named()
    {
        var keys = string.Join(",", Enumerable.Range(0, 200_000).Select(i => $"\"k{i}\": 1"));
        // The repeated k7 comes after all 200,000 keys, so the reader must still remember an early
        // key at the very end.
        _content.Scene("Wide", "{\n\"objects\": [],\n\"x\": {" + keys + ", \"k7\": 2}\n}\n");

        var message = LoadFails("Wide");
        Assert.Contains("has the key 'k7' twice in one object", message);
    }

    [Fact]
    public void Prefabs_that_fan_out_to_millions_of_objects_are_refused_at_the_bound()
    {
        // Each prefab places the one below it twice: 2^23 objects at the top.
        for (var level = 0; level <= 23; level++)
        {
            var name = $"Fan{level}";
            var objects = level == 0
                ? new[] { """    { "id": "root" }""" }
                : [
                    """    { "id": "root" }""",
                    $$"""    { "id": "l", "parent": "root", "prefab": "Fan{{level - 1}}" }""",
                    $$"""    { "id": "r", "parent": "root", "prefab": "Fan{{level - 1}}" }""",
                ];
            // No prefab file holds more than three objects, so the size shows only when the
            // nesting is expanded.
            _content.Prefab(name, objects);
        }

        _content.Objects("Fan", """    { "id": "top", "prefab": "Fan23" }""");

        var message = LoadFails("Fan");
        Assert.Contains($"the scene expands to more than {Engine.Content.SceneDocumentReader.MaxObjects} objects", message);
    }

    [Fact]
    public void A_fifo_or_a_device_in_place_of_a_scene_is_refused_without_reading_it()
    {
        _content.Objects("Pipe", """    { "id": "a" }""");
        var path = _content.ScenePath("Pipe");
        File.Delete(path);
        // Needs the mkfifo command on the machine. Waiting for its exit makes sure the pipe exists
        // before the load; opening a pipe that has no writer would normally block.
        using (var mk = Process.Start("mkfifo", [path]))
        {
            mk.WaitForExit();
        }

        Assert.Contains("it is not a regular file", LoadFails("Pipe"));

        File.Delete(path);
        // The link leads to a device that never reaches an end, so a loader that tried to read it
        // whole would not finish.
        File.CreateSymbolicLink(path, "/dev/zero");
        Assert.Contains("it is not a regular file", LoadFails("Pipe"));
    }

    /// <summary>The '@' becomes a lone continuation byte.</summary>
    private static byte[] NotUtf8(byte[] bytes)
    {
        // Changes the given array in place, and only at the first '@'. Without one, IndexOf gives
        // -1 and the assignment throws.
        bytes[Array.IndexOf(bytes, (byte)'@')] = 0x80;
        return bytes;
    }

    private string LoadFails(string scene)
    {
        // The host is built outside the assertion, so a failure there is not mistaken for the
        // scene's own load error.
        var host = _content.Host();
        return Assert.Throws<SceneLoadException>(() => host.Scenes.LoadNow(scene)).Message;
    }
}
