/*
 * Judges the generated textures by their raw bytes: Size x Size pixels, row by row, four bytes
 * each. One test compares the step from the last column or row to the first with the average step
 * between neighbours; the other checks that two runs agree and that brightness has a sensible mean
 * and spread.
 */
using Velmorra.Engine.Rendering;
using Velmorra.Rendering;

namespace Velmorra.Desktop.Tests.Rendering;

public class ProceduralTextureTests
{
    /// <summary>
    /// Taken from the enum, so a new kind is tested without a change here.
    /// </summary>
    public static TheoryData<TextureKind> Kinds => new(Enum.GetValues<TextureKind>().Where(k => k != TextureKind.None));

    // A texture repeats across a wall: its last column must run on into its first (and the last row
    // into the first) about as smoothly as neighbouring columns do, or every repeat shows a seam.
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Textures_tile_without_seams(TextureKind kind)
    {
        const int n = ProceduralTextures.Size;
        var px = ProceduralTextures.Generate(kind);

        var wrapX = ColumnStep(px, n, n - 1, 0);
        var wrapY = RowStep(px, n, n - 1, 0);
        // Averages the n - 1 inner pairs and leaves the wrap-around pair out.
        var typicalX = Enumerable.Range(0, n - 1).Average(x => ColumnStep(px, n, x, x + 1));
        var typicalY = Enumerable.Range(0, n - 1).Average(y => RowStep(px, n, y, y + 1));

        // A typical step of 4 allows 12 at the seam; the added 2 leaves a nearly flat texture some
        // room.
        Assert.True(wrapX <= (typicalX * 2.5) + 2, $"{kind}: seam across x ({wrapX:0.0} against {typicalX:0.0})");
        Assert.True(wrapY <= (typicalY * 2.5) + 2, $"{kind}: seam across y ({wrapY:0.0} against {typicalY:0.0})");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Textures_have_detail_and_are_the_same_every_run(TextureKind kind)
    {
        var a = ProceduralTextures.Generate(kind);
        var b = ProceduralTextures.Generate(kind);
        Assert.Equal(a, b);

        // The mean of the first three bytes of each pixel; the fourth is left out.
        var lum = Enumerable.Range(0, a.Length / 4).Select(i => (a[i * 4] + a[(i * 4) + 1] + a[(i * 4) + 2]) / 3.0).ToArray();
        var mean = lum.Average();
        var sd = Math.Sqrt(lum.Average(v => (v - mean) * (v - mean)));
        Assert.InRange(mean, 60, 230);
        Assert.True(sd > 4, $"{kind} is flat (sd {sd:0.0})");
    }

    /// <summary>
    /// The difference is made absolute row by row, so lighter and darker rows cannot cancel out.
    /// </summary>
    private static double ColumnStep(byte[] px, int n, int x0, int x1) =>
        Enumerable.Range(0, n).Average(y => Math.Abs(Lum(px, n, x0, y) - Lum(px, n, x1, y)));

    private static double RowStep(byte[] px, int n, int y0, int y1) =>
        Enumerable.Range(0, n).Average(x => Math.Abs(Lum(px, n, x, y0) - Lum(px, n, x, y1)));

    private static double Lum(byte[] px, int n, int x, int y)
    {
        var i = ((y * n) + x) * 4;
        return (px[i] + px[i + 1] + px[i + 2]) / 3.0;
    }
}
