using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmorra.Bench.Navigation;
using Velmorra.Boot;
using Velmorra.CommandLine;
using Velmorra.Engine.Animation;
using Velmorra.Engine.Content;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;
using Velmorra.Game.Player;
using Ghost = Velmorra.Game.Enemy.Enemy;

namespace Velmorra.Bench.Enemy;

/// <summary>
/// The ghost in the 40 × 40 two-floor house with a player: whole frames while she patrols (the
/// player out of sight two rooms away), while she chases a player who circles in front of her
/// (never caught, so every frame has a fresh destination), and the same frame without her, so the
/// difference is her cost: perception, the steps, her agent and her animator. Also her sight step
/// alone, with the player in view.
/// </summary>
[MemoryDiagnoser]
public class GhostBenchmark
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("velmorra-bench-ghost-").FullName;
    private EngineHost _host = null!;
    private Ghost _ghost = null!;
    private PlayerController _player = null!;
    private Circler _circler = null!;

    public enum Scene
    {
        Patrol,
        Chase,
        NoGhost,
    }

    [Params(Scene.Patrol, Scene.Chase, Scene.NoGhost)]
    public Scene Case { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = GameBoot.CreateHost(new LaunchOptions { Headless = true, DataDirectory = _dataDir, Seed = 5 });
        TwoFloorHouse.Build(_host);
        _player = BuildPlayer(new Vector3(-15, 0.91f, 15));
        _circler = _player.GameObject.AddComponent<Circler>();

        var ghost = SceneContent.For(_host).Instantiate("Ghost", new Vector3(-15, 0, -15), Quaternion.Identity);
        _ghost = ghost.GetComponent<Ghost>()!;
        _ghost.player = _player;
        _ghost.wayPoints = [.. new[] { (-15f, -15f), (-5f, -15f), (-5f, -5f), (-15f, -5f), (5f, -15f) }.Select(Point)];
        if (Case == Scene.Chase)
        {
            // In the room with her, always out of reach.
            _ghost.catchDistance = -1f;
            _circler.centre = new Vector3(-15, 0.91f, -12);
            _circler.active = true;
        }
        else if (Case == Scene.NoGhost)
        {
            ghost.SetActive(false);
        }

        for (var i = 0; i < 100; i++)
        {
            _host.Step(0.02f);
        }

        if (Case == Scene.Chase && !_ghost.seePlayer)
        {
            throw new InvalidOperationException("She does not see the circling player.");
        }

        if (Case == Scene.Patrol && (_ghost.seePlayer || _ghost.wpID == -1))
        {
            throw new InvalidOperationException("She is not patrolling.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dataDir, recursive: true);

    [Benchmark]
    public void Frame() => _host.Step(0.02f);

    [Benchmark]
    public bool SightStep()
    {
        _ghost.SearchPlayer();
        return _ghost.seePlayer;
    }

    private Transform Point((float X, float Z) p)
    {
        var go = _host.CreateObject("WayPoint");
        go.Transform.Position = new Vector3(p.X, 0, p.Z);
        return go.Transform;
    }

    private PlayerController BuildPlayer(Vector3 at)
    {
        var scene = _host.Scenes.ActiveScene;
        var player = _host.CreateUnborn("Player", scene);
        player.Tag = "Player";
        player.Layer = 3;
        player.Transform.Position = at;
        var cc = player.AddComponent<CharacterController>();
        cc.Height = 1.8f;
        cc.Radius = 0.3f;
        player.AddComponent<Velmorra.Engine.Audio.AudioSource>().PlayOnAwake = false;
        var inventory = player.AddComponent<Inventory>();
        inventory.database = player.AddComponent<ItemsDatabase>();
        var controller = player.AddComponent<PlayerController>();
        var head = _host.CreateUnborn("Head", scene);
        head.Transform.SetParent(player.Transform, worldPositionStays: false);
        head.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        controller.cameraTransform = head.Transform;
        controller.cameraAnimation = head.AddComponent<ClipPlayer>();
        controller.cameraAnimation.PlayAutomatically = false;
        _host.Birth(player);
        return controller;
    }

    /// <summary>Walks the player round a small circle (by placing it), so the chase target moves every frame.</summary>
    public sealed class Circler : Behaviour
    {
        public Vector3 centre;
        public bool active;
        private float _angle;

        protected override void Update()
        {
            if (!active)
            {
                return;
            }

            _angle += Time.DeltaTime * 1.5f;
            Transform.Position = centre + new Vector3(MathF.Cos(_angle) * 1.5f, 0, MathF.Sin(_angle) * 1.5f);
        }
    }
}
