/*
 * Checks the table of physics layers: names, the collision matrix, the default raycast mask and
 * the messages for broken files. The project's own layers.json is compared with the table built
 * into the code, so changing one without the other fails. PhysicsLayers.Parse throws on bad input,
 * while PhysicsWorld.For, given a host whose content holds a bad file, logs the problem and keeps
 * the current table.
 */
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Physics;

namespace Velmorra.Engine.Tests.Physics;

public class LayerTests
{
    /// <summary>
    /// Climbs from the test's output directory towards the root and takes the nearest match, so it
    /// does not depend on how deep the build output lies. Finding nothing throws, which fails the
    /// test instead of skipping the comparison.
    /// </summary>
    private static string ProjectLayerFile()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "content", PhysicsLayers.FileName);
            if (File.Exists(path))
            {
                return path;
            }
        }

        throw new FileNotFoundException("content/layers.json not found above the test directory.");
    }

    [Fact]
    public void The_project_file_names_the_same_layers_as_the_built_in_table()
    {
        var file = PhysicsLayers.Parse(File.ReadAllText(ProjectLayerFile()));
        var builtIn = PhysicsLayers.CreateDefault();

        for (var i = 0; i < PhysicsLayers.Count; i++)
        {
            Assert.Equal(builtIn.LayerName(i), file.LayerName(i));
            // The inner loop starts at 0, not at i, so both orders of a pair are compared.
            for (var k = 0; k < PhysicsLayers.Count; k++)
            {
                Assert.Equal(builtIn.Collide(i, k), file.Collide(i, k));
            }
        }

        Assert.Equal(builtIn.DefaultRaycastMask, file.DefaultRaycastMask);
        // Bit 2 is the one layer that rays leave out by default.
        Assert.Equal(~(1 << 2), file.DefaultRaycastMask);
        Assert.False(file.Collide(file.LayerOf("HeldItem"), file.LayerOf("Default")));
        Assert.True(file.Collide(file.LayerOf("Item"), file.LayerOf("Default")));
    }

    [Fact]
    public void Names_and_masks_come_from_the_table()
    {
        Assert.Equal(3, LayerMask.NameToLayer("Player"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nowhere"));
        // An unknown name adds no bit, although NameToLayer gives -1 for it: the result is 8 +
        // 1024 = 1032.
        Assert.Equal((1 << 3) | (1 << 10), LayerMask.GetMask("Player", "Door", "Nowhere"));
        Assert.Equal("Door", LayerMask.LayerToName(10));
        Assert.Equal(string.Empty, LayerMask.LayerToName(40));
    }

    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("{\"layers\": 3}", "\"layers\" array")]
    [InlineData("{\"layers\": [\"A\", \"A\"]}", "used twice")]
    [InlineData("{\"layers\": [\"A\"], \"raycastIgnores\": [\"B\"]}", "unknown layer \"B\"")]
    [InlineData("{\"layers\": [\"A\"], \"ignoreCollisions\": [[\"A\"]]}", "pair")]
    [InlineData("{\"layers\": [\"A\"],\n \"ignoreCollisions\": [[1, \"A\"]]}", "layers.json:2: each entry of \"ignoreCollisions\" must be a pair [layer, layer] of names")]
    [InlineData("{\"layers\": [\"A\"],\n\n \"raycastIgnores\": [null]}", "layers.json:3: \"raycastIgnores\" holds null; it lists layer names.")]
    [InlineData("{\"layers\": [\"A\"], \"ignoreCollision\": []}", "unknown key \"ignoreCollision\"")]
    [InlineData("{\"layers\": [\"A\", 7]}", "layers.json:1: layer 1 is not a string but 7.")]
    public void A_broken_layer_file_is_refused_with_one_clear_message(string json, string expected)
    {
        var ex = Assert.Throws<FormatException>(() => PhysicsLayers.Parse(json));
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void A_damaged_layer_file_in_the_content_is_logged_and_the_built_in_table_stays()
    {
        var dir = Directory.CreateTempSubdirectory("velmorra-layers");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, PhysicsLayers.FileName), "{ \"layers\": [1, 2] }");
            var host = new EngineHost();
            // The folder must be in the host's content before PhysicsWorld.For runs, because that
            // call reads the layer file.
            host.Content.Add(dir.FullName);
            var before = PhysicsLayers.Current;

            PhysicsWorld.For(host);

            // Comparing the reference shows that the table was not replaced, not even by an equal
            // one.
            Assert.Same(before, PhysicsLayers.Current);
            var line = Assert.Single(host.Log.Lines, l => l.Text.Contains(PhysicsLayers.FileName));
            Assert.Contains("layer 0 is not a string", line.Text);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
