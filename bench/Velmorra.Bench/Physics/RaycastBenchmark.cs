/*
 * Times ray and sphere queries against fields of randomly turned boxes at three sizes. Setup fills
 * the world and prepares 64 origins and directions, so no random numbers are drawn during
 * measurement. Both benchmarks walk the same arrays, which makes their figures comparable.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Physics;

namespace Velmorra.Bench.Physics;

/// <summary>A 30-unit ray and a sphere cast through a field of static boxes, at growing collider counts.</summary>
[MemoryDiagnoser]
public class RaycastBenchmark
{
    private const int Rays = 64;
    private readonly Vector3[] _origins = new Vector3[Rays];
    private readonly Vector3[] _directions = new Vector3[Rays];
    private PhysicsWorld _world = null!;

    /// <summary>
    /// The square's side follows the count: about 28 units for 100 boxes, 89 for 1,000 and 283 for
    /// 10,000, which keeps one box per 8 square units.
    /// </summary>
    [Params(100, 1_000, 10_000)]
    public int Colliders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var host = new EngineHost();
        _world = PhysicsWorld.For(host);
        var random = new Random(7);

        // Keep the density of a house: the area grows with the count.
        var side = 40f * MathF.Sqrt(Colliders / 200f);
        for (var i = 0; i < Colliders; i++)
        {
            var go = host.CreateObject($"Box{i}");
            go.Transform.Position = new Vector3(Next(side), (float)random.NextDouble() * 3f, Next(side));
            go.Transform.EulerAngles = new Vector3(0, (float)random.NextDouble() * 360f, 0);
            go.AddComponent<BoxCollider>().Size = new Vector3(0.3f + (float)random.NextDouble(), 0.3f + (float)random.NextDouble(), 0.3f + (float)random.NextDouble());
        }

        for (var i = 0; i < Rays; i++)
        {
            _origins[i] = new Vector3(Next(side), 1.5f, Next(side));
            var a = (float)(random.NextDouble() * Math.PI * 2);
            // A level unit vector with a tilt of at most 0.1 up or down, so rays run nearly flat
            // through the boxes.
            _directions[i] = new Vector3(MathF.Cos(a), ((float)random.NextDouble() - 0.5f) * 0.2f, MathF.Sin(a));
        }

        host.Step(1f / 60f);
        return;

        // Spreads a value evenly over -s/2 to s/2. It draws from the shared seeded generator, so
        // call order is part of the layout.
        float Next(float s) => ((float)random.NextDouble() - 0.5f) * s;
    }

    /// <summary>
    /// The reported time is divided by Rays, giving a cost per ray, so the loop must cast exactly
    /// that many. Returning the count keeps the casts from being dropped as unused work.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Rays)]
    public int Raycast()
    {
        var hits = 0;
        for (var i = 0; i < Rays; i++)
        {
            if (_world.Raycast(_origins[i], _directions[i], out _, 30f))
            {
                hits++;
            }
        }

        return hits;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int SphereCast()
    {
        var hits = 0;
        for (var i = 0; i < Rays; i++)
        {
            if (_world.SphereCast(_origins[i], 0.2f, _directions[i], out _, 30f))
            {
                hits++;
            }
        }

        return hits;
    }
}
