/*
 * Checks text wrapping and alignment on plain numbers, with no font or window: a stub measure is
 * passed in and box sizes are given directly.
 */
using System.Numerics;
using Velmorra.Engine.UI;
using Velmorra.Rendering;

namespace Velmorra.Desktop.Tests.Rendering;

public class TextLayoutTests
{
    // Ten pixels a character keeps the arithmetic visible.
    private static float Measure(string s) => s.Length * 10f;

    [Fact]
    public void Lines_break_at_spaces_to_fit_and_at_explicit_breaks()
    {
        // At 120 wide a line holds 12 characters: "The study upstairs" would need 180, so it
        // breaks after "study".
        var lines = TextLayout.Wrap("The study upstairs\nis locked.", 120f, Measure).Select(l => l.Text);

        Assert.Equal(["The study", "upstairs", "is locked."], lines);
    }

    [Fact]
    public void A_word_longer_than_the_box_is_cut_rather_than_overflowing()
    {
        var lines = TextLayout.Wrap("Voziriduzuvoziriduzu", 80f, Measure);

        // Twenty characters need 200, so the word must be cut; joining the pieces shows no
        // character was lost or added.
        Assert.All(lines, l => Assert.True(l.Width <= 80f));
        Assert.Equal("Voziriduzuvoziriduzu", string.Concat(lines.Select(l => l.Text)));
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 0f)]
    [InlineData(TextAlignment.MiddleCenter, 50f, 35f)]
    [InlineData(TextAlignment.LowerRight, 100f, 70f)]
    public void Lines_sit_in_the_box_by_their_alignment(TextAlignment alignment, float x, float y)
    {
        // A 200 x 100 box at (0, 0); one line 100 wide and 30 high.
        var at = TextLayout.LineOrigin(alignment, Vector2.Zero, new Vector2(200, 100), 100f, 0, 30f, 1);

        // The offset is the free space times 0, one half or 1: 200 - 100 leaves 100 across, 100 -
        // 30 leaves 70 down.
        Assert.Equal(new Vector2(x, y), at);
    }
}
