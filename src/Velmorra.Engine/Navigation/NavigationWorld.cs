using System.Diagnostics;
using System.Numerics;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Navigation;

/// <summary>
/// The host's navigation: the walkable mesh, baked from the objects marked
/// <see cref="NavigationStatic"/> when a level loads (or at the first query after a change), and the
/// agents, moved each frame after the frame steps and due sequences.
/// </summary>
public sealed class NavigationWorld : IFrameSystem
{
    private readonly EngineHost _host;
    private readonly List<NavMeshAgent> _agents = new();
    private readonly List<NavSource> _sources = new();
    private readonly List<Collider> _colliders = new();
    private NavMesh? _mesh;
    private bool _dirty = true;

    private NavigationWorld(EngineHost host)
    {
        _host = host;

        // Bake while the level loads (behind the loading screen), not at the first query in play,
        // which would stall the frame the ghost first looks for a path.
        host.Scenes.SceneLoaded += _ =>
        {
            if (_dirty)
            {
                Bake();
            }
        };
    }

    public NavMeshBuildSettings Settings { get; set; } = new();

    /// <summary>The current mesh, baked now if the level changed since the last bake.</summary>
    public NavMesh Mesh
    {
        get
        {
            if (_dirty || _mesh == null)
            {
                Bake();
            }

            return _mesh!;
        }
    }

    /// <summary>How long the last bake took, in milliseconds.</summary>
    public double LastBakeMilliseconds { get; private set; }

    public int AgentCount => _agents.Count;

    public static NavigationWorld For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetOrAddSystem(static h => new NavigationWorld(h));
    }

    /// <summary>The level's static geometry changed; the next query bakes again.</summary>
    public void MarkDirty() => _dirty = true;

    /// <summary>Bakes the mesh from the colliders of every active object marked navigation-static.</summary>
    public NavMesh Bake()
    {
        var watch = Stopwatch.StartNew();
        CollectSources(_host, _sources, _colliders);
        try
        {
            _mesh = NavMeshBuilder.Build(_sources, Settings);
        }
        catch (NavAreaTooLargeException ex)
        {
            // A level this large is a fault of its scene: say so once and let nothing walk, rather than stop the game.
            _host.Log.Error(ex.Message);
            _mesh = NavMeshBuilder.Build([], Settings);
        }

        _sources.Clear();
        _dirty = false;
        LastBakeMilliseconds = watch.Elapsed.TotalMilliseconds;
        foreach (var agent in _agents)
        {
            agent.OnMeshChanged();
        }

        return _mesh;
    }

    /// <summary>The nearest mesh point within <paramref name="maxDistance"/>; false when none lies that close.</summary>
    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance) => Mesh.SamplePosition(point, out hit, maxDistance);

    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path) => Mesh.CalculatePath(from, to, path);

    public void Tick(FramePhase phase)
    {
        if (phase != FramePhase.Animation || _agents.Count == 0)
        {
            return;
        }

        var dt = _host.Time.DeltaTime;
        for (var i = 0; i < _agents.Count; i++)
        {
            _agents[i].Advance(dt);
        }
    }

    internal void Register(NavMeshAgent agent)
    {
        if (!_agents.Contains(agent))
        {
            _agents.Add(agent);
        }
    }

    internal void Unregister(NavMeshAgent agent) => _agents.Remove(agent);

    internal static void CollectSources(EngineHost host, List<NavSource> into, List<Collider> scratch)
    {
        into.Clear();
        foreach (var go in host.AllObjects())
        {
            scratch.Clear();
            go.GetComponents(scratch);
            if (scratch.Count == 0 || !NavigationStatic.IsIncluded(go))
            {
                continue;
            }

            foreach (var c in scratch)
            {
                if (c.IsTrigger || c is CharacterController || !c.IsEnabledSelf)
                {
                    continue;
                }

                into.Add(ToSource(c));
            }
        }

        scratch.Clear();
    }

    private static NavSource ToSource(Collider c)
    {
        var t = c.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var center = t.TransformPoint(c.Center);
        switch (c)
        {
            case BoxCollider box:
                return NavSource.Box(center, t.Rotation, Vector3.Abs(box.Size) * scale * 0.5f);
            case SphereCollider sphere:
                return NavSource.Sphere(center, sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
            case CapsuleCollider capsule:
            {
                var (radius, length) = capsule.Scaled(t.LossyScale);
                var axis = capsule.Direction == 0 ? Vector3.UnitX : capsule.Direction == 1 ? Vector3.UnitY : Vector3.UnitZ;
                var half = Vector3.Transform(axis, t.Rotation) * (length * 0.5f);
                return NavSource.Capsule(center - half, center + half, radius);
            }

            default:
                throw new NotSupportedException($"{c.GetType().Name} cannot be baked into the navigation mesh.");
        }
    }
}
