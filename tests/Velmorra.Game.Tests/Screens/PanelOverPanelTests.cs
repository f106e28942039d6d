/*
 * Opens one panel over another through the game's own buttons or menu call, then compares their
 * screen rectangles and opacity. One test does this for the pause settings page in the shipped
 * scenes whose names start with "Act", the other for a message shown over the purchase popup in
 * the menu. Both end in AssertCovers, which needs the two panels open at the moment it is called.
 */
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;
using Velmorra.Game.Tests.Levels;

namespace Velmorra.Game.Tests.Screens;

/// <summary>
/// A panel opened over another hides it: it is opaque and nothing of the panel under it shows
/// round its edges, so the lower panel's text never reads through.
/// </summary>
public sealed class PanelOverPanelTests
{
    public static TheoryData<string> Levels() => new(ShippedScenes.Names.Where(n => n != "MainMenu" && n.StartsWith("Act", StringComparison.Ordinal)));

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_pause_settings_page_covers_the_pause_panel(string scene)
    {
        using var rig = new LevelRig(scene, ShippedScenes.SelectionFor(scene));
        var pausePanel = rig.Object("PausePanel");
        rig.RunUntil(
            () =>
            {
                // The tap sits inside the polled condition, so it is repeated until the panel is
                // active; a tap that comes too early to be answered does not fail the test.
                rig.Tap("PauseButton");
                return pausePanel.ActiveInHierarchy;
            },
            60,
            "the pause button to open the pause panel");

        rig.Tap("PauseSettingsButton");
        var page = rig.Object("PauseSettings");
        Assert.True(page.ActiveInHierarchy);
        AssertCovers(page, pausePanel);
    }

    [Fact]
    public void A_message_over_the_purchase_popup_covers_it_and_ok_leaves_the_popup_readable()
    {
        using var rig = new Meta.ShippedGame();
        rig.Tap("NewGameButton");
        rig.Tap("GhostModeButton");
        Assert.True(rig.Shown("BuyPopup"));
        Game.Meta.MainMenu.Instance!.ShowMessage("Need more Voziriduzu!");
        rig.Step();

        var message = rig.Host.Find("MessagePopup")!;
        AssertCovers(rig.Host.Find("MessagePanel")!, rig.Host.Find("BuyPopup")!);
        // Sibling order decides which is drawn later, so the message has to come after the popup
        // as well as cover its area.
        Assert.True(message.Transform.GetSiblingIndex() > rig.Host.Find("BuyPopup")!.Transform.GetSiblingIndex());

        rig.Tap("MessageOk");
        Assert.False(rig.Shown("MessagePopup"));
        rig.Tap("BuyPopupCancel");
        Assert.False(rig.Shown("BuyPopup"));
    }

    /// <summary>The top panel is opaque, and every visible part of the lower one (short of its backdrop) lies under it.</summary>
    private static void AssertCovers(GameObject top, GameObject below)
    {
        var face = top.GetComponent<Image>()!;
        Assert.True(face.EffectiveAlpha > 0.999f, $"'{top.Name}' lets {1 - face.EffectiveAlpha:0.00} through");
        var rect = face.RectTransform.ScreenRect;
        var parts = new List<Graphic>();
        below.GetComponentsInChildren(parts);
        // The lower panel's own graphic is left out as its backdrop, as are graphics inside the
        // top panel and those that contain it. Half a unit of overhang is tolerated: with the
        // top's left edge at 100, a part starting at 99.6 passes and one at 99.4 is listed.
        var showing = parts
            .Where(g => g.GameObject != below && !g.Transform.IsChildOf(top.Transform) && !top.Transform.IsChildOf(g.Transform) && g.IsActiveAndEnabled && g.EffectiveAlpha > 0.01f)
            .Where(g => g.RectTransform.ScreenRect is var r && (r.X < rect.X - 0.5f || r.Y < rect.Y - 0.5f || r.Max.X > rect.Max.X + 0.5f || r.Max.Y > rect.Max.Y + 0.5f))
            .Select(g => $"{g.GameObject.Name} {g.RectTransform.ScreenRect}");
        Assert.Empty(showing);
    }
}
