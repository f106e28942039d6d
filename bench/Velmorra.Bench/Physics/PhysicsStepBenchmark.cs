/*
 * Times one 1/60 second advance of the physics world alone, without the rest of a host step. Setup
 * lays out static boxes, a tight pile of dynamic ones, two triggers and a kinematic door, then
 * warms up through the measured Step. The Stirred parameter decides whether the door swings, which
 * gives one run with a pile left to settle and one with a pile kept busy.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Physics;

namespace Velmorra.Bench.Physics;

/// <summary>
/// One fixed step of a level-sized world: 200 static boxes, 30 dynamic boxes (settled, or kept
/// moving by a swinging kinematic door), two triggers, with sync, triggers and contact calls.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private EngineHost _host = null!;
    private PhysicsWorld _world = null!;
    private Velmorra.Engine.Scenes.GameObject _door = null!;
    private int _frame;

    [Params(false, true)]
    public bool Stirred { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        _world = PhysicsWorld.For(_host);
        // The fixed seed gives the same layout on each run; adding or reordering calls to it
        // changes the scene being compared.
        var random = new Random(3);
        var floor = _host.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        // Starts at 1 because the floor is the first of the 200 static boxes.
        for (var i = 1; i < 200; i++)
        {
            var go = _host.CreateObject($"Static{i}");
            go.Transform.Position = new Vector3(((float)random.NextDouble() - 0.5f) * 38f, 0.5f, ((float)random.NextDouble() - 0.5f) * 38f);
            go.AddComponent<BoxCollider>().Size = new Vector3(0.3f + (float)random.NextDouble(), 1f, 0.3f + (float)random.NextDouble());
        }

        for (var i = 0; i < 30; i++)
        {
            var go = _host.CreateObject($"Dynamic{i}");
            // Rows of five, 0.45 apart in height. Box 7 starts at (2.6, 0.75, 0.2). The 0.3
            // spacing along x is less than the 0.4 box size.
            go.Transform.Position = new Vector3(2f + ((i % 5) * 0.3f), 0.3f + ((i / 5) * 0.45f), (i % 3) * 0.2f);
            go.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
            go.AddComponent<Rigidbody>();
        }

        foreach (var z in new[] { -5f, 5f })
        {
            var t = _host.CreateObject("Trigger");
            t.Transform.Position = new Vector3(2, 1, z);
            var box = t.AddComponent<BoxCollider>();
            box.Size = new Vector3(3, 2, 3);
            box.IsTrigger = true;
        }

        _door = _host.CreateObject("Door");
        _door.Transform.Position = new Vector3(1.2f, 0, -0.6f);
        var leaf = _door.AddComponent<BoxCollider>();
        leaf.Size = new Vector3(2.4f, 2, 0.1f);
        // Half the leaf's width, so the box runs from x 0 to 2.4 locally and turning the object
        // swings it about its edge like a hinge.
        leaf.Center = new Vector3(1.2f, 1, 0);
        _door.AddComponent<Rigidbody>().IsKinematic = true;

        for (var i = 0; i < 300; i++)
        {
            Step();
        }

        var awake = _host.FindAll<Rigidbody>().Count(rb => !rb.IsKinematic && !rb.IsSleeping);
        Console.WriteLine($"// {awake} of 30 dynamic bodies awake after the warm-up");
    }

    [Benchmark]
    public void Step()
    {
        if (Stirred)
        {
            // The door sweeps back and forth through the pile, so nothing ever sleeps.
            _frame++;
            // Swings 60 degrees either way; a full cycle takes 2π / 0.05, about 126 steps.
            _door.Transform.EulerAngles = new Vector3(0, 60f * MathF.Sin(_frame * 0.05f), 0);
        }

        _world.Advance(1f / 60f);
    }
}
