/*
 * Times the synthesizer alone: Setup finds the content folder, loads the sound library through a
 * host and copies its definitions into an array, which the benchmark then turns into samples at
 * 22050 Hz.
 */
using BenchmarkDotNet.Attributes;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Hosting;

namespace Velmorra.Bench.Animation;

/// <summary>Synthesis of the whole shipped sound bank, uncached, on one thread (what a cold load costs).</summary>
[MemoryDiagnoser]
public class SoundBankBenchmark
{
    private SoundDefinition[] _sounds = [];

    [GlobalSetup]
    public void Setup()
    {
        var host = new EngineHost();
        host.Content.Add(RepositoryContent());
        var library = AudioSystem.For(host).Sounds;
        _sounds = library.Names.Select(n => library.GetDefinition(n)!).ToArray();
        // An empty bank would otherwise pass as a very fast result.
        if (_sounds.Length == 0)
        {
            throw new InvalidOperationException("No sound bank found.");
        }
    }

    [Benchmark]
    public int SynthesiseAll()
    {
        // The frame total is returned so that the synthesis cannot be dropped as unused work.
        var frames = 0;
        foreach (var s in _sounds)
        {
            frames += SoundSynthesizer.Generate(s, 22050).Frames;
        }

        return frames;
    }

    /// <summary>
    /// Climbs from the folder of the running binary, because BenchmarkDotNet may run it from a
    /// generated directory deep below the solution.
    /// </summary>
    private static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velmorra.sln")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException("No Velmorra.sln above the benchmark.");
    }
}
