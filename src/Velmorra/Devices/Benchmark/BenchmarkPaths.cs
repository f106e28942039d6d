using System.Numerics;
using Key = Velmorra.Devices.Benchmark.CameraPath.Key;

namespace Velmorra.Devices.Benchmark;

/// <summary>
/// The fixed flights of the window benchmark, per scene, and where the ghost stands still meanwhile.
/// A scene without a path keeps its own cameras (the menu).
/// </summary>
internal static class BenchmarkPaths
{
    public const float Seconds = 10f;

    // The Ostrel house (both act-1 scenes): the living room, the hall, the dining room and the
    // kitchen, back through the hall, up the open stairwell, over the landing into the master bedroom.
    private static readonly CameraPath House = new(
        new Key(0.0f, new Vector3(1.6f, 1.6f, 10.0f), 160f),
        new Key(1.2f, new Vector3(3.8f, 1.6f, 3.6f), 100f),
        new Key(2.2f, new Vector3(6.5f, 1.6f, 2.8f), 80f),
        new Key(3.2f, new Vector3(10.4f, 1.6f, 1.3f), 80f, 5f),
        new Key(4.2f, new Vector3(13.2f, 1.6f, 3.0f), 0f),
        new Key(5.2f, new Vector3(13.0f, 1.6f, 7.5f), -30f),
        new Key(6.0f, new Vector3(11.0f, 1.6f, 9.0f), -90f),
        new Key(6.8f, new Vector3(8.0f, 1.6f, 8.0f), -160f),
        new Key(7.6f, new Vector3(7.5f, 2.6f, 4.0f), -20f, -10f),
        new Key(8.4f, new Vector3(7.5f, 4.9f, 6.0f), 0f, 10f),
        new Key(9.2f, new Vector3(6.0f, 4.9f, 9.5f), -90f),
        new Key(10.0f, new Vector3(3.0f, 4.9f, 9.5f), -120f));

    /// <summary>Velmorra in the hall, where the flight sees her from the living-room door and the stairwell.</summary>
    private static readonly (Vector3 Position, float Yaw) HouseGhost = (new Vector3(6.6f, 0f, 5.2f), 200f);

    public static CameraPath? PathFor(string scene) => scene switch
    {
        "Act1Standard" or "Act1Ghost" => House,
        _ => null,
    };

    public static (Vector3 Position, float Yaw)? GhostSpotFor(string scene) => scene switch
    {
        "Act1Standard" or "Act1Ghost" => HouseGhost,
        _ => null,
    };
}
