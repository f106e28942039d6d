using Raylib_cs;
using Velmorra.Desktop.Tests.Smoke;

namespace Velmorra.Desktop.Tests.Rendering;

/// <summary>
/// What the eye calls shimmer and light leaks, made measurable on fixed views of two fixture rooms
/// drawn by the real window at the default quality.
/// </summary>
[Collection(SmokeCollection.Name)]
public sealed class ImageQualityTests : IDisposable
{
    /// <summary>
    /// High-frequency energy (0..255 luma) of the middle of the floor's far half. Drawn as it was
    /// before anisotropic filtering, the bump and highlight fade and the anti-aliasing, it measured
    /// 1.22 (the lamp's highlight breaking up on the plank bumps); with them, 1.04. Film grain sets
    /// a floor of about 0.6 under both; run to run it moves by under 0.01.
    /// </summary>
    private const double ShimmerLimit = 1.18;

    /// <summary>Luma steps a pixel on the join may stand above the brighter wall beside it.</summary>
    private const int SeamTolerance = 12;

    private readonly string _dir = Directory.CreateTempSubdirectory("velmorra-image-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [XvfbFact]
    public void A_tiled_floor_at_a_grazing_angle_keeps_its_far_half_calm()
    {
        var luma = Shoot("StripedFloor");

        var energy = FarFloorEnergy(luma);
        Assert.True(energy > 0.3, $"the floor shows no texture at all ({energy:0.000}): the view is wrong");
        Assert.True(energy < ShimmerLimit, $"far floor energy {energy:0.000}, limit {ShimmerLimit}");
    }

    [XvfbFact]
    public void No_pixel_along_a_wall_join_is_brighter_than_both_walls_beside_it()
    {
        var luma = Shoot("WallJoin");
        int w = luma.GetLength(0), h = luma.GetLength(1);
        var join = w / 2;
        var lit = 0;
        for (var y = h / 8; y < h * 7 / 8; y++)
        {
            var left = luma[join - 8, y];
            var right = luma[join + 8, y];
            lit += left > 10 ? 1 : 0;
            for (var x = join - 2; x <= join + 2; x++)
            {
                Assert.True(luma[x, y] <= Math.Max(left, right) + SeamTolerance, $"row {y}: {luma[x, y]} on the join, {left} and {right} beside it");
            }
        }

        Assert.True(lit > h / 2, "the walls are not lit: the view is wrong");
    }

    /// <summary>
    /// Mean distance of each pixel from the mean of its 5 x 5 neighbourhood, over the rows between
    /// just under the horizon (the camera looks level) and the middle of the floor, in the middle
    /// half of the width: moire, sparkle and crawling edges, not the slow fall of the light.
    /// </summary>
    internal static double FarFloorEnergy(int[,] luma)
    {
        int w = luma.GetLength(0), h = luma.GetLength(1);
        double sum = 0;
        var n = 0;
        for (var y = (h / 2) + 34; y < h * 3 / 4; y++)
        {
            for (var x = w / 4; x < w * 3 / 4; x++)
            {
                double box = 0;
                for (var j = -2; j <= 2; j++)
                {
                    for (var i = -2; i <= 2; i++)
                    {
                        box += luma[x + i, y + j];
                    }
                }

                sum += Math.Abs(luma[x, y] - (box / 25.0));
                n++;
            }
        }

        return sum / n;
    }

    private int[,] Shoot(string scene)
    {
        var png = Path.Combine(_dir, scene + ".png");
        var content = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Image");
        var run = ProgramRun.UnderXvfb("--content", content, "--scene", scene, "--frames", "20", "--screenshot", png, "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        return Luma(png);
    }

    internal static unsafe int[,] Luma(string path)
    {
        var image = Raylib.LoadImage(path);
        var colors = Raylib.LoadImageColors(image);
        try
        {
            var luma = new int[image.Width, image.Height];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var c = colors[(y * image.Width) + x];
                    luma[x, y] = ((299 * c.R) + (587 * c.G) + (114 * c.B)) / 1000;
                }
            }

            return luma;
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
        }
    }
}
