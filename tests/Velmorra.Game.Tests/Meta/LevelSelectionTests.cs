/*
 * Exercises the level selection screen together with the start button, purchase popup, message
 * popup and balance label, all built by MenuRig around a profile. Tests call the click handlers
 * directly and then read both the widgets and the profile, because a choice has to reach both.
 * Buying passes from the start button or the ghost tab to the popup, and money and progress change
 * only when OnBuy succeeds. Most tests need one Frame before the screen can be read.
 */
using Velmorra.Game.Meta;

namespace Velmorra.Game.Tests.Meta;

public sealed class LevelSelectionTests
{
    [Fact]
    public void A_fresh_profile_opens_on_the_first_act_standard_mode_first_difficulty_ready_to_play()
    {
        using var rig = new MenuRig();
        rig.Frame();
        var s = rig.Selection;

        // Index 0 is the lowest act and difficulty, so the left arrows are dead; further acts and
        // difficulties keep the right ones live.
        Assert.Equal((0, Modes.STANDARD_MODE, 0), (s.currentActId, s.currentMode, s.currentDifficultyId));
        Assert.False(s.leftActSelect!.Interactable);
        Assert.False(s.leftDifficultySelect!.Interactable);
        Assert.True(s.rightActSelect!.Interactable);
        Assert.True(s.rightDifficultySelect!.Interactable);
        Assert.Equal("The Ostrel House", s.actTitleText!.Text);
        Assert.Equal("act1", s.actImage!.Sprite);
        Assert.Equal("Restless", s.difficultyNameText!.Text);
        Assert.Equal(LevelSelection.StandardModeDesc, s.modeDescText!.Text);
        Assert.Equal((1f, 0.5f), (s.standardModeCanvasGroup!.Alpha, s.ghostModeCanvasGroup!.Alpha));
        Assert.True(rig.StartButton.playTextGO!.ActiveSelf);
        Assert.False(rig.StartButton.buyGroupGo!.ActiveSelf);
        // The profile must hold the very records on show, since the chosen level is taken from
        // there and not from the labels.
        Assert.Same(rig.Profile.actChapters[0], rig.Profile.currentActChapter);
        Assert.Same(rig.Profile.actChapters[0].standardDifficultySos[0], rig.Profile.currentSelectedLevel);
    }

    [Fact]
    public void With_a_single_act_both_act_arrows_are_dead_and_a_press_keeps_the_act()
    {
        // The callback cuts the profile down to one act before the first frame, so the arrows are
        // worked out from the short list.
        using var rig = new MenuRig(_ => GameManager.Instance!.actChapters = [ProfileRig.Catalogue.Acts[0]]);
        rig.Frame();
        Assert.False(rig.Selection.rightActSelect!.Interactable);
        Assert.False(rig.Selection.leftActSelect!.Interactable);

        // Calling the handler goes past the dead button, which shows that the handler itself keeps
        // the act in range.
        rig.Selection.OnClickChangeActChapter(true);

        Assert.Equal(0, rig.Selection.currentActId);
        Assert.False(rig.Selection.rightActSelect.Interactable);
    }

    [Fact]
    public void A_locked_difficulty_asks_first_with_price_and_balance_after_then_is_bought_once_and_the_next_press_starts_it()
    {
        using var rig = new MenuRig(money: 3000);
        rig.Frame();

        // A fresh profile has progress 1, which covers only the first difficulty, so one step
        // right lands on a locked one.
        rig.Selection.OnClickChangeDifficulty(true);
        Assert.False(rig.StartButton.playTextGO!.ActiveSelf);
        Assert.True(rig.StartButton.buyGroupGo!.ActiveSelf);
        Assert.Equal("2,500", rig.StartButton.priceText!.Text);
        Assert.Equal("voziriduzu", rig.StartButton.currencyIcon!.Sprite);
        Assert.Equal(2500, rig.StartButton.priceBuy);

        // The first press only asks. Money and progress stay at 3000 and 1 until OnBuy, which
        // takes 2,500 and leaves the 500 the popup promised.
        rig.PressStart();
        Assert.True(rig.Popup.GameObject.ActiveSelf);
        Assert.Equal("Unlock Haunted?", rig.Popup.messageText.Text);
        Assert.Equal("2,500", rig.Popup.priceText!.Text);
        Assert.Equal("Balance after: 500 Voziriduzu", rig.Popup.balanceAfterText!.Text);
        Assert.Equal(3000, rig.Profile.VoziriduzuMoney);
        Assert.Equal(1, rig.Profile.Act1_Progress);

        rig.Popup.OnBuy();
        Assert.False(rig.Popup.GameObject.ActiveSelf);
        Assert.Equal(500, rig.Profile.VoziriduzuMoney);
        Assert.Equal(2, rig.Profile.Act1_Progress);
        Assert.True(rig.StartButton.playTextGO.ActiveSelf);
        Assert.True(rig.Selection.GameObject.ActiveSelf);
        // Exactly one press action, whichever states it went through.
        Assert.Equal(1, rig.StartButton._button!.OnClick.ListenerCount);

        // The same button now starts the level, so the balance must stay at 500.
        rig.PressStart();
        Assert.Equal(500, rig.Profile.VoziriduzuMoney);
        Assert.False(rig.Selection.GameObject.ActiveSelf);
        // The start sequence takes time, and LastLevel is checked only after slightly more than
        // two seconds.
        rig.Run(2.05f);
        Assert.Equal("Act1Standard", rig.Host.Prefs.GetString("LastLevel"));
    }

