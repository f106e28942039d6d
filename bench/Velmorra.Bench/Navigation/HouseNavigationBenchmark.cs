/*
 * Times a navigation bake, two path queries and a nearest-point lookup on one two-floor house.
 * Setup builds the house, bakes it and tries the upstairs path once, so a run stops early if the
 * longest query has no full answer. The queries then share that mesh and one path object, which
 * each path call is handed again.
 */
using BenchmarkDotNet.Attributes;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Navigation;

namespace Velmorra.Bench.Navigation;

/// <summary>Bake of the 40 × 40 two-floor house, and a path across it from a ground-floor corner to the far upper corner.</summary>
[MemoryDiagnoser]
public class HouseNavigationBenchmark
{
    private NavigationWorld _nav = null!;
    private NavMesh _mesh = null!;
    private readonly NavMeshPath _path = new();

    [GlobalSetup]
    public void Setup()
    {
        var host = new EngineHost();
        TwoFloorHouse.Build(host);
        _nav = NavigationWorld.For(host);
        _mesh = _nav.Bake();
        // A true return isn't enough: the status must also be Complete, or Setup throws and
        // nothing gets timed.
        if (!_mesh.CalculatePath(TwoFloorHouse.GroundCorner, TwoFloorHouse.UpperFarCorner, _path) || _path.Status != NavMeshPathStatus.Complete)
        {
            throw new InvalidOperationException($"The house has no complete path upstairs ({_path.Status}).");
        }

        Console.WriteLine($"// house: {_mesh.CellCount} cells, {_mesh.RegionCount} regions, path {_path.Length:0.0} long with {_path.Corners.Count} corners");
    }

    /// <summary>
    /// The result is returned rather than put in _mesh, so the queries stay on the mesh from Setup.
    /// </summary>
    [Benchmark]
    public NavMesh Bake() => _nav.Bake();

    [Benchmark]
    public bool PathAcrossBothFloors() => _mesh.CalculatePath(TwoFloorHouse.GroundCorner, TwoFloorHouse.UpperFarCorner, _path);

    [Benchmark]
    public bool PathAcrossGroundFloor() => _mesh.CalculatePath(TwoFloorHouse.GroundCorner, new System.Numerics.Vector3(18, 0, 18), _path);

    [Benchmark]
    public bool SampleNearestPoint() => _mesh.SamplePosition(new System.Numerics.Vector3(3.3f, 1.2f, 7.7f), out _, 1.5f);
}
