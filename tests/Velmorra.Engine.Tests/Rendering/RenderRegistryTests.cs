/*
 * Checks what the per-host RenderRegistry reports as cameras, renderers, lights and settings are
 * added, disabled, deactivated or destroyed. Components are never registered by hand: the tests
 * change objects on the host and read the registry straight afterwards, without stepping. The last
 * test covers the distance that RenderSettings derives from fog density.
 */
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Rendering;

namespace Velmorra.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    private readonly EngineHost _host = new();

    [Fact]
    public void Cameras_draw_by_rising_depth_and_equal_depths_keep_their_set_up_order()
    {
        var item = _host.CreateObject("Item").AddComponent<Camera>();
        item.Depth = 1;
        var a = _host.CreateObject("A").AddComponent<Camera>();
        var b = _host.CreateObject("B").AddComponent<Camera>();
        var off = _host.CreateObject("Off").AddComponent<Camera>();
        off.Enabled = false;

        var order = new List<Camera>();
        RenderRegistry.For(_host).GetDrawOrder(order);

        // The item camera was created first but has depth 1, so it comes after a and b, which keep
        // their default depth. The disabled camera is left out.
        Assert.Equal([a, b, item], order);
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_so_else_the_first_drawn()
    {
        var registry = RenderRegistry.For(_host);
        Assert.Null(registry.MainCamera);

        var low = _host.CreateObject("Low").AddComponent<Camera>();
        low.Depth = -1;
        _host.CreateObject("Other").AddComponent<Camera>();
        // No camera carries the main tag yet, so the lowest depth, -1, decides.
        Assert.Same(low, registry.MainCamera);

        var tagged = _host.CreateObject("Player");
        tagged.Tag = Camera.MainCameraTag;
        var main = tagged.AddComponent<Camera>();
        Assert.Same(main, registry.MainCamera);

        // Deactivating the object is enough to drop its tagged camera, and the choice falls back
        // to draw order.
        tagged.SetActive(false);
        Assert.Same(low, registry.MainCamera);
    }

    [Fact]
    public void Destroyed_components_leave_the_lists_and_renderer_changes_bump_the_version()
    {
        var registry = RenderRegistry.For(_host);
        var go = _host.CreateObject("Wall");
        var before = registry.RendererVersion;
        go.AddComponent<MeshRenderer>();
        go.AddComponent<Light>();
        Assert.Single(registry.Renderers);
        Assert.Single(registry.Lights);
        var afterAdd = registry.RendererVersion;
        // Only a difference is checked, so the version may rise by any amount per change.
        Assert.NotEqual(before, afterAdd);

        // Destroyed outside a step, the object is gone at once; the lists are read with no step in
        // between.
        _host.Destroy(go);

        Assert.Empty(registry.Renderers);
        Assert.Empty(registry.Lights);
        Assert.NotEqual(afterAdd, registry.RendererVersion);
    }

    [Fact]
    public void Objects_inactive_at_load_join_when_they_are_first_activated()
    {
        var go = _host.CreateObject("Hidden lamp");
        // Switched off before the light is added, so the light has never been enabled when the
        // list is first read.
        go.SetActive(false);
        go.AddComponent<Light>();
        var registry = RenderRegistry.For(_host);
        Assert.Empty(registry.Lights);

        go.SetActive(true);

        Assert.Single(registry.Lights);
    }

    [Fact]
    public void Settings_are_the_first_active_ones()
    {
        var registry = RenderRegistry.For(_host);
        Assert.Null(registry.Settings);
        var off = _host.CreateObject("Off").AddComponent<RenderSettings>();
        off.Enabled = false;
        var on = _host.CreateObject("On").AddComponent<RenderSettings>();

        Assert.Same(on, registry.Settings);
    }

    [Theory]
    [InlineData(0.12f, 19.6f)]
    [InlineData(0.3f, 7.85f)]
    public void Fog_hides_everything_beyond_its_visible_distance(float density, float expected)
    {
        var s = _host.CreateObject("Fog").AddComponent<RenderSettings>();
        s.FogDensity = density;

        Assert.Equal(expected, s.VisibleDistance, 1);
        // Squared exponential fog leaves exp(-(density * distance)^2) of a surface's colour. At
        // 1/255 the product is about 2.354, which gives 2.354 / 0.12 = 19.6.
        var remaining = MathF.Exp(-MathF.Pow(density * s.VisibleDistance, 2));
        Assert.True(remaining <= 1f / 255f + 1e-6f);

        s.Fog = false;
        Assert.Equal(float.PositiveInfinity, s.VisibleDistance);
    }
}
