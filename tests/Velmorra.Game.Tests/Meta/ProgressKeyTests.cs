/*
 * Pins the names and start values of the progress counters and the check that refuses a catalogue
 * with more acts than counters. Stored profiles are looked up by these keys, so a changed name
 * would lose the player's progress. The second test feeds CatalogueCheck a third act made by
 * ThreeActs, first with the default count and then with three.
 */
using Velmorra.Game.Meta;

namespace Velmorra.Game.Tests.Meta;

/// <summary>The progress counters come from one rule; a third act needs one change and its catalogue record.</summary>
public sealed class ProgressKeyTests
{
    /// <summary>
    /// Only the first act's standard mode starts at 1; the other counters start at 0.
    /// </summary>
    [Theory]
    [InlineData(0, Modes.STANDARD_MODE, GameManager.ACT1_PROGRESS, 1)]
    [InlineData(0, Modes.GHOST_MODE, GameManager.ACT1_GHOST_MODE_PROGRESS, 0)]
    [InlineData(1, Modes.STANDARD_MODE, GameManager.ACT2_PROGRESS, 0)]
    [InlineData(1, Modes.GHOST_MODE, GameManager.ACT2_GHOST_MODE_PROGRESS, 0)]
    public void The_rule_gives_the_keys_profiles_already_hold(int act, Modes mode, string key, int start)
    {
        Assert.Equal(key, ProgressKeys.For(act, mode));
        Assert.Equal(start, ProgressKeys.StartValue(act, mode));
        Assert.True(ProgressKeys.Has(act));
    }

    [Fact]
    public void A_catalogue_of_three_acts_is_refused_until_the_counters_cover_the_third()
    {
        var acts = ThreeActs();

        // Assert.Single also returns the one problem, so any further complaint about the made-up
        // act would fail here.
        var refused = Assert.Single(CatalogueCheck.Problems(acts));
        Assert.Equal("acts[2] (\"Third Act\"): only 2 acts (actId 0 and 1) have progress counters; this one could never be unlocked", refused);
        // The same list passes once three acts are covered, so the missing counters were its only
        // problem.
        Assert.Empty(CatalogueCheck.Problems(acts, actsWithCounters: 3));

        // The third act's counters are new keys, clear of every other act's.
        var keys = acts.SelectMany(a => new[] { ProgressKeys.For(a!.actId, Modes.STANDARD_MODE), ProgressKeys.For(a!.actId, Modes.GHOST_MODE) }).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        // Keys are listed act by act, standard before ghost, so the last two of the six belong to
        // actId 2, whose number in the key is 3.
        Assert.Equal(["ACT3_PROGRESS", "ACT3_GHOST_MODE_PROGRESS"], keys[^2..]);
    }

    private static List<ActChapterSO?> ThreeActs()
    {
        var acts = ProfileRig.Catalogue.Acts;
        // Everything but the id and name is borrowed from the second act, so the new one is
        // otherwise a valid record. It goes into a new list, leaving the catalogue shared with
        // other tests unchanged.
        var copy = acts[1];
        return
        [
            acts[0],
            acts[1],
            new ActChapterSO
            {
                actId = 2,
                ActName = "Third Act",
                ActScreenshot = copy.ActScreenshot,
                standardDifficultySos = copy.standardDifficultySos,
                ghostModeDifficultySos = copy.ghostModeDifficultySos,
                standardModeSceneName = copy.standardModeSceneName,
                ghostModeSceneName = copy.ghostModeSceneName,
                ghostModePrice = copy.ghostModePrice,
                ghostModeCurrency = copy.ghostModeCurrency,
            },
        ];
    }
}
