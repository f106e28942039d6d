/*
 * Measures what the engine spends per frame when the scripts do almost nothing: Setup creates the
 * objects, starts a coroutine on some of them and runs 100 frames, so timing begins with the
 * coroutines already waiting.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.Timing;

namespace Velmorra.Bench.Engine;

/// <summary>The bare frame loop: 1,000 objects with a trivial frame step and 200 sequences waiting.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private EngineHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        for (var i = 0; i < 1000; i++)
        {
            var go = _host.CreateObject($"Object{i}");
            var s = go.AddComponent<Spinner>();
            if (i < 200)
            {
                s.StartCoroutine(Spinner.WaitLong());
            }
        }

        for (var i = 0; i < 100; i++)
        {
            _host.Step(0.016f);
        }
    }

    [Benchmark]
    public void Frame() => _host.Step(0.016f);

    public sealed class Spinner : Behaviour
    {
        private float _angle;

        protected override void Update() => _angle += Time.DeltaTime;

        public static IEnumerator WaitLong()
        {
            while (true)
            {
                yield return Long;
            }
        }

        /// <summary>
        /// One shared instance avoids an allocation per wait. A million seconds is 62.5 million
        /// steps of 0.016 s, so the sequences stay waiting rather than resume.
        /// </summary>
        private static readonly WaitForSeconds Long = new(1e6f);
    }
}
