/*
 * Runs the content checks over small fixture folders that hold known faults and compares the
 * messages they return. The scene and prefab tests work on the Lint folder, while the catalogue
 * test reads its own catalogue file and checks it against the scene names in Lint's registry. The
 * tests share only the read-only root path, so their order does not matter.
 */
namespace Velmorra.Game.Tests.Content;

/// <summary>The content check on fixtures holding one of each fault: each is named with its file, object and reason.</summary>
public class ContentLintFaultTests
{
    private static readonly string Root = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Lint");

    [Fact]
    public void Each_fault_of_the_fixture_scene_is_named_with_its_object_and_reason()
    {
        var file = ContentLint.Registry(Root)["LintFaults"];
        var faults = ContentLint.SceneFaults("LintFaults", file, null, 1, [Root]);

        // These are fragments, not whole messages: each has to occur in a fault that starts with
        // the scene's file path. A surplus fault would pass the loop unnoticed.
        string[] expected =
        [
            "object 'WrongKeyDoor': Door.keyID 9 is not in the item database",
            "object 'WrongPadlock': Lock.needItem 7 is not in the item database",
            "object 'Ghost': Enemy.penjinakItemId 8 is not in the item database",
            "object 'StrayKey': Item.isProgressiveItem 5 has no hint (the level has 2)",
            "objects 'StrayKey', 'WrongKeyDoor': ObjectSaveID 50 is used 2 times",
            "object 'AirWaypoint': waypoint at <0, 4, 2> is not on the walkable mesh",
            "object 'IslandBed': hiding place at <28.7, 0, 0.38> cannot be reached on the walkable mesh",
            "an error line while it runs:",
        ];
        foreach (var reason in expected)
        {
            Assert.Contains(faults, f => f.StartsWith(file + ": ", StringComparison.Ordinal) && f.Contains(reason, StringComparison.Ordinal));
        }

        // Because the loop cannot catch a false report, the object that must stay unreported is
        // checked by name.
        Assert.DoesNotContain(faults, f => f.Contains("'GhostSpawn'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_prefab_nothing_places_is_named()
    {
        var faults = ContentLint.UnusedPrefabs([Root], [Root, ContentLint.BuiltInRoot]);
        // The whole list is compared, so a second unplaced prefab in the fixture would fail this
        // test.
        Assert.Equal([$"{Path.Combine(Root, "prefabs", "LintUnused.prefab.json")}: prefab 'LintUnused': no scene or prefab places it"], faults);
    }

    [Fact]
    public void A_catalogue_act_naming_an_unregistered_scene_is_named()
    {
        var catalogue = Path.Combine(AppContext.BaseDirectory, "Fixtures", "LintCatalogue", "catalogue.json");
        var faults = ContentLint.CatalogueFaults(catalogue, [.. ContentLint.Registry(Root).Keys]);
        Assert.Equal([$"{catalogue}: acts[0] (\"Nowhere Hall\"): standardModeSceneName \"NoSuchScene\" is not a registered scene"], faults);
    }
}
