/*
 * Times one full host step of the house while a player circles, an agent chases it and a pile of
 * small bodies lies near a trigger box. Setup builds the scene and runs 600 frames, ten simulated
 * seconds, through the same Frame method that is measured. Circler and Chaser supply the motion
 * from their Update methods, so the step itself drives everything.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmorra.Bench.Navigation;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Navigation;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Bench.Physics;

/// <summary>
/// A whole headless frame of the house with physics and navigation busy: a player walking in
/// circles, a ghost chasing it (a new destination every frame), 30 items, a trigger at a door.
/// Reports bytes allocated per frame in steady state.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmark
{
    private EngineHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        TwoFloorHouse.Build(_host);
        var player = _host.CreateObject("Player");
        player.Tag = "Player";
        player.Transform.Position = new Vector3(-15, 0, -15);
        var cc = player.AddComponent<CharacterController>();
        cc.Height = 1.8f;
        cc.Radius = 0.35f;
        cc.Center = new Vector3(0, 0.9f, 0);
        player.AddComponent<Circler>();

        var ghost = _host.CreateObject("Ghost");
        ghost.Transform.Position = new Vector3(-5, 0, -5);
        var agent = ghost.AddComponent<NavMeshAgent>();
        agent.Speed = 2.5f;
        // The agent is added before the Chaser, whose Awake looks it up on the same object.
        ghost.AddComponent<Chaser>().Target = player.Transform;

        for (var i = 0; i < 30; i++)
        {
            var item = _host.CreateObject($"Item{i}");
            // Five layers of six, each layer 0.1 higher and 0.8 further along z. Item 7 has column
            // 1 and layer 1, so it starts at (-11.2, 0.4, -11.2).
            item.Transform.Position = new Vector3(-12f + ((i % 6) * 0.8f), 0.3f + (i / 6 * 0.1f), -12f + ((i / 6) * 0.8f));
            item.AddComponent<BoxCollider>().Size = new Vector3(0.25f);
            item.AddComponent<Rigidbody>().Mass = 0.5f;
        }

        var trigger = _host.CreateObject("Doorway");
        trigger.Transform.Position = new Vector3(-10, 1, -15);
        var box = trigger.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 2, 1.2f);
        box.IsTrigger = true;

        for (var i = 0; i < 600; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void Frame() => _host.Step(1f / 60f);

    public sealed class Circler : Behaviour
    {
        private CharacterController _cc = null!;
        private float _angle;

        protected override void Awake() => _cc = GetComponent<CharacterController>()!;

        protected override void Update()
        {
            // The heading turns 0.8 radians a second at speed 2.5, so an unobstructed circle has a
            // radius of 2.5 / 0.8 = 3.125 units and a lap takes about 7.9 seconds.
            _angle += Time.DeltaTime * 0.8f;
            _cc.SimpleMove(new Vector3(MathF.Cos(_angle), 0, MathF.Sin(_angle)) * 2.5f);
        }
    }

    public sealed class Chaser : Behaviour
    {
        private NavMeshAgent _agent = null!;

        public Transform Target { get; set; } = null!;

        protected override void Awake() => _agent = GetComponent<NavMeshAgent>()!;

        protected override void Update() => _agent.SetDestination(Target.Position);
    }
}
