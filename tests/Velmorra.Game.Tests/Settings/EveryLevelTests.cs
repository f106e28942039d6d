/*
 * Loads both scenes of each act in the catalogue and looks through their objects, inactive ones
 * included, for the components the player settings depend on. Levels feeds the test from the
 * catalogue file, so an act added there is checked without a change here.
 */
using Velmorra.Engine.Rendering;
using Velmorra.Engine.UI;
using Velmorra.Game.LevelFlow;
using Velmorra.Game.Meta;
using Velmorra.Game.Settings;
using Velmorra.Game.Tests.Levels;
using Velmorra.Game.Tests.Meta;

namespace Velmorra.Game.Tests.Settings;

/// <summary>Every level of the catalogue carries the settings for every player and the captions, so a new level cannot leave them out.</summary>
public class EveryLevelTests
{
    private static readonly LevelCatalogue Catalogue = LevelCatalogue.Load(TestContent.File(LevelCatalogue.FileName));

    public static TheoryData<string, string> Levels()
    {
        var data = new TheoryData<string, string>();
        foreach (var act in Catalogue.Acts)
        {
            // The selection text is act id, mode and a final 0, so act 2 in standard mode gives
            // "2/STANDARD_MODE/0".
            data.Add(act.standardModeSceneName, $"{act.actId}/STANDARD_MODE/0");
            data.Add(act.ghostModeSceneName, $"{act.actId}/GHOST_MODE/0");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_has_the_settings_page_in_its_pause_panel_captions_a_limited_flash_and_the_players_field_of_view(string scene, string selection)
    {
        using var rig = new LevelRig(scene, selection);
        var host = rig.Host;
        var objects = host.AllObjects(includeInactive: true).ToList();

        // The page must have a parent, so a SettingsPanel on a root object does not count.
        Assert.Contains(objects, o => o.GetComponent<SettingsPanel>() != null && o.Transform.Parent != null);
        Assert.Contains(objects, o => o.GetComponent<CaptionDisplay>() != null);
        var main = Assert.Single(objects, o => o.Tag == "MainCamera" && o.GetComponent<Camera>() != null);
        Assert.NotNull(main.GetComponent<FieldOfViewSetting>());

        // Every full-screen red overlay answers to the flash setting.
        var blood = objects.Where(o => o.Name.Contains("Blood", StringComparison.Ordinal) && o.GetComponent<Image>() != null).ToList();
        // Overlays are found by "Blood" in their name; without this check, renaming them would
        // leave the next assertion nothing to test.
        Assert.NotEmpty(blood);
        Assert.All(blood, o => Assert.True(o.GetComponent<FlashLimit>() != null && o.GetComponent<CanvasGroup>() != null, $"{scene}: '{o.Name}' has no FlashLimit"));
    }
}
