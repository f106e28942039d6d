using Velmorra.Game.Meta;

namespace Velmorra.Game.Tests.Meta;

/// <summary>The shipped acts with their coming-soon marks set as a test needs, whatever the shipped file says today.</summary>
internal static class TestCatalogues
{
    /// <summary>Every mode of every act playable.</summary>
    public static List<ActChapterSO> AllOpen() => With((_, _) => false);

    /// <summary>The manor (act 1) not built yet, in both modes.</summary>
    public static List<ActChapterSO> ManorComingSoon() => With((act, _) => act.actId == 1);

    private static List<ActChapterSO> With(Func<ActChapterSO, Modes, bool> comingSoon) =>
        ProfileRig.Catalogue.Acts.Select(a => new ActChapterSO
        {
            actId = a.actId,
            ActName = a.ActName,
            ActScreenshot = a.ActScreenshot,
            standardDifficultySos = a.standardDifficultySos,
            ghostModeDifficultySos = a.ghostModeDifficultySos,
            standardModeSceneName = a.standardModeSceneName,
            ghostModeSceneName = a.ghostModeSceneName,
            ghostModePrice = a.ghostModePrice,
            ghostModeCurrency = a.ghostModeCurrency,
            standardModeComingSoon = comingSoon(a, Modes.STANDARD_MODE),
            ghostModeComingSoon = comingSoon(a, Modes.GHOST_MODE),
        }).ToList();
}
