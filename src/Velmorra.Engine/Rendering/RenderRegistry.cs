using Velmorra.Engine.Hosting;

namespace Velmorra.Engine.Rendering;

/// <summary>
/// What a renderer reads: every live camera, mesh renderer, light and render-settings component of
/// the host, in the order they were set up. Device-free, so headless runs keep the same lists.
/// </summary>
public sealed class RenderRegistry : IFrameSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Light> _lights = new();
    private readonly List<RenderSettings> _settings = new();

    public RenderRegistry(EngineHost host) => Host = host;

    public EngineHost Host { get; }

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>Bumped whenever a mesh renderer joins or leaves (static batches rebuild on it).</summary>
    public int RendererVersion { get; private set; }

    /// <summary>The active settings, or null for the defaults.</summary>
    public RenderSettings? Settings
    {
        get
        {
            foreach (var s in _settings)
            {
                if (s.IsActiveAndEnabled)
                {
                    return s;
                }
            }

            return null;
        }
    }

    /// <summary>The enabled camera tagged "MainCamera", else the enabled one drawn first; null when none.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in _cameras)
            {
                if (!c.IsActiveAndEnabled)
                {
                    continue;
                }

                if (c.GameObject.CompareTag(Camera.MainCameraTag))
                {
                    return c;
                }

                if (first == null || c.Depth < first.Depth)
                {
                    first = c;
                }
            }

            return first;
        }
    }

    public static RenderRegistry For(EngineHost host) => host.GetOrAddSystem(h => new RenderRegistry(h));

    /// <summary>Enabled cameras in drawing order (rising depth, then set-up order).</summary>
    public void GetDrawOrder(List<Camera> into)
    {
        into.Clear();
        foreach (var c in _cameras)
        {
            if (c.IsActiveAndEnabled)
            {
                into.Add(c);
            }
        }

        // Stable: equal depths keep set-up order.
        for (var i = 1; i < into.Count; i++)
        {
            var c = into[i];
            var j = i - 1;
            while (j >= 0 && into[j].Depth > c.Depth)
            {
                into[j + 1] = into[j];
                j--;
            }

            into[j + 1] = c;
        }
    }

    public void Tick(FramePhase phase)
    {
    }

    internal void Add(Camera c) => _cameras.Add(c);

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(MeshRenderer r)
    {
        _renderers.Add(r);
        RendererVersion++;
    }

    internal void Remove(MeshRenderer r)
    {
        if (_renderers.Remove(r))
        {
            RendererVersion++;
        }
    }

    internal void Add(Light l) => _lights.Add(l);

    internal void Remove(Light l) => _lights.Remove(l);

    internal void Add(RenderSettings s) => _settings.Add(s);

    internal void Remove(RenderSettings s) => _settings.Remove(s);
}