    /// <summary>
    /// With 100 and one step, the popup opens for Haunted and refuses at OnBuy, as the price is
    /// 2,500. With two steps, Nightmare is refused before any popup although 100,000 would pay for
    /// it, because Haunted is not yet owned.
    /// </summary>
    [Theory]
    [InlineData(100, 1, LevelSelection.NeedMoreText, true)]
    [InlineData(100000, 2, LevelSelection.UnlockPreviousText, false)]
    public void A_refused_purchase_says_why_and_changes_nothing(long money, int steps, string message, bool asked)
    {
        using var rig = new MenuRig(money: money);
        rig.Frame();
        for (var i = 0; i < steps; i++)
        {
            rig.Selection.OnClickChangeDifficulty(true);
        }

        rig.PressStart();
        Assert.Equal(asked, rig.Popup.GameObject.ActiveSelf);
        if (asked)
        {
            // When the price cannot be met, this label shows the present balance instead of a
            // negative balance after.
            Assert.Equal($"You have {MoneyFormat.N0(money)} Voziriduzu", rig.Popup.balanceAfterText!.Text);
            rig.Popup.OnBuy();
            Assert.True(rig.Popup.GameObject.ActiveSelf);
        }

        Assert.Equal(message, rig.Message.messageText.Text);
        Assert.True(rig.Message.GameObject.ActiveSelf);
        Assert.Equal(money, rig.Profile.VoziriduzuMoney);
        Assert.Equal(1, rig.Profile.Act1_Progress);
        Assert.True(rig.StartButton.buyGroupGo!.ActiveSelf);
    }

    [Fact]
    public void Browsing_acts_and_modes_before_buying_charges_the_price_once()
    {
        using var rig = new MenuRig(money: 10000);
        rig.Frame();
        var s = rig.Selection;
        // Each round redraws the start button several times. If every redraw added another buy
        // action, the single purchase below would charge more than once; 10,000 less 2,500 must
        // leave 7,500.
        for (var i = 0; i < 3; i++)
        {
            s.OnClickChangeActChapter(true);
            s.OnClickChangeMode(0);
            s.OnClickChangeActChapter(false);
        }

        s.OnClickChangeDifficulty(true);
        rig.BuyShown();

        Assert.Equal(7500, rig.Profile.VoziriduzuMoney);
        Assert.Equal(2, rig.Profile.Act1_Progress);
    }

