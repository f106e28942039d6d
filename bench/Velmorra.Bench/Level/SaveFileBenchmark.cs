/*
 * Times a save and a load of the same set of objects through one SaveGameManager. Setup creates
 * the objects, steps a frame, then saves once and checks the result, which also leaves a file on
 * disk for Load to read. Everything is written under a temporary directory that Cleanup removes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmorra.Boot;
using Velmorra.CommandLine;
using Velmorra.Engine.Hosting;
using Velmorra.Game.Level;

namespace Velmorra.Bench.Level;

/// <summary>
/// The level's save file with a generous level's worth of saved objects (200 items and
/// switchables): writing it (to disk, flushed) and reading it back onto the objects.
/// </summary>
[MemoryDiagnoser]
public class SaveFileBenchmark
{
    private const int Objects = 200;

    private readonly string _dataDir = Directory.CreateTempSubdirectory("velmorra-bench-save-").FullName;
    private EngineHost _host = null!;
    private SaveGameManager _saver = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = GameBoot.CreateHost(new LaunchOptions { Headless = true, DataDirectory = _dataDir });
        _saver = _host.CreateObject("Level").AddComponent<SaveGameManager>();
        for (var i = 0; i < Objects; i++)
        {
            var go = _host.CreateObject($"Thing{i}");
            go.Transform.Position = new Vector3(i * 0.37f, 0.5f, -i * 0.11f);
            go.Transform.EulerAngles = new Vector3(0, i * 7.3f, 0);
            var id = go.AddComponent<ObjectSaveID>();
            // The loop index gives each object its own ID.
            id.objectID = i;
            // Every fourth object is a switchable, which makes 50 switchables and 150 items.
            id.objectType = i % 4 == 0 ? ObjectType.switchable : ObjectType.item;
        }

        _host.Step(0.02f);
        _saver.Save();
        // The count check catches objects missing from the save list, which would make both
        // timings too low.
        if (!File.Exists(_saver.path) || _saver.objectsToSave.Count != Objects)
        {
            throw new InvalidOperationException("The save file was not written.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dataDir, recursive: true);

    [Benchmark]
    public void Save() => _saver.Save();

    [Benchmark]
    public void Load() => _saver.Load();
}
