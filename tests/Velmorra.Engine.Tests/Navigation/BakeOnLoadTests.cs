/*
 * Checks that loading a scene also bakes its navigation mesh, using the recorded bake time as
 * evidence.
 */
using System.Numerics;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Navigation;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Tests.Navigation;

public class BakeOnLoadTests
{
    [Fact]
    public void A_level_bakes_its_mesh_while_it_loads_not_at_the_first_query_in_play()
    {
        var host = new EngineHost();
        host.Scenes.AddSource(new DelegateSceneSource().Add("Level", (h, s) =>
        {
            var floor = h.CreateUnborn("Floor", s);
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            // A height of 1 centred on y -0.5 puts the walkable top at y 0, where the query below
            // samples.
            floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
            floor.AddComponent<NavigationStatic>();
        }));

        host.Scenes.LoadNow("Level");
        var nav = NavigationWorld.For(host);
        Assert.True(nav.LastBakeMilliseconds > 0);

        var baked = nav.LastBakeMilliseconds;
        Assert.True(nav.SamplePosition(new Vector3(1, 0, 1), out _, 1f));
        // Another bake would write its own duration, so an unchanged value means the query used
        // the mesh baked during the load.
        Assert.Equal(baked, nav.LastBakeMilliseconds);
    }
}