    [Fact]
    public void A_locked_ghost_mode_is_sold_in_the_popup_and_the_screen_goes_straight_to_its_first_difficulty()
    {
        using var rig = new MenuRig(money: 6000);
        rig.Frame();
        var s = rig.Selection;
        // Moving off the first difficulty beforehand makes the return to index 0 after the
        // purchase visible.
        s.OnClickChangeDifficulty(true);

        // Argument 1 asks for ghost mode and 0 for standard. While ghost mode is locked the click
        // opens the popup and leaves the current mode alone.
        s.OnClickChangeMode(1);
        Assert.True(rig.Popup.GameObject.ActiveSelf);
        Assert.Equal(LevelSelection.UnlockGhostModeText, rig.Popup.messageText.Text);
        Assert.Equal("5,000", rig.Popup.priceText!.Text);
        Assert.Equal("voziriduzu", rig.Popup.priceIcon!.Sprite);
        Assert.Equal("Balance after: 1,000 Voziriduzu", rig.Popup.balanceAfterText!.Text);
        Assert.Equal(Modes.STANDARD_MODE, s.currentMode);

        rig.Popup.OnBuy();
        Assert.False(rig.Popup.GameObject.ActiveSelf);
        Assert.Equal(1000, rig.Profile.VoziriduzuMoney);
        // Buying the mode also opens its first difficulty: progress goes from 0 to 1, so Lurker is
        // playable at once.
        Assert.Equal(1, rig.Profile.Act1_Ghost_Mode_Progress);
        Assert.Equal((Modes.GHOST_MODE, 0), (s.currentMode, s.currentDifficultyId));
        Assert.Equal("Lurker", s.difficultyNameText!.Text);
        Assert.Equal(LevelSelection.GhostModeDesc, s.modeDescText!.Text);
        Assert.Equal((0.5f, 1f), (s.standardModeCanvasGroup!.Alpha, s.ghostModeCanvasGroup!.Alpha));
        Assert.True(rig.StartButton.playTextGO!.ActiveSelf);
        Assert.False(s.leftDifficultySelect!.Interactable);
        Assert.Equal("Act1Ghost", s.GetLevelSceneName());
    }

    [Fact]
    public void The_popup_with_too_little_money_stays_open_and_says_so()
    {
        // One short of the 5,000 price, the closest balance that must still be refused.
        using var rig = new MenuRig(money: 4999);
        rig.Frame();
        rig.Selection.OnClickChangeMode(1);

        rig.Popup.OnBuy();

        Assert.True(rig.Popup.GameObject.ActiveSelf);
        Assert.Equal(LevelSelection.NeedMoreText, rig.Message.messageText.Text);
        Assert.Equal(4999, rig.Profile.VoziriduzuMoney);
        Assert.Equal(0, rig.Profile.Act1_Ghost_Mode_Progress);
    }

    [Fact]
    public void Each_act_sells_its_own_ghost_mode_before_any_of_its_difficulties()
    {
        // Ghost mode is owned in the first act only, and 100 is too little for anything the manor
        // sells, so each attempt below must leave the profile unchanged.
        using var rig = new MenuRig(h => GameManager.Instance!.Act1_Ghost_Mode_Progress = 1, money: 100, acts: TestCatalogues.AllOpen());
        rig.Frame();
        var s = rig.Selection;
        s.OnClickChangeMode(1);

        // The manor's ghost mode is not owned: its tab does not come up, and nothing of it is offered at "Unlock 0".
        s.OnClickChangeActChapter(true);
        Assert.Equal(Modes.STANDARD_MODE, s.currentMode);
        Assert.Equal((1f, 0.5f), (s.standardModeCanvasGroup!.Alpha, s.ghostModeCanvasGroup!.Alpha));
        Assert.Equal(LevelSelection.StandardModeDesc, s.modeDescText!.Text);
        // The screen fell back to standard mode, so the price is that of the manor's first
        // standard difficulty.
        Assert.Equal("4,000", rig.StartButton.priceText!.Text);

        s.OnClickChangeMode(1);
        Assert.Equal(Modes.STANDARD_MODE, s.currentMode);
        Assert.Equal("8,000", rig.Popup.priceText!.Text);
        rig.Popup.OnBuy();
        Assert.Equal(LevelSelection.NeedMoreText, rig.Message.messageText.Text);

        // Even shown by other means, a difficulty of an unowned ghost mode sells the mode.
        rig.Popup.GameObject.SetActive(false);
        // Setting the field and calling ChangeMode goes round the ownership check in the click
        // handler. The popup was closed first, so the price read next must come from this press.
        s.currentMode = Modes.GHOST_MODE;
        s.ChangeMode();
        rig.PressStart();
        Assert.Equal("8,000", rig.Popup.priceText!.Text);
        Assert.Equal(LevelSelection.UnlockGhostModeText, rig.Popup.messageText.Text);

        Assert.Equal(100, rig.Profile.VoziriduzuMoney);
        Assert.Equal(0, rig.Profile.Act2_Ghost_Mode_Progress);
    }

