/*
 * Starts the shipped game with HasSaveGame set to 0 or 1 before the menu exists, then checks that
 * the Continue button's interactable state and its label's alpha both follow that value. Without a
 * save, five steps after the tap give a wrongly accepted press time to change the scene.
 */
using Velmorra.Engine.UI;
using Velmorra.Game.Meta;

namespace Velmorra.Game.Tests.Meta;

/// <summary>Continue looks as live as it is: greyed out, label and all, without a saved night.</summary>
public sealed class ContinueButtonLookTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Continue_is_greyed_out_without_a_save_and_a_tap_on_it_stays_in_the_menu(bool saved)
    {
        using var game = new ShippedGame(beforeStart: p => p.Host.Prefs.SetInt(PreferenceKeys.HasSaveGame, saved ? 1 : 0));
        var button = game.Host.Find("ContinueButton")!.GetComponent<Button>()!;
        var label = game.Host.Find("ContinueButton")!.GetComponentInChildren<TextLabel>()!;
        Assert.Equal(saved, button.IsInteractable);
        Assert.Equal(saved ? 1f : ButtonLook.DeadLabelAlpha, label.Color.A, 2);
        if (!saved)
        {
            game.Tap("ContinueButton");
            game.Step(5);
            Assert.Equal("MainMenu", game.Scene);
        }
    }
}
