/*
 * Opens the pause panel in four level and mode combinations and measures the buttons that are
 * direct children of its window. Buttons are grouped into rows by their rounded centre height, and
 * the first row supplies the left edge, right edge and height that every row must match. Within a
 * row the widths must agree, the gaps stay between 4 and 40, and each label must fit by an
 * estimate from its character count.
 */
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;

namespace Velmorra.Game.Tests.Levels;

/// <summary>The pause panel of every shipped level, opened with the pause button: its buttons sit in even rows.</summary>
public sealed class PauseLayoutTests
{
    [Theory]
    [InlineData("Act1Standard", "0/STANDARD_MODE/0")]
    [InlineData("Act1Ghost", "0/GHOST_MODE/0")]
    [InlineData("Act2Standard", "1/STANDARD_MODE/0")]
    [InlineData("Act2Ghost", "1/GHOST_MODE/0")]
    public void The_pause_buttons_line_up_in_rows_of_one_height_and_one_width(string scene, string selection)
    {
        using var rig = new LevelRig(scene, selection);
        rig.RunUntil(() => rig.Has("PauseButton") && rig.Object("PauseButton").ActiveInHierarchy, 30, "the pause button");
        rig.Tap("PauseButton");
        var window = rig.Object("PauseWindow");
        Assert.True(window.ActiveInHierarchy, scene);

        var buttons = new List<Button>();
        window.GetComponentsInChildren(buttons);
        var rects = buttons.Select(b => (Name: b.GameObject.Name, Rect: b.GameObject.GetComponent<RectTransform>()!.ScreenRect, b))
            .Where(r => r.b.GameObject.GetComponent<Slider>() == null && r.b.GameObject.Transform.Parent == window.Transform)
            .ToList();
        Assert.True(rects.Count >= 4, $"{scene}: {rects.Count} buttons");
        // Centres at 299.8 and 300.3 both round to 300 and share a row. Sorting by X makes index 0
        // the left end and ^1 the right end, which the edge checks rely on.
        var rows = rects.GroupBy(r => MathF.Round(r.Rect.Center.Y)).Select(g => g.OrderBy(r => r.Rect.X).ToList()).ToList();
        Assert.True(rows.Count >= 2, scene);

        static int Px(float v) => (int)MathF.Round(v);
        var left = Px(rows[0][0].Rect.X);
        var right = Px(rows[0][^1].Rect.X + rows[0][^1].Rect.Width);
        var height = Px(rows[0][0].Rect.Height);
        foreach (var row in rows)
        {
            var where = $"{scene}, row of {string.Join(", ", row.Select(r => r.Name))}";
            // The row's name sits in both tuples, so it never decides the result but shows up in
            // the failure message.
            Assert.All(row, r => Assert.Equal((where, height), (where, Px(r.Rect.Height))));
            Assert.Equal((where, left), (where, Px(row[0].Rect.X)));
            Assert.Equal((where, right), (where, Px(row[^1].Rect.X + row[^1].Rect.Width)));
            // One width along a row, with a small gap between neighbours.
            Assert.All(row, r => Assert.Equal((where, Px(row[0].Rect.Width)), (where, Px(r.Rect.Width))));
            for (var i = 1; i < row.Count; i++)
            {
                // An overlap gives a negative gap and fails; a row of one button skips this loop.
                var gap = row[i].Rect.X - (row[i - 1].Rect.X + row[i - 1].Rect.Width);
                Assert.InRange(gap, 4f, 40f);
            }

            foreach (var r in row)
            {
                // The label keeps a margin inside its button (a serif letter is about 0.6 of the size wide).
                var label = r.b.GameObject.Transform.Children.Select(c => c.GameObject.GetComponent<TextLabel>()).OfType<TextLabel>().Single();
                // Converts layout units to screen units. At scale 1, ten letters of size 30 need
                // 180, so the button must be at least 196 wide.
                var scale = r.Rect.Height / r.b.GameObject.GetComponent<RectTransform>()!.SizeDelta.Y;
                Assert.True(label.Text.Length * label.FontSize * 0.6f * scale <= r.Rect.Width - 16 * scale, $"{where}: '{label.Text}' fills its button");
            }
        }
    }
}
