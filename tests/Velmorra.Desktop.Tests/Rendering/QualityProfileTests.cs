/*
 * Holds the render profiles to the engine's standard quality levels, by name and order, and checks
 * that a level number outside the list still finds a profile.
 */
using Velmorra.Engine.App;
using Velmorra.Rendering;

namespace Velmorra.Desktop.Tests.Rendering;

public sealed class QualityProfileTests
{
    [Fact]
    public void The_render_profiles_are_the_hosts_quality_levels_name_for_name()
    {
        // Passes by not throwing.
        QualityProfile.Check(QualitySettings.StandardLevels);
        Assert.Equal(QualitySettings.StandardLevels, QualityProfile.Levels.Select(l => l.Name));
    }

    /// <summary>
    /// One name too many, one missing, and the right names in the wrong order.
    /// </summary>
    [Theory]
    [InlineData("Low,Medium,High,Ultra")]
    [InlineData("Low,High")]
    [InlineData("High,Medium,Low")]
    public void A_level_list_that_differs_stops_the_program_naming_both_lists(string list)
    {
        var levels = list.Split(',');
        var e = Assert.Throws<InvalidOperationException>(() => QualityProfile.Check(levels));
        Assert.Contains(string.Join(", ", levels), e.Message, StringComparison.Ordinal);
        Assert.Contains("Low, Medium, High", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// -3 goes up to the first row and 9 down to the last, while 1 is in range and stays.
    /// </summary>
    [Theory]
    [InlineData(-3, "Low")]
    [InlineData(1, "Medium")]
    [InlineData(9, "High")]
    public void A_stored_level_out_of_range_reads_as_the_nearest_row(int level, string name) =>
        Assert.Equal(name, QualityProfile.For(level).Name);
}
