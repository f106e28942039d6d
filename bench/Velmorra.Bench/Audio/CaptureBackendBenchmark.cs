using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmorra.Engine.Audio;

namespace Velmorra.Bench.Audio;

/// <summary>
/// One 60 fps frame of the capture backend: eight voices (a looping drone, a hum, steps, a
/// heartbeat) mixed at 48 kHz and written as 16-bit, into nothing, so only the mixing and
/// conversion are timed.
/// </summary>
[MemoryDiagnoser]
public class CaptureBackendBenchmark
{
    private CaptureAudioBackend _capture = null!;
    private double _now;

    [Params(1, 8)]
    public int Voices { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _capture = new CaptureAudioBackend(Stream.Null, () => _now);
        var clip = new AudioClip("tone", Enumerable.Range(0, 22050 * 4).Select(i => MathF.Sin(i * 0.05f) * 0.3f).ToArray(), 1, 22050);
        for (var i = 0; i < Voices; i++)
        {
            _capture.Play(new AudioVoice(i + 1, i + 1, clip, 0.8f, 1f, true, new Vector3(i - 4, 0, 3), i % 2, 0f, 1.5f, 20f, false, AudioRolloff.Linear));
        }

        _capture.SetListener(AudioListenerPose.Origin, 1f);
    }

    [GlobalCleanup]
    public void Cleanup() => _capture.Dispose();

    [Benchmark]
    public void OneFrame()
    {
        _now += 1.0 / 60.0;
        _capture.EndFrame();
    }
}
