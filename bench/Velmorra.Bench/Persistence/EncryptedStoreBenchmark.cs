using BenchmarkDotNet.Attributes;
using Velmorra.Engine.Diagnostics;
using Velmorra.Engine.Persistence;

namespace Velmorra.Bench.Persistence;

/// <summary>
/// The profile store reads and decrypts its file on every get and writes it through on every set:
/// what one balance read and one balance write cost with a profile of six keys.
/// </summary>
[MemoryDiagnoser]
public class EncryptedStoreBenchmark
{
    private static readonly EncryptedStoreSettings Settings = new(StoreEncryption.Aes, "benchmarkphrasebenchmarkphrasebenchmarkphrasex");
    private string _dir = null!;
    private EncryptedStore _store = null!;
    private long _value;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("velmorra-bench-store-").FullName;
        _store = new EncryptedStore(_dir, new DebugLog());
        _store.SetLong("VOZIRIDUZU_MONEY", 12_000, Settings);
        foreach (var key in new[] { "ACT1_PROGRESS", "ACT1_GHOST_MODE_PROGRESS", "ACT2_PROGRESS", "ACT2_GHOST_MODE_PROGRESS", "QualityLevel" })
        {
            _store.SetInt(key, 1, Settings);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    [Benchmark]
    public long ReadBalance() => _store.GetLong("VOZIRIDUZU_MONEY", 0, Settings);

    [Benchmark]
    public void WriteBalance() => _store.SetLong("VOZIRIDUZU_MONEY", ++_value, Settings);
}
