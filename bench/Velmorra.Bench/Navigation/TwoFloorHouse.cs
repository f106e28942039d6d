using System.Numerics;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Navigation;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Bench.Navigation;

/// <summary>
/// A 40 × 40 house of two floors: a 4 × 4 grid of 10-unit rooms on each floor with doorways in
/// every inner wall, a staircase of 16 steps up through an opening in the upper floor, and a roof.
/// </summary>
internal static class TwoFloorHouse
{
    public const float Half = 20f;
    public const float Storey = 3.2f;
    public const float WallHeight = 3f;

    public static readonly Vector3 GroundCorner = new(-18, 0, -18);
    public static readonly Vector3 UpperFarCorner = new(18, Storey, 18);

    /// <summary>Builds the house under one navigation-static root; returns how many colliders it has.</summary>
    public static int Build(EngineHost host)
    {
        var root = host.CreateObject("House");
        root.AddComponent<NavigationStatic>();
        var count = 0;

        void Box(Vector3 center, Vector3 size)
        {
            var go = host.CreateObject("Part", root.Transform);
            go.Transform.Position = center;
            go.AddComponent<BoxCollider>().Size = size;
            count++;
        }

        // Ground slab and roof.
        Box(new Vector3(0, -0.1f, 0), new Vector3(40, 0.2f, 40));
        Box(new Vector3(0, (2 * Storey) + 0.1f, 0), new Vector3(40, 0.2f, 40));

        // Upper slab with a stairwell opening over x 14..16, z −18..−13.2 (where the top step ends).
        var top = Storey - 0.1f;
        Box(new Vector3(-3, top, 0), new Vector3(34, 0.2f, 40));
        Box(new Vector3(18, top, 0), new Vector3(4, 0.2f, 40));
        Box(new Vector3(15, top, 3.4f), new Vector3(2, 0.2f, 33.2f));
        Box(new Vector3(15, top, -19), new Vector3(2, 0.2f, 2));

        // Stairs: 16 steps of 0.2 up along +z from z −18, 1.6 wide, each 0.3 deep, ending on the upper floor at z −13.2.
        for (var i = 0; i < 16; i++)
        {
            var h = 0.2f * (i + 1);
            Box(new Vector3(15, h / 2f, -18 + (0.3f * i) + 0.15f), new Vector3(1.6f, h, 0.3f));
        }

        foreach (var floor in new[] { 0f, Storey })
        {
            var y = floor + (WallHeight / 2f);
            // Outer walls.
            Box(new Vector3(0, y, -Half), new Vector3(40, WallHeight, 0.2f));
            Box(new Vector3(0, y, Half), new Vector3(40, WallHeight, 0.2f));
            Box(new Vector3(-Half, y, 0), new Vector3(0.2f, WallHeight, 40));
            Box(new Vector3(Half, y, 0), new Vector3(0.2f, WallHeight, 40));

            // Inner walls every 10 units, a 1.2-wide doorway in the middle of each 10-unit stretch.
            foreach (var line in new[] { -10f, 0f, 10f })
            {
                for (var cell = -20f; cell < 20f; cell += 10f)
                {
                    if (floor > 0f && line == 10f && cell == -20f)
                    {
                        // Leave the stairwell's side open upstairs.
                        continue;
                    }

                    var a = cell + 0.1f;
                    var b = cell + 4.4f;
                    var c = cell + 5.6f;
                    var d = cell + 9.9f;
                    Box(new Vector3(line, y, (a + b) / 2f), new Vector3(0.2f, WallHeight, b - a));
                    Box(new Vector3(line, y, (c + d) / 2f), new Vector3(0.2f, WallHeight, d - c));
                    Box(new Vector3((a + b) / 2f, y, line), new Vector3(b - a, WallHeight, 0.2f));
                    Box(new Vector3((c + d) / 2f, y, line), new Vector3(d - c, WallHeight, 0.2f));
                }
            }
        }

        return count;
    }
}
