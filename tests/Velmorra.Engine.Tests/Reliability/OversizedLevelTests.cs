/*
 * Loads a floor too big for the navigation grid and checks that the game still steps, with a
 * single log line and no walkable point. The scene is built in code by a delegate, once with an
 * extreme size and once with a merely large one.
 */
using System.Numerics;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Navigation;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Tests.Reliability;

public class OversizedLevelTests
{
    [Theory]
    [InlineData(1e30f)]
    [InlineData(5000f)]
    public void A_level_too_large_to_bake_loads_and_runs_with_one_line_and_nothing_walkable(float size)
    {
        var host = new EngineHost();
        host.Scenes.AddSource(new DelegateSceneSource().Add("Huge", (h, s) =>
        {
            var floor = h.CreateUnborn("Floor", s);
            floor.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
            floor.AddComponent<NavigationStatic>();
        }));

        host.Scenes.LoadNow("Huge");
        for (var i = 0; i < 3; i++)
        {
            host.Step(0.02f);
        }

        // Single also fails on a second match, so the three steps must not repeat the message.
        var line = Assert.Single(host.Log.Lines, l => l.Text.Contains("navigation area", StringComparison.Ordinal));
        Assert.Contains($"at most {NavMeshBuilder.MaxCells:N0} cells", line.Text);
        Assert.False(NavigationWorld.For(host).SamplePosition(Vector3.Zero, out _, 1f));
    }
}
