/*
 * Loads scenes and prefabs written as JSON into a real host and checks the objects that come out.
 * A test first writes its content through the shared fixture, then asks the fixture for a host,
 * loads a scene by name with LoadNow and inspects the resulting objects. Probe components do the
 * witnessing: their fields receive the written values, SeenAtAwake holds what was set at set-up
 * time, and Calls lists the operations that events ran. Ids, written with "@" in value references,
 * link objects inside the JSON, while the assertions look objects up by name.
 */
using System.Numerics;
using Velmorra.Engine.Content;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Tests.Content;

public sealed class SceneFileLoadTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so content written by one
    /// test is not seen by another; Dispose then releases it.
    /// </summary>
    private readonly ContentFixture _content = new();

    [Fact]
    public void Every_kind_of_value_arrives_in_its_field()
    {
        _content.Objects(
            "Values",
            """
                { "id": "a", "name": "Alpha", "tag": "Probe", "layer": 5, "active": false,
                  "transform": { "position": [1, 2, 3], "euler": [0, 90, 0], "scale": [2, 2, 2] },
                  "components": [{ "type": "Probe", "count": 7, "speed": 2.5, "label": "hi", "flag": true, "mood": "Restless",
                    "offset": [0.5, 0, -1], "turn": [0, 180, 0], "tint": "#ff800080", "maybe": null, "numbers": [3, 1, 2],
                    "counts": { "keys": 2, "doors": 4 }, "Level": 3,
                    "spots": [{ "name": "drawer", "position": [1, 0, 0], "anchor": "@b" }, { "name": "shelf" }] }] }
            """,
            """    { "id": "b", "name": "Beta", "components": [{ "type": "Probe", "tint": [0, 0.5, 1] }] }""");
        var host = _content.Host();
        host.Scenes.LoadNow("Values");

        // Alpha is written with "active": false, so the search has to include inactive objects to
        // reach it.
        var go = host.AllObjects(includeInactive: true).Single(o => o.Name == "Alpha");
        Assert.Equal(("Probe", 5, false), (go.Tag, go.Layer, go.ActiveSelf));
        Assert.Equal(new Vector3(1, 2, 3), go.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);
        // A quarter turn about y carries local +x from (1, 0, 0) to (0, 0, -1), which pins down
        // the turning direction as well as the unit, degrees. The distance check absorbs rounding
        // in the sine and cosine.
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), go.Transform.Right) < 1e-5f, "euler [0, 90, 0] turns right");

        var p = go.GetComponent<Probe>()!;
        // The enum is written by its member name, and "Level" is spelled with its capital, exactly
        // as the member is.
        Assert.Equal((7, 2.5f, "hi", true, ProbeMood.Restless, 3), (p.count, p.speed, p.label, p.flag, p.mood, p.Level));
        Assert.Equal(new Vector3(0.5f, 0, -1), p.offset);
        Assert.True(Rotation.Angle(Rotation.Euler(0, 180, 0), p.turn) < 0.01f);
        // The hex digits are read in the order red, green, blue, alpha: ff gives 1, 80 gives
        // 128/255, 00 gives 0 and the last 80 gives an alpha of 128/255.
        Assert.Equal(new ProbeColour(1f, 128 / 255f, 0f, 128 / 255f), p.tint);
        Assert.Null(p.maybe);
        Assert.Equal([3, 1, 2], p.numbers);
        Assert.Equal(new Dictionary<string, int> { ["keys"] = 2, ["doors"] = 4 }, p.counts);
        Assert.Equal(["drawer", "shelf"], p.spots.Select(s => s.name));
        Assert.Equal(new Vector3(1, 0, 0), p.spots[0].position);
        Assert.Equal("Beta", p.spots[0].anchor!.GameObject.Name);
        // The shelf entry leaves out its anchor, so the field keeps null instead of failing the
        // load.
        Assert.Null(p.spots[1].anchor);
        // A colour may also be an array; with three numbers the alpha becomes 1.
        Assert.Equal(new ProbeColour(0, 0.5f, 1, 1), host.Find("Beta")!.GetComponent<Probe>()!.tint);
    }

    /// <summary>
    /// A list of names sets one bit per layer: Default is bit 0 and Door bit 10, so the first case
    /// gives 1 + 1024 = 1025. An empty list gives 0, and a plain number is taken as it stands, sign
    /// included.
    /// </summary>
    [Theory]
    [InlineData("[\"Default\", \"Door\"]", (1 << 0) | (1 << 10))]
    [InlineData("[]", 0)]
    [InlineData("-5", -5)]
    public void A_layer_mask_is_written_as_layer_names_or_as_a_number(string written, int mask)
    {
        // The doubled dollar sign makes only double braces insert a value, so the JSON's single
        // braces stay literal. The text goes in raw and must therefore be valid JSON itself,
        // quotes included.
        _content.Objects("Masks", $$"""    { "id": "a", "name": "A", "components": [{ "type": "Probe", "seeLayers": {{written}} }] }""");
        var host = _content.Host();
        host.Scenes.LoadNow("Masks");
        Assert.Equal(mask, host.Find("A")!.GetComponent<Probe>()!.seeLayers);
    }

    [Fact]
    public void References_are_in_place_before_the_first_set_up()
    {
        _content.Objects(
            "Refs",
            """    { "id": "a", "name": "A", "components": [{ "type": "Probe", "partner": "@b", "anyTarget": "@b", "target": "@b", "anchor": "@b/transform", "spots": [{}], "onFired": [{ "target": "@b/Probe", "operation": "Fire" }] }] }""",
            """    { "id": "b", "name": "B", "parent": "a", "components": [{ "type": "Plain" }, { "type": "Probe", "partner": "@a/Probe" }] }""");
        var host = _content.Host();
        host.Scenes.LoadNow("Refs");

        var a = host.Find("A")!.GetComponent<Probe>()!;
        var b = host.Find("B")!;
        // The string was recorded during the component's own set-up, so it proves that the
        // reference, the list and the event binding were in place by then; the checks below would
        // also pass if they arrived later.
        Assert.Equal("partner=B spots=1 bindings=1", a.SeenAtAwake);
        Assert.Same(b.GetComponent<Probe>(), a.partner);
        Assert.Same(b.GetComponent<Probe>(), a.anyTarget);
        Assert.Same(b, a.target);
        Assert.Same(b.Transform, a.anchor);
        Assert.Same(a, b.GetComponent<Probe>()!.partner);
        Assert.Same(a.Transform, b.Transform.Parent);
    }

    [Fact]
    public void A_prefab_placed_twice_gets_its_own_objects_and_only_the_overridden_one_changes()
    {
        // The prefab's lamp refers to its bulb by an id local to the prefab. The right-hand
        // placement changes one component value, adds a component and overrides the inner bulb,
        // while the left one changes only its position.
        _content.Prefab(
                "Lamp",
                """    { "id": "lamp", "name": "Lamp", "components": [{ "type": "Probe", "speed": 1, "label": "plain", "partner": "@bulb" }] }""",
                """    { "id": "bulb", "name": "Bulb", "parent": "lamp", "transform": { "position": [0, 2, 0] }, "components": [{ "type": "Probe", "label": "bulb" }] }""")
            .Objects(
                "Lamps",
                """    { "id": "left", "prefab": "Lamp", "transform": { "position": [-1, 0, 0] } }""",
                """    { "id": "right", "prefab": "Lamp", "transform": { "position": [1, 0, 0] }, "components": [{ "type": "Probe", "label": "bright" }, { "type": "Plain" }], "overrides": { "bulb": { "name": "BigBulb", "transform": { "scale": [3, 3, 3] } } } }""",
                """    { "id": "hook", "parent": "right.bulb", "components": [{ "type": "Probe", "partner": "@left.bulb/Probe" }] }""");
        var host = _content.Host();
        host.Scenes.LoadNow("Lamps");

        // A placement without a name is called by its own id, not by the prefab root's name
        // "Lamp".
        var left = host.Find("left")!;
        var right = host.Find("right")!;
        var leftLamp = left.GetComponent<Probe>()!;
        var rightLamp = right.GetComponent<Probe>()!;
        Assert.Equal(("plain", 1f), (leftLamp.label, leftLamp.speed));
        // A component entry of a type the prefab already has is merged into it: the label becomes
        // "bright", while the speed of 1 still comes from the prefab.
        Assert.Equal(("bright", 1f), (rightLamp.label, rightLamp.speed));
        // Plain is not in the prefab, so its entry adds a new component, and only to this
        // placement.
        Assert.NotNull(right.GetComponent<Plain>());
        Assert.Null(left.GetComponent<Plain>());

        // Each placed lamp points at its own bulb.
        Assert.Same(left.Transform.Find("Bulb")!.GameObject.GetComponent<Probe>(), leftLamp.partner);
        // The inner reference goes by the id "bulb", so renaming the object to BigBulb does not
        // break it.
        Assert.Same(right.Transform.Find("BigBulb")!.GameObject.GetComponent<Probe>(), rightLamp.partner);
        Assert.Equal(new Vector3(1, 1, 1), left.Transform.Find("Bulb")!.LocalScale);
        Assert.Equal(new Vector3(3, 3, 3), right.Transform.Find("BigBulb")!.LocalScale);
        // The override gives only a scale, so the prefab's local position (0, 2, 0) must survive:
        // added to the lamp's (1, 0, 0) it makes (1, 2, 0).
        Assert.Equal(new Vector3(1, 2, 0), right.Transform.Find("BigBulb")!.Position);

        // Scene objects may hang under a placed prefab's inner objects and refer into another one.
        var hook = host.Find("hook")!;
        // "right.bulb" is the placement's id, a dot, then the id inside the prefab; the override's
        // new name plays no part in the lookup.
        Assert.Equal("BigBulb", hook.Transform.Parent!.GameObject.Name);
        Assert.Same(left.Transform.Find("Bulb")!.GameObject.GetComponent<Probe>(), hook.GetComponent<Probe>()!.partner);
    }

    [Fact]
    public void Before_puts_an_object_in_front_of_a_sibling_even_inside_a_placed_prefab()
    {
        // Ids belong to their own file: "shelf" means the prefab's root inside the prefab, and the
        // placement in the scene. Box is itself a placed prefab within Shelf, so "shelf.box"
        // reaches through a nested placement.
        _content.Prefab(
                "Shelf",
                """    { "id": "shelf", "name": "Shelf" }""",
                """    { "id": "jar", "name": "Jar", "parent": "shelf" }""",
                """    { "id": "box", "name": "Box", "parent": "shelf", "prefab": "Crate" }""",
                """    { "id": "cup", "name": "Cup", "parent": "shelf", "before": "jar" }""")
            .Prefab("Crate", """    { "id": "crate" }""")
            .Objects(
                "Pantry",
                """    { "id": "lamp", "name": "Lamp" }""",
                """    { "id": "shelf", "prefab": "Shelf" }""",
                """    { "id": "tin", "name": "Tin", "parent": "shelf", "before": "@shelf.box" }""",
                """    { "id": "pan", "name": "Pan", "parent": "shelf", "before": "tin" }""",
                """    { "id": "bowl", "name": "Bowl", "parent": "shelf" }""",
                """    { "id": "rug", "name": "Rug", "before": "lamp" }""",
                """    { "id": "knob", "name": "Knob", "parent": "shelf.box" }""");
        var host = _content.Host();
        var scene = host.Scenes.LoadNow("Pantry");

        // Inside the prefab and from the scene, chains included; the rest keeps file order.
        var shelf = host.Find("shelf")!.Transform;
        Assert.Equal(["Cup", "Jar", "Pan", "Tin", "Box", "Bowl"], shelf.Children.Select(c => c.GameObject.Name));
        // Ordering works among root objects too: rug is written after lamp but moves in front of
        // it.
        Assert.Equal(["Rug", "Lamp", "shelf"], scene.RootObjects.Select(o => o.Name));
        Assert.Equal("Knob", shelf.Find("Box/Knob")!.GameObject.Name);
    }

    [Fact]
    public void Bound_events_call_their_operations_with_fixed_arguments_or_the_event_value()
    {
        // The onValue bindings cover three cases: Receive without an argument takes the event's
        // value, Receive with an argument takes the fixed 9.5 instead, and Fire takes nothing, so
        // the value is dropped.
        _content.Objects(
            "Events",
            """
                { "id": "a", "name": "A", "components": [{ "type": "Probe",
                  "onFired": [{ "target": "@b/Probe", "operation": "Fire" }, { "target": "@b/Probe", "operation": "Take", "argument": 3 }, { "target": "@b/Probe", "operation": "Greet", "argument": "Ostrel" }],
                  "onValue": [{ "target": "@b/Probe", "operation": "Receive" }, { "target": "@b/Probe", "operation": "Receive", "argument": 9.5 }, { "target": "@b/Probe", "operation": "Fire" }] }] }
            """,
            """    { "id": "b", "name": "B", "components": [{ "type": "Probe" }] }""");
        var host = _content.Host();
        host.Scenes.LoadNow("Events");
        var a = host.Find("A")!.GetComponent<Probe>()!;
        var b = host.Find("B")!.GetComponent<Probe>()!;

        a.onFired.Invoke();
        a.onValue.Invoke(2.5f);

        // Calls are recorded on b in the order the bindings are written, first the three of
        // onFired and then the three of onValue.
        Assert.Equal(["Fire", "Take:3", "Greet:Ostrel", "Receive:2.5", "Receive:9.5", "Fire"], b.Calls);
    }

    [Fact]
    public void A_scene_loads_again_with_fresh_lists_and_objects()
    {
        _content.Objects("Again", """    { "id": "a", "components": [{ "type": "Probe", "numbers": [1], "spots": [{ "name": "x" }] }] }""");
        var host = _content.Host();
        var first = host.Scenes.LoadNow("Again").RootObjects[0].GetComponent<Probe>()!;
        // Emptying the first list would show up in the second load if both components were given
        // the same list from a cached scene.
        first.spots.Clear();
        var second = host.Scenes.LoadNow("Again").RootObjects[0].GetComponent<Probe>()!;
        Assert.NotSame(first, second);
        Assert.Single(second.spots);
        Assert.NotSame(first.numbers, second.numbers);
    }

    [Fact]
    public void A_prefab_placed_at_run_time_comes_to_life_where_asked()
    {
        // The lid has no name, so it is called by its id; that is where "partner=lid" below comes
        // from.
        _content.Prefab("Crate", """    { "id": "crate", "name": "Crate", "components": [{ "type": "Probe", "partner": "@lid" }] }""", """    { "id": "lid", "parent": "crate", "components": [{ "type": "Probe" }] }""")
            .Objects("Room", """    { "id": "shelf", "name": "Shelf", "transform": { "position": [0, 1, 0] } }""");
        var host = _content.Host();
        host.Scenes.LoadNow("Room");
        var shelf = host.Find("Shelf")!;

        // The position is in world space although a parent is given. The shelf stands at (0, 1,
        // 0), so a local reading would put the crate at (2, 2, 0) and fail the check below.
        var crate = SceneContent.For(host).Instantiate("Crate", new Vector3(2, 1, 0), Rotation.Euler(0, 90, 0), shelf.Transform);

        Assert.Same(shelf.Transform, crate.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(2, 1, 0), crate.Transform.Position) < 1e-5f);
        var probe = crate.GetComponent<Probe>()!;
        // References are filled in before set-up for run-time placement as well, just as in a
        // scene load.
        Assert.Equal("partner=lid spots=0 bindings=0", probe.SeenAtAwake);
        Assert.True(crate.IsLive && crate.ActiveInHierarchy);
        // An unknown prefab name throws instead of returning null.
        Assert.Throws<SceneLoadException>(() => SceneContent.For(host).Instantiate("Nothing"));
    }

    [Fact]
    public void A_root_added_first_wins_for_scenes_and_prefabs()
    {
        // A second fixture stands in for another content root. It shares the names Lamp and Hall
        // with the first but has no Kitchen.
        using var mod = new ContentFixture();
        _content.Prefab("Lamp", """    { "id": "lamp", "name": "BuiltInLamp" }""")
            .Objects("Hall", """    { "id": "a", "name": "BuiltInHall" }""")
            .Objects("Kitchen", """    { "id": "k", "prefab": "Lamp" }""");
        mod.Prefab("Lamp", """    { "id": "lamp", "name": "ModLamp" }""").Objects("Hall", """    { "id": "a", "name": "ModHall" }""");
        var host = _content.Host();
        // The host already has the fixture's own root, so without first: true the mod's files
        // would be searched after it and the shared names would keep their built-in versions.
        SceneContent.For(host).AddRoot(mod.Root, first: true);

        Assert.Equal("ModHall", host.Scenes.LoadNow("Hall").RootObjects[0].Name);
        // Kitchen exists only in the built-in root, so this load works only if the search moves on
        // to later roots when the first has no such file.
        host.Scenes.LoadNow("Kitchen");
        // Placed at run time with no placement id to name it, the root keeps the prefab's own
        // name, which tells the two Lamp files apart.
        Assert.Equal("ModLamp", SceneContent.For(host).Instantiate("Lamp").Name);
    }

    [Fact]
    public void Engine_components_take_their_settable_properties_and_bound_events()
    {
        // Here the keys name public properties of engine components, spelled with their capitals,
        // and the button's click is bound to an object written after it.
        _content.Objects(
            "Menu",
            """    { "id": "canvas", "components": [{ "type": "Canvas" }] }""",
            """    { "id": "play", "name": "Play", "parent": "canvas", "components": [{ "type": "RectTransform", "AnchorMin": [0, 0], "SizeDelta": [300, 80] }, { "type": "Image", "Color": "#ff000080", "Sprite": "button" }, { "type": "Button", "OnClick": [{ "target": "@menu/Probe", "operation": "Greet", "argument": "play" }] }] }""",
            """    { "id": "menu", "components": [{ "type": "Probe" }] }""");
        var host = _content.Host();
        host.Scenes.LoadNow("Menu");
        var play = host.Find("Play")!;

        Assert.Equal(new Vector2(300, 80), play.GetComponent<Velmorra.Engine.UI.RectTransform>()!.SizeDelta);
        // The engine's own Color reads the same hex form as the test colour: red 1, green and blue
        // 0, alpha 128/255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), play.GetComponent<Velmorra.Engine.UI.Image>()!.Color);
        play.GetComponent<Velmorra.Engine.UI.Button>()!.OnClick.Invoke();
        // The click event carries no value, so the text can only come from the binding's fixed
        // argument.
        Assert.Equal(["Greet:play"], host.FindFirst<Probe>()!.Calls);
    }

    public void Dispose() => _content.Dispose();
}
