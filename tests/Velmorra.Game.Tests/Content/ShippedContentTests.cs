/*
 * Runs the content checks over the built-in content root and expects no faults from any of them.
 * Scenes become one theory case each, so a failure points at its scene, while the catalogue and
 * the prefabs are checked as a whole. The registry supplies both the scene cases and the names
 * that acts may use.
 */
namespace Velmorra.Game.Tests.Content;

/// <summary>
/// One check over everything that ships, read from the registries: new scenes, prefabs and acts
/// are checked as soon as they are listed.
/// </summary>
public class ShippedContentTests
{
    /// <summary>
    /// Sorted ordinally, so the cases keep one order whatever the culture.
    /// </summary>
    public static TheoryData<string> Scenes => [.. ContentLint.Registry(ContentLint.BuiltInRoot).Keys.Order(StringComparer.Ordinal)];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_registered_scene_loads_runs_and_holds_together(string scene)
    {
        var file = ContentLint.Registry(ContentLint.BuiltInRoot)[scene];
        var catalogue = ContentLint.ReadJson(Path.Combine(ContentLint.BuiltInRoot, "catalogue.json"));
        var faults = ContentLint.SceneFaults(scene, file, ContentLint.SelectionFor(scene, catalogue), 3, []);
        // Joining the faults puts them all in one failure message.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_act_of_the_catalogue_names_registered_scenes()
    {
        var faults = ContentLint.CatalogueFaults(Path.Combine(ContentLint.BuiltInRoot, "catalogue.json"), [.. ContentLint.Registry(ContentLint.BuiltInRoot).Keys]);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_prefab_is_placed_by_some_scene_or_prefab()
    {
        var faults = ContentLint.UnusedPrefabs([ContentLint.BuiltInRoot], [ContentLint.BuiltInRoot]);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