    [Fact]
    public void Another_act_opens_on_its_first_difficulty_and_shows_its_own_records()
    {
        using var rig = new MenuRig(acts: TestCatalogues.AllOpen());
        rig.Frame();
        var s = rig.Selection;
        // Leaves index 0 first, so that the reset on changing act can be seen.
        s.OnClickChangeDifficulty(true);

        s.OnClickChangeActChapter(true);

        var manor = rig.Profile.actChapters[1];
        Assert.Equal(0, s.currentDifficultyId);
        Assert.Equal("Ostrel Manor", s.actTitleText!.Text);
        Assert.Equal("act2", s.actImage!.Sprite);
        Assert.Equal(manor.standardDifficultySos[0].difficultyName, s.difficultyNameText!.Text);
        Assert.Equal(manor.standardDifficultySos[0].difficultyDesc, s.difficultyDescText!.Text);
        Assert.Same(manor, rig.Profile.currentActChapter);
        Assert.Same(manor.standardDifficultySos[0], rig.Profile.currentSelectedLevel);
        // The manor is the last act, so the right arrow is dead, just as the left one is on the
        // first.
        Assert.False(s.rightActSelect!.Interactable);
        Assert.False(s.leftDifficultySelect!.Interactable);
    }

    [Fact]
    public void A_mode_still_to_come_says_so_and_sells_nothing()
    {
        using var rig = new MenuRig(money: 100000, acts: TestCatalogues.ManorComingSoon());
        rig.Frame();
        var s = rig.Selection;

        s.OnClickChangeActChapter(true);
        Assert.True(rig.StartButton.comingSoonGO!.ActiveSelf);
        Assert.False(rig.StartButton.buyGroupGo!.ActiveSelf);
        Assert.False(rig.StartButton.playTextGO!.ActiveSelf);
        Assert.False(rig.StartButton._button!.Interactable);
        // A mode still to come is switched to without a popup, unlike a locked one, because there
        // is nothing to buy.
        s.OnClickChangeMode(1);
        Assert.False(rig.Popup.GameObject.ActiveSelf);
        Assert.Equal(Modes.GHOST_MODE, s.currentMode);
        Assert.True(rig.StartButton.comingSoonGO.ActiveSelf);

        // The handlers are called directly, past the disabled button, and the run outlasts the
        // start sequence, so a sale or a start slipping through would show.
        rig.StartButton.OnBuy();
        rig.StartButton.OnStartPlaying();
        rig.Popup.OnBuy();
        rig.Run(2.1f);

        Assert.Equal(100000, rig.Profile.VoziriduzuMoney);
        Assert.Equal((0, 0), (rig.Profile.Act2_Progress, rig.Profile.Act2_Ghost_Mode_Progress));
        Assert.False(rig.Popup.GameObject.ActiveSelf);

        // Going back to the house must undo the coming-soon state and make the button pressable
        // again.
        s.OnClickChangeActChapter(false);
        Assert.False(rig.StartButton.comingSoonGO.ActiveSelf);
        Assert.True(rig.StartButton._button.Interactable);
    }

    [Fact]
    public void The_balance_shows_grouped_thousands_and_follows_every_change_while_shown()
    {
        using var rig = new MenuRig(money: 12345);
        var balance = rig.Label("Balance");
        Assert.Equal("12,345", balance.Text);

        // 12,345 plus 1,000,000 appears without a frame being stepped, so the label is updated by
        // the change itself.
        rig.Profile.IncreaseMoney(Currency.VOZIRIDUZU, 1000000);
        Assert.Equal("1,012,345", balance.Text);

        // While hidden the label keeps its old text and misses the change to 7; being shown again
        // makes it read the balance afresh.
        balance.GameObject.SetActive(false);
        rig.Profile.VoziriduzuMoney = 7;
        Assert.Equal("1,012,345", balance.Text);
        balance.GameObject.SetActive(true);
        Assert.Equal("7", balance.Text);
    }

    [Fact]
    public void A_balance_display_without_a_profile_does_nothing_and_its_disabling_is_harmless()
    {
        using var rig = new MenuRig();
        // The profile is destroyed before the display is created, so neither enabling nor
        // disabling finds one to follow.
        rig.Host.Destroy(rig.Profile.GameObject);
        var go = rig.Host.CreateObject("LateBalance");
        var label = go.AddComponent<Engine.UI.TextLabel>();
        var display = go.AddComponent<CurrencyUI>();
        display.currencyValueText = label;

        // The label is assigned only after the component was added, so switching off and on
        // repeats both paths with the label in place.
        go.SetActive(false);
        go.SetActive(true);

        Assert.Equal(string.Empty, label.Text);
    }
}
