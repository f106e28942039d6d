/*
 * Times a single SimpleMove of a character pressed towards a corner of the two-floor house. Setup
 * places the controller near that corner and runs the same Move that is measured 120 times, so the
 * timing starts after the approach.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Physics;

namespace Velmorra.Bench.Physics;

/// <summary>One simple move of the character in the house: walking into a wall corner with gravity.</summary>
[MemoryDiagnoser]
public class CharacterMoveBenchmark
{
    private EngineHost _host = null!;
    private CharacterController _cc = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        Navigation.TwoFloorHouse.Build(_host);
        var player = _host.CreateObject("Player");
        player.Transform.Position = new Vector3(-18, 0, -18);
        _cc = player.AddComponent<CharacterController>();
        _cc.Height = 1.8f;
        _cc.Radius = 0.35f;
        // Half of the 1.8 height, so the object's position is at the character's feet.
        _cc.Center = new Vector3(0, 0.9f, 0);
        _host.Step(1f / 60f);
        for (var i = 0; i < 120; i++)
        {
            Move();
        }
    }

    [Benchmark]
    public bool Move() => _cc.SimpleMove(new Vector3(-2f, 0, -3f));
}
