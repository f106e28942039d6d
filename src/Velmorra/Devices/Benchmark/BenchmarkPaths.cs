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

    // Ostrel manor (both act-2 scenes): up the great hall, through the arch into the chapel, back
    // and through the kitchen, down its stair into the cellar; then a cut up to the attic.
    private static readonly CameraPath Manor = new(
        new Key(0.0f, new Vector3(12.0f, 1.6f, 1.5f), 0f),
        new Key(1.5f, new Vector3(12.5f, 1.6f, 5.0f), 70f),
        new Key(2.5f, new Vector3(16.4f, 1.6f, 4.7f), 90f),
        new Key(3.5f, new Vector3(19.0f, 1.6f, 4.0f), 60f),
        new Key(4.3f, new Vector3(14.5f, 1.6f, 8.0f), -10f),
        new Key(5.1f, new Vector3(13.0f, 1.6f, 12.5f), 90f),
        new Key(6.0f, new Vector3(18.5f, 1.6f, 14.0f), 60f),
        new Key(7.0f, new Vector3(21.5f, 0.6f, 17.3f), -90f, 15f),
        new Key(8.0f, new Vector3(18.0f, -1.4f, 15.0f), -110f),
        new Key(8.02f, new Vector3(2.5f, 5.2f, 16.5f), 100f),
        new Key(10.0f, new Vector3(12.0f, 5.2f, 13.5f), 110f));

    /// <summary>Velmorra in the great hall, facing the flight's start.</summary>
    private static readonly (Vector3 Position, float Yaw) ManorGhost = (new Vector3(12.6f, 0f, 8.8f), 180f);

    public static CameraPath? PathFor(string scene) => scene switch
    {
        "Act1Standard" or "Act1Ghost" => House,
        "Act2Standard" or "Act2Ghost" => Manor,
        _ => null,
    };

    /// <summary>Where the ghost is held; a scene without a spot holds her where she is.</summary>
    public static (Vector3 Position, float Yaw)? GhostSpotFor(string scene) => scene switch
    {
        "Act1Standard" or "Act1Ghost" => HouseGhost,
        "Act2Standard" or "Act2Ghost" => ManorGhost,
        _ => null,
    };
}
