using Raylib_cs;
using Velmorra.Desktop.Tests.Smoke;

namespace Velmorra.Desktop.Tests.Rendering;

/// <summary>
/// The fast path (depth prepass, lights bound per draw, culling, material order) must draw what the
/// plain path draws: every light on every pixel. Fixed views of the house along the benchmark's
/// path, at every quality, grain off, both paths from the same game state in one run.
/// </summary>
[Collection(SmokeCollection.Name)]
public sealed class RenderPathTests : IDisposable
{
    /// <summary>Channel steps a pixel may be off by before it counts as off.</summary>
    private const int Off = 16;

    private readonly string _dir = Directory.CreateTempSubdirectory("velmorra-paths-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [XvfbTheory]
    [InlineData("Act1Standard")]
    [InlineData("Act1Ghost")]
    public void The_fast_path_draws_the_house_as_the_plain_path_does(string scene)
    {
        var views = Path.Combine(_dir, "views");
        var run = ProgramRun.UnderXvfb("--scene", scene, "--path-views", views, "--data-dir", Path.Combine(_dir, "data"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var fast = Directory.GetFiles(views, "*-fast.png");
        Assert.True(fast.Length >= 8, $"only {fast.Length} views were saved");
        foreach (var f in fast)
        {
            var (mean, offShare, lit) = Compare(f, f.Replace("-fast.png", "-plain.png", StringComparison.Ordinal));
            var name = Path.GetFileName(f);
            // A view that shows nothing would pass anything.
            Assert.True(lit > 0.05, $"{name}: only {lit:P1} of the pixels are lit");
            Assert.True(mean <= 1.0, $"{name}: mean difference {mean:0.000} of 255");
            Assert.True(offShare <= 0.001, $"{name}: {offShare:P3} of the pixels are off by more than {Off}");
        }
    }

    /// <summary>Mean channel difference (0..255), the share of pixels with a channel off by more than <see cref="Off"/>, the share not black.</summary>
    private static unsafe (double Mean, double OffShare, double Lit) Compare(string a, string b)
    {
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        try
        {
            Assert.Equal((ia.Width, ia.Height), (ib.Width, ib.Height));
            var ca = Raylib.LoadImageColors(ia);
            var cb = Raylib.LoadImageColors(ib);
            try
            {
                var n = ia.Width * ia.Height;
                long sum = 0;
                int off = 0, lit = 0;
                for (var i = 0; i < n; i++)
                {
                    var (p, q) = (ca[i], cb[i]);
                    int dr = Math.Abs(p.R - q.R), dg = Math.Abs(p.G - q.G), db = Math.Abs(p.B - q.B);
                    sum += dr + dg + db;
                    off += Math.Max(dr, Math.Max(dg, db)) > Off ? 1 : 0;
                    lit += p.R + p.G + p.B > 24 ? 1 : 0;
                }

                return (sum / (3.0 * n), off / (double)n, lit / (double)n);
            }
            finally
            {
                Raylib.UnloadImageColors(ca);
                Raylib.UnloadImageColors(cb);
            }
        }
        finally
        {
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }
}
