using Raylib_cs;

namespace Velmorra.Desktop.Tests.Smoke;

/// <summary>Reads a PNG (raylib's image loader needs no window) and measures how much is in it.</summary>
internal sealed record PngProbe(int Width, int Height, double MeanBrightness, double BrightnessVariance, double MeanRed, double MeanGreen, double MeanBlue)
{
    /// <summary>A black or single-colour frame has a variance near 0; a dark game frame is in the hundreds.</summary>
    public const double BlankVarianceFloor = 40;

    public static unsafe PngProbe Read(string path)
    {
        var image = Raylib.LoadImage(path);
        if (image.Width == 0)
        {
            throw new InvalidOperationException($"'{path}' is not an image raylib can read.");
        }

        try
        {
            var colors = Raylib.LoadImageColors(image);
            try
            {
                var n = image.Width * image.Height;
                double sum = 0, sumSq = 0, r = 0, g = 0, b = 0;
                var count = 0;
                // Every 7th pixel is plenty and keeps the test quick.
                for (var i = 0; i < n; i += 7)
                {
                    var c = colors[i];
                    var l = (0.299 * c.R) + (0.587 * c.G) + (0.114 * c.B);
                    sum += l;
                    sumSq += l * l;
                    r += c.R;
                    g += c.G;
                    b += c.B;
                    count++;
                }

                var mean = sum / count;
                return new PngProbe(image.Width, image.Height, mean, (sumSq / count) - (mean * mean), r / count, g / count, b / count);
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
