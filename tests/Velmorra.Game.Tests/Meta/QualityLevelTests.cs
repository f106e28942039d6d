using Velmorra.Engine.App;

namespace Velmorra.Game.Tests.Meta;

/// <summary>The menu's quality buttons are the host's quality levels, in order.</summary>
public sealed class QualityLevelTests
{
    [Fact]
    public void The_settings_offer_every_quality_level_by_name_and_a_tap_sets_that_level()
    {
        using var game = new ShippedGame();
        var names = QualitySettings.StandardLevels;
        Assert.Equal(names, game.Host.Quality.Names);
        game.Tap("SettingsButton");

        // Highest first: the stored level starts at the lowest, so every tap is a change.
        for (var i = names.Count - 1; i >= 0; i--)
        {
            var button = "Quality" + names[i];
            Assert.Equal(names[i], game.Text(button + "Label"));
            game.Tap(button);
            Assert.Equal(i, game.Host.Quality.Level);
            AssertOnlyLit(game, button);
        }

        // Set from elsewhere (a stored choice, a key), the page follows.
        game.Host.Quality.SetLevel(names.Count - 1);
        game.Step();
        AssertOnlyLit(game, "Quality" + names[^1]);
    }

    private static void AssertOnlyLit(ShippedGame game, string lit)
    {
        var plates = QualitySettings.StandardLevels.ToDictionary(n => "Quality" + n, n => game.Host.Find("Quality" + n)!.GetComponent<Velmorra.Engine.UI.Image>()!.Color);
        Assert.All(plates.Where(p => p.Key != lit), p => Assert.NotEqual(plates[lit], p.Value));
    }
}
