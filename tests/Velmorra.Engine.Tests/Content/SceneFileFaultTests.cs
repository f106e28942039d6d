using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Tests.Content;

/// <summary>Every kind of fault fails the load with one message naming the file and line, the object id and the field.</summary>
public sealed class SceneFileFaultTests : IDisposable
{
    /// <summary>
    /// Root object of the Lamp prefab. When an object places the prefab, the root takes that
    /// object's id, so a fault in its components is reported under 'door1', not 'lamp'.
    /// </summary>
    private const string Lamp = """    { "id": "lamp", "components": [{ "type": "Probe", "speed": 1 }] }""";
    /// <summary>
    /// The only child in the prefab. The row with the misspelt override 'bulp' expects "it has:
    /// bulb", so a new child or another id here changes that message.
    /// </summary>
    private const string Bulb = """    { "id": "bulb", "parent": "lamp", "components": [{ "type": "Plain" }] }""";
    private readonly ContentFixture _content = new();

    public static TheoryData<string, string, int, string, string> Faults => new()
    {
        // object line, id, line, field, what the message says
        { """    { "id": "a", "components": [{ "type": "Probee" }] }""", "a", 3, "components[0].type", "unknown component type 'Probee' (did you mean 'Probe'?)" },
        { """    { "id": "a", "components": [{ "type": "Twin" }] }""", "a", 3, "components[0].type", "'Twin' is ambiguous: Velmorra.Engine.Tests.Content.TwinsA.Twin, Velmorra.Engine.Tests.Content.TwinsB.Twin" },
        { """    { "id": "a", "components": [{ "type": "Probe", "sped": 1 }] }""", "a", 3, "sped", "Probe has no field 'sped' (did you mean 'speed'?)" },
        { """    { "id": "a", "components": [{ "type": "Probe", "speed": "fast" }] }""", "a", 3, "Probe.speed", "expected a number, got \"fast\"" },
        { """    { "id": "a", "components": [{ "type": "Probe", "count": 1.5 }] }""", "a", 3, "Probe.count", "expected a whole number, got 1.5" },
        { """    { "id": "a", "components": [{ "type": "Probe", "mood": "Angry" }] }""", "a", 3, "Probe.mood", "expected one of Calm, Restless, got \"Angry\"" },
        { """    { "id": "a", "components": [{ "type": "Probe", "mood": 1 }] }""", "a", 3, "Probe.mood", "expected one of Calm, Restless, got 1" },
        { """    { "id": "a", "components": [{ "type": "Probe", "tint": "#12345" }] }""", "a", 3, "Probe.tint", "expected a colour" },
        { """    { "id": "a", "components": [{ "type": "Probe", "spots": [{ "name": "x" }, { "position": [1, 2] }] }] }""", "a", 3, "Probe.spots[1].position", "expected [x, y, z], got a list of 2" },
        { """    { "id": "a", "components": [{ "type": "Probe", "spots": [{ "nmae": "x" }] }] }""", "a", 3, "Probe.spots[0]", "ProbeSpot has no field 'nmae' (did you mean 'name'?)" },
        { """    { "id": "a", "components": [{ "type": "Probe", "partner": "@ghost" }] }""", "a", 3, "Probe.partner", "no object with id 'ghost' (dangling reference @ghost)" },
        { """    { "id": "a", "components": [{ "type": "Probe", "partner": "ghost" }] }""", "a", 3, "Probe.partner", "expected a reference \"@id/Probe\", got \"ghost\"" },
        { """    { "id": "a", "components": [{ "type": "Probe", "partner": "@lamp.bulb/Probe" }] }""", "a", 3, "Probe.partner", "no object with id 'lamp.bulb'" },
        { """    { "id": "a", "components": [{ "type": "Probe", "partner": "@b" }] },""" + "\n" + """    { "id": "b", "components": [{ "type": "Plain" }] }""", "a", 3, "Probe.partner", "object 'b' has no Probe component (it has: Plain)" },
        { """    { "id": "a", "components": [{ "type": "Probe", "anchor": "@a/Probe" }] }""", "a", 3, "Probe.anchor", "a Transform field takes \"@id\" or \"@id/transform\"" },
        { """    { "id": "a", "components": [{ "type": "Probe", "onFired": [{ "target": "@a/Probe", "operation": "Fier" }] }] }""", "a", 3, "Probe.onFired[0].operation", "Probe has no operation 'Fier' without arguments" },
        { """    { "id": "a", "components": [{ "type": "Probe", "onFired": [{ "target": "@a/Probe", "operation": "Take", "argument": "x" }] }] }""", "a", 3, "Probe.onFired[0].argument", "expected a whole number, got \"x\"" },
        { """    { "id": "a", "components": [{ "type": "Probe", "onFired": [{ "target": "@a", "operation": "Fire" }] }] }""", "a", 3, "Probe.onFired[0].target", "a binding's target names the component" },
        { """    { "id": "a", "components": [{ "type": "Probe", "onFired": [{ "target": "@nobody/Probe", "operation": "Fire" }] }] }""", "a", 3, "Probe.onFired[0].target", "no object with id 'nobody'" },
        { """    { "id": "a" },""" + "\n" + """    { "id": "a" }""", "a", 4, "id", "the id is used twice (first at Faults.scene.json:3)" },
        { """    { "id": "a", "parent": "nowhere" }""", "a", 3, "parent", "no object with id 'nowhere'" },
        { """    { "id": "a", "parent": "b" },""" + "\n" + """    { "id": "b", "parent": "a" }""", "a", 3, "parent", "its own ancestor" },
        { """    { "id": "a", "layer": 32 }""", "a", 3, "layer", "expected a whole number from 0 to 31, got 32" },
        { """    { "id": "a", "before": "nobody" }""", "a", 3, "before", "no object with id 'nobody'" },
        { """    { "id": "a", "before": 3 }""", "a", 3, "before", "expected the id of another object, got 3" },
        { """    { "id": "a", "before": "@a" }""", "a", 3, "before", "an object cannot come before itself" },
        { """    { "id": "a", "parent": "door1", "before": "door1" },""" + "\n" + """    { "id": "door1", "prefab": "Lamp" }""", "a", 3, "before", "'door1' is not a sibling: its parent is none (the top level), this object's is 'door1'" },
        { """    { "id": "a", "before": "b" },""" + "\n" + """    { "id": "b", "before": "a" }""", "a", 3, "before", "the \"before\" keys go round in a circle" },
        { """    { "id": "a", "components": [{ "type": "Probe", "seeLayers": ["Default", "Walls"] }] }""", "a", 3, "Probe.seeLayers", "no layer is named \"Walls\" (the layers: Default, " },
        { """    { "id": "a", "components": [{ "type": "Probe", "seeLayers": ["Default", 4] }] }""", "a", 3, "Probe.seeLayers", "expected a whole number or a list of layer names, got 4 in the list" },
        { """    { "id": "a", "components": [{ "type": "Probe", "count": ["Default"] }] }""", "a", 3, "Probe.count", "expected a whole number, got a list" },
        { """    { "id": "a", "positon": [1, 2, 3] }""", "a", 3, "positon", "unknown key 'positon'" },
        { """    { "id": "a", "transform": { "position": [1, 2, "3"] } }""", "a", 3, "transform.position", "expected [x, y, z] of numbers, got \"3\" in it" },
        { """    { "id": "a", "prefab": "Missing" }""", "a", 3, "prefab", "no prefab 'Missing'" },
        { """    { "id": "a", "transform": { "position": [1e30, 0, 0] } }""", "a", 3, "transform.position", "expected numbers within ±1000000 in [x, y, z], got 1e30" },
        { """    { "id": "a", "components": [{ "type": "Probe", "spots": [{ "position": [1, 2, -3e29] }] }] }""", "a", 3, "Probe.spots[0].position", "expected numbers within ±1000000" },
        { """    { "id": "a", "prefab": "../secrets" }""", "a", 3, "prefab", "expected a prefab name" },
        { """    { "id": "door1", "prefab": "Lamp", "overrides": { "bulp": { "active": false } } }""", "door1", 3, "overrides.bulp", "the prefab has no object 'bulp' (it has: bulb)" },
        { """    { "id": "door1", "prefab": "Lamp", "components": [{ "type": "Probe", "speed": true }] }""", "door1", 3, "Probe.speed", "expected a number, got true" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_names_file_line_object_and_field(string objectLines, string id, int line, string field, string problem)
    {
        // The Lamp prefab is written for each case, though only some rows place it; a prefab that
        // nothing places does not affect the load.
        _content.Prefab("Lamp", Lamp, Bulb).Objects("Faults", objectLines);
        var message = LoadFails("Faults");
        // The start of the message is compared exactly, with the full path, so a wrong line,
        // object or field fails even when the problem text is right.
        Assert.StartsWith($"{_content.ScenePath("Faults")}:{line}: object '{id}', field '{field}': ", message);
        // Only part of the problem text is required, so a row can leave out a variable ending such
        // as the list of all layers.
        Assert.Contains(problem, message);
    }

    [Fact]
    public void A_fault_inside_a_prefab_names_the_prefab_file_and_the_placed_object()
    {
        _content.Prefab("Broken", """    { "id": "root" }""", """    { "id": "leaf", "parent": "root", "components": [{ "type": "Probe", "count": "many" }] }""")
            .Objects("Faults", """    { "id": "door1" }""", """    { "id": "door2", "prefab": "Broken" }""");
        var message = LoadFails("Faults");
        // The file and line point to the prefab, where the mistake has to be corrected, while the
        // id 'door2.leaf' joins the placing object's id and the id inside the prefab.
        Assert.StartsWith($"{_content.PrefabPath("Broken")}:4: object 'door2.leaf', field 'Probe.count': expected a whole number", message);
        // The same prefab can be placed many times, so the message also has to say which placement
        // was being loaded.
        Assert.Contains("placed as 'door2' in Faults.scene.json:4", message);
    }

    [Fact]
    public void A_prefab_that_places_itself_is_refused()
    {
        // The scene places Loop, and the child 'again' inside Loop places Loop once more. Without
        // a refusal this expansion would never end.
        _content.Prefab("Loop", """    { "id": "root" }""", """    { "id": "again", "parent": "root", "prefab": "Loop" }""").Objects("Faults", """    { "id": "a", "prefab": "Loop" }""");
        Assert.Contains("prefab 'Loop' places itself (Loop → Loop)", LoadFails("Faults"));
    }

    [Theory]
    [InlineData("{ \"objects\": [ { \"id\": \"a\" }, ] ", 1, "not valid JSON")]
    [InlineData("{ \"objects\": [\n { \"id\": \"a\", \"id\": \"b\" } ] }", 2, "has the key 'id' twice")]
    [InlineData("{ \"things\": [] }", 1, "unknown key 'things'")]
    [InlineData("[]", 1, "an object with an \"objects\" list")]
    public void A_file_that_is_not_a_scene_says_where(string text, int line, string problem)
    {
        // Scene writes the text as it stands, whereas Objects would wrap it in a valid "objects"
        // list and hide the fault.
        _content.Scene("Faults", text);
        var message = LoadFails("Faults");
        Assert.StartsWith($"{_content.ScenePath("Faults")}:{line}: ", message);
        Assert.Contains(problem, message);
    }

    [Fact]
    public void A_registry_entry_that_leaves_the_root_is_refused_when_the_root_is_added()
    {
        // The registry is written by hand because the fixture only produces entries inside the
        // root. Paths count from the scenes folder: the first ".." reaches the root and the second
        // leaves it.
        File.WriteAllText(Path.Combine(_content.Root, "scenes", "scenes.json"), """{ "scenes": { "Escape": "../../outside.scene.json" } }""");
        // The exception comes from making the host, before any scene is asked for, so LoadFails
        // cannot be used here.
        var ex = Assert.Throws<SceneLoadException>(() => _content.Host());
        Assert.Contains("scenes.json:1: scene 'Escape': the file \"../../outside.scene.json\" is outside the content root", ex.Message);
    }

    [Fact]
    public void A_failed_load_leaves_the_scene_before_it_and_makes_no_objects()
    {
        // In the second scene object 'a' is valid and comes first, and only 'b' has a dangling
        // reference. A loader that created objects while still checking would leave 'a' behind.
        _content.Objects("Good", """    { "id": "keeper" }""")
            .Objects("Faults", """    { "id": "a" }""", """    { "id": "b", "components": [{ "type": "Probe", "partner": "@ghost" }] }""");
        var host = _content.Host();
        host.Scenes.LoadNow("Good");
        Assert.Throws<SceneLoadException>(() => host.Scenes.LoadNow("Faults"));
        // The earlier scene must still be active, so it may not be unloaded before the new one has
        // proved loadable.
        Assert.Equal("Good", host.Scenes.ActiveScene.Name);
        // Inactive objects are included, so a half-built object left switched off would also be
        // found. The kept object's name equals its id, as the file gives it no other.
        Assert.Equal(["keeper"], host.AllObjects(includeInactive: true).Select(o => o.Name));
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Makes a new host per call, so the registry and files just written are read afresh.
    /// Assert.Throws accepts only SceneLoadException itself, not a derived or different type, and
    /// returns it so that the caller can check the message.
    /// </summary>
    private string LoadFails(string scene)
    {
        var host = _content.Host();
        return Assert.Throws<SceneLoadException>(() => host.Scenes.LoadNow(scene)).Message;
    }
}
