/*
 * Places the player and the ghost at known spots in the first house and reads the caption of her
 * humming from CaptionDisplay. HallWithHer sets the captions preference and waits until she is
 * out, which has to happen before the tests move her. Humming then picks out her caption.
 */
using Velmorra.Game.LevelFlow;
using Velmorra.Game.Settings;

namespace Velmorra.Game.Tests.Sound;

/// <summary>Captions in the first house: toward the sound, fainter farther off, hers in her colour, only when asked for.</summary>
public class CaptionTests
{
    private static CapturedLevel HallWithHer(bool captions)
    {
        var level = new CapturedLevel(r => r.Host.Prefs.SetInt(PlayerSettings.CaptionsKey, captions ? 1 : 0));
        level.UntilGhostIsOut();
        return level;
    }

    /// <summary>
    /// Fails when no such caption is visible, and also when there are two.
    /// </summary>
    private static CaptionView Humming(CapturedLevel level) =>
        Assert.Single(level.Rig.Host.FindFirst<CaptionDisplay>()!.Visible, c => c.Text.Contains("[humming]", StringComparison.Ordinal));

    // She stands 3.5 m north of him in the hall; he looks east, west, north, south.
    [Theory]
    [InlineData(90f, "< [humming]", -1, 0)]
    [InlineData(270f, "[humming] >", 1, 0)]
    [InlineData(0f, "[humming]", 0, 1)]
    [InlineData(180f, "[humming]", 0, -1)]
    public void Her_humming_is_captioned_at_the_edge_toward_her_in_her_colour(float yaw, string text, int sideX, int sideY)
    {
        using var level = HallWithHer(captions: true);
        level.PlacePlayer(6.5f, 0f, 1.5f, yaw);
        level.PlaceGhost(6.5f, 5f, yaw: 90f);
        level.Step(2);

        var hum = Humming(level);
        var display = level.Rig.Host.FindFirst<CaptionDisplay>()!;
        Assert.Equal(text, hum.Text);
        Assert.Equal(display.ghostColor, hum.Color);
        // Dividing by 100 and rounding makes small offsets count as centred: a caption at (-430,
        // 20) becomes (-4, 0), which gives the signs -1 and 0.
        Assert.True(Math.Sign(MathF.Round(hum.Position.X / 100f)) == sideX && Math.Sign(MathF.Round(hum.Position.Y / 100f)) == sideY, $"the caption is at {hum.Position}");
    }

    [Fact]
    public void A_caption_fades_with_her_distance_and_none_shows_with_captions_off()
    {
        using (var level = HallWithHer(captions: true))
        {
            level.PlacePlayer(6.5f, 0f, 1.5f, yaw: 90f);
            level.PlaceGhost(6.5f, 4f, yaw: 90f);
            level.Step(2);
            // She is 2.5 m away here and 10 m away for the second reading, with the player
            // unmoved.
            var near = Humming(level).Alpha;
            level.PlaceGhost(6.5f, 11.5f, yaw: 90f);
            level.Step(2);
            var far = Humming(level).Alpha;
            Assert.True(far < 0.8f * near, $"near {near}, far {far}");
            Assert.True(far > 0f);
        }

        using var off = HallWithHer(captions: false);
        off.PlacePlayer(6.5f, 0f, 1.5f, yaw: 90f);
        // The positions repeat the near case, where the humming was captioned, so the empty list
        // comes from the setting and not from distance.
        off.PlaceGhost(6.5f, 4f, yaw: 90f);
        off.Step(2);
        Assert.Empty(off.Rig.Host.FindFirst<CaptionDisplay>()!.Visible);
    }
}
